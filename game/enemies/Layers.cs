namespace Delve;

/// <summary>The physics layers of the game's objects. Enemies have one of their own so that ray casts can look for them alone.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Enemy = 8;

    public const int EnemyMask = 1 << Enemy;
}
