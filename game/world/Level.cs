using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// A level's definition: the layout of its grid, one string per row, and the numbers of its build.
/// The numbered classes only fill in the layout; a scene may store other values in the settings.
/// </summary>
public class Level : Behaviour
{
    public const int LayoutRows = 14, LayoutCols = 21;

    public int numRocks = 6;
    public int numCollectables = 12;
    /// <summary>Cells no loose rock is scattered into: x the column, y the row.</summary>
    public Vector2[]? rockAvoidLocations = Array.Empty<Vector2>();
    public int numRows = 14;
    public int numCols = 21;
    public int minRockRow = 1;
    /// <summary>Exclusive: loose rocks go into rows minRockRow to maxRockRow - 1.</summary>
    public int maxRockRow = 8;
    public float xPosStart = -10f;
    public float yPosStart = 4f;
    public int[,] current_level = new int[LayoutRows, LayoutCols];
    public string[,] current_level_string = new string[LayoutRows, 1];

    /// <summary>The base layout: the surface, four bands of dirt, the border.</summary>
    public static readonly string[] BaseLayout =
    {
        "000000000000000000000",
        "X1111111111111111111X",
        "X1111111111111111111X",
        "X1111111111111111111X",
        "X2222222222222222222X",
        "X2222222222222222222X",
        "X2222222222222222222X",
        "X2222222222222222222X",
        "X3333333333333333333X",
        "X3333333333333333333X",
        "X3333333333333333333X",
        "X3333333333333333333X",
        "X4444444444444444444X",
        "XXXXXXXXXXXXXXXXXXXXX",
    };

    private static readonly (int row, string layout)[] NoChanges = Array.Empty<(int, string)>();

    /// <summary>The rows in which this level differs from the base layout.</summary>
    protected virtual (int row, string layout)[] Changes => NoChanges;

    protected override void Awake() => FillLayout();

    /// <summary>Builds both grids of the layout; running it again changes nothing.</summary>
    public void FillLayout()
    {
        for (int r = 0; r < LayoutRows; r++) current_level_string[r, 0] = BaseLayout[r];
        var changes = Changes;
        for (int i = 0; i < changes.Length; i++) current_level_string[changes[i].row, 0] = changes[i].layout;
        for (int r = 0; r < LayoutRows; r++)
        {
            var s = current_level_string[r, 0];
            for (int c = 0; c < LayoutCols; c++) current_level[r, c] = Code(s[c]);
        }
    }

    // digits keep their value, letters follow from 10, the border is -1; nothing reads these
    private static int Code(char ch) => ch switch
    {
        >= '0' and <= '9' => ch - '0',
        >= 'a' and <= 'z' => 10 + (ch - 'a'),
        _ => -1,
    };
}

/// <summary>Hands the level definition on its own object to the tile grid.</summary>
public sealed class LevelLayout : Behaviour
{
    private Level? level;

    protected override void Awake() => level = GetComponent<Level>();

    // the two components may wake in either order
    private Level? Found
    {
        get
        {
            if (level == null) level = GetComponent<Level>();
            return level;
        }
    }

    // the tile grid only takes a layout whose object carries a level
    // the grid asks for every cell it reads: the throw sits apart so that this stays small enough to inline
    private Level Def => Found ?? NoLevel();

    private Level NoLevel() => throw new InvalidOperationException($"\"{name}\" has a level layout but no level");

    public Vector2[]? GetRockAvoidLocations() => Def.rockAvoidLocations;
    public int GetNumRocks() => Def.numRocks;
    public int GetNumCollectables() => Def.numCollectables;
    public float GetXPosStart() => Def.xPosStart;
    public float GetYPosStart() => Def.yPosStart;
    public int GetNumRows() => Def.numRows;
    public int GetMinRockRow() => Def.minRockRow;
    public int GetMaxRockRow() => Def.maxRockRow;
    public int GetNumCols() => Def.numCols;
    public string[,] GetLevelString()
    {
        var def = Def;
        // a definition whose object never woke has not filled its layout yet
        if (def.current_level_string[0, 0] is null) def.FillLayout();
        return def.current_level_string;
    }

    /// <summary>The level definition behind this layout; null when its object carries none.</summary>
    public Level? GetLevel() => Found;
}
