namespace Delve;

/// <summary>The tags the game tells tiles and movers apart by.</summary>
public static class TileTags
{
    public const string Dirt = "Dirt";
    public const string Empty = "Empty";
    public const string Jewel = "Jewel";
    public const string Rock = "Rock";
    public const string Brick = "Brick";
    public const string Door = "Door";
    /// <summary>The answer for a cell outside the grid or without a tile; no tile carries it.</summary>
    public const string None = "none";
    public const string Player = "Player";
    public const string Enemy = "Enemy";
}
