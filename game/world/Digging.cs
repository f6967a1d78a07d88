using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Delve.Host;

namespace Delve;

// The cell-by-cell changes while a stage runs: digging, refilling, and the loose rocks' holes and moves.
public sealed partial class TileManager
{
    /// <summary>Turn of a dug cell by the digger's step: the tunnel opens the way it went.</summary>
    public static Vector3 DigTurn(Vector2 move)
    {
        if (move.X == 1f) return QuarterTurn;
        if (move.X == -1f) return QuarterTurnBack;
        if (move.Y == 1f) return HalfTurn;
        if (move.Y == -1f) return NoTurn;
        return NoTurn;
    }

    /// <summary>Turn of a refill by the filler's step.</summary>
    public static Vector3 FillTurn(Vector2 move)
    {
        if (move.X == 1f) return QuarterTurnBack;
        if (move.X == -1f) return QuarterTurn;
        if (move.Y == -1f) return HalfTurn;
        if (move.Y == 1f) return NoTurn;
        return NoTurn;
    }

    private Template? DirtTile(char band) => band switch
    {
        '1' => dirt1Obj,
        '2' => dirt2Obj,
        '3' => dirt3Obj,
        '4' => dirt4Obj,
        _ => null,
    };

    private Template? DugDirt(char band) => band switch
    {
        '1' => dirt1Sprite,
        '2' => dirt2Sprite,
        '3' => dirt3Sprite,
        '4' => dirt4Sprite,
        _ => null,
    };

    // the operations act only on a cell of an existing grid
    [MemberNotNullWhen(true, nameof(tileArray), nameof(backGroundLayer), nameof(foreGroundLayer))]
    private bool Cell(Vector2 position, out int row, out int col)
    {
        var rc = GetArrayRowColFromPos(position);
        row = rc.row;
        col = rc.col;
        return IsLoaded && (uint)row < (uint)tileArray.GetLength(0) && (uint)col < (uint)tileArray.GetLength(1);
    }

    private static Vector3 At(Vector2 p) => new(p.X, p.Y, 0f);

    /// <summary>Digs the cell open: its tile (dirt or jewel) and whatever lay behind or in front of it go,
    /// leaving a turned blank over the dug dirt of its band, with the dig animation in front.</summary>
    public void FillActiveTileWithExcavationAnim(Vector2 position, Vector2 move)
    {
        if (!Cell(position, out int r, out int c)) return;
        DestroyEntry(tileArray, r, c);
        DestroyEntry(backGroundLayer, r, c);
        DestroyEntry(foreGroundLayer, r, c);
        var turn = DigTurn(move);
        var pos = At(position);
        var dug = DugDirt(OriginalAt(r, c));
        if (dug is not null) backGroundLayer[r, c] = Clone(dug, pos, NoTurn);
        if (blank is not null) tileArray[r, c] = Clone(blank, pos, turn);
        if (digAnim is not null) foreGroundLayer[r, c] = Clone(digAnim, pos, turn);
    }

    public void FillActiveTileWithExcavationAnim(Vector3 position, Vector3 move)
        => FillActiveTileWithExcavationAnim(new Vector2(position.X, position.Y), new Vector2(move.X, move.Y));

    /// <summary>Fills an open cell with the dirt of its band again, the fill animation in front, turned by the filler's step.</summary>
    public void FillBlankWithFillAnimation(Vector2 position, Vector2 move)
    {
        if (!Cell(position, out int r, out int c)) return;
        DestroyEntry(tileArray, r, c);
        DestroyEntry(foreGroundLayer, r, c);
        DestroyEntry(backGroundLayer, r, c);
        var turn = FillTurn(move);
        var pos = At(position);
        var dirt = DirtTile(OriginalAt(r, c));
        if (dirt is not null) tileArray[r, c] = Clone(dirt, pos, NoTurn);
        if (fillAnim is not null) foreGroundLayer[r, c] = Clone(fillAnim, pos, turn);
    }

    public void FillBlankWithFillAnimation(Vector3 position, Vector3 move)
        => FillBlankWithFillAnimation(new Vector2(position.X, position.Y), new Vector2(move.X, move.Y));

    /// <summary>Fills an open cell with the dirt of its band at once, with no animation.</summary>
    public void FillBlankWithActiveTile(Vector2 position)
    {
        if (!Cell(position, out int r, out int c)) return;
        DestroyEntry(tileArray, r, c);
        var dirt = DirtTile(OriginalAt(r, c));
        if (dirt is not null) tileArray[r, c] = Clone(dirt, At(position), NoTurn);
        DestroyEntry(backGroundLayer, r, c);
        DestroyEntry(foreGroundLayer, r, c);
    }

    public void FillBlankWithActiveTile(Vector3 position) => FillBlankWithActiveTile(new Vector2(position.X, position.Y));

    /// <summary>A loose rock starts to fall out of this cell: the dirt kept behind it becomes a hole, and the
    /// excavated overlay goes in front.</summary>
    public void BackgroundAddRockHole(Vector2 position)
    {
        if (!Cell(position, out int r, out int c)) return;
        var pos = At(position);
        var behind = Entry(backGroundLayer, r, c);
        if (behind is not null)
        {
            Log.Info("Rock replacement tag = " + behind.tag);
            if (behind.CompareTag(TileTags.Dirt))
            {
                DestroyEntry(backGroundLayer, r, c);
                if (rockHoleAnimation is not null) backGroundLayer[r, c] = Clone(rockHoleAnimation, pos, NoTurn);
            }
        }
        DestroyEntry(foreGroundLayer, r, c);
        if (excavatedBlank is not null) foreGroundLayer[r, c] = Clone(excavatedBlank, pos, NoTurn);
    }

    public void BackgroundAddRockHole(Vector3 position) => BackgroundAddRockHole(new Vector2(position.X, position.Y));

    /// <summary>A loose rock has fallen from one cell to the next: its tile reference follows it, and the cell
    /// it left is open. Within one cell the rock itself is replaced, leaving an open hole.</summary>
    public void SwapRockTiles_rev(Vector2 originalPosition, Vector2 newPosition)
    {
        if (!Cell(originalPosition, out int r0, out int c0) || !Cell(newPosition, out int r1, out int c1)) return;
        var main = tileArray;
        DestroyEntry(main, r1, c1);
        DestroyEntry(backGroundLayer, r1, c1);
        main[r1, c1] = Entry(main, r0, c0);
        main[r0, c0] = blank is not null ? Clone(blank, At(originalPosition), NoTurn) : null;
    }

    public void SwapRockTiles_rev(Vector3 originalPosition, Vector3 newPosition)
        => SwapRockTiles_rev(new Vector2(originalPosition.X, originalPosition.Y), new Vector2(newPosition.X, newPosition.Y));
}
