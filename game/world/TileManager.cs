using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The level's tile grid: builds it from the scene's level definition, scatters jewels and loose rocks over
/// the dirt, answers what a cell holds, and replaces single cells as the stage runs.
/// Three layers of the same size: the main tiles (every query reads these), what is drawn behind them and
/// the effects drawn in front.
/// </summary>
public sealed partial class TileManager : Behaviour
{
    public GameObject? tiles;
    public Template? dirt1Obj, dirt2Obj, dirt3Obj, dirt4Obj;
    public Template? brick;
    public Template? rockA, rockB, rockC, rockD, rockE;
    public Template? blank;
    public Template? rock;
    public Template? jewel1, jewel2, jewel3, jewel4;
    public Template? door;
    public Template? compositeDoor;
    public Template? dirt1Sprite, dirt2Sprite, dirt3Sprite, dirt4Sprite;
    public Template? dirt1FlipSprite;
    public Template? digAnim;
    public Template? fillAnim;
    public Template? rockHole;
    public Template? rockHoleAnimation;
    public Template? excavatedBlank;
    public Template? rockSoil, rockSoilCorner;
    public Template? rockSoilTop;

    private GameObject?[,]? tileArray;
    private GameObject?[,]? backGroundLayer;
    // effects finish on their own and their pool hands them out again elsewhere: held so that they read as gone
    private Handle[,]? foreGroundLayer;
    private LevelLayout? levelLayout;
    private GameControl? gameControl;
    public string[,]? level_string;

    // defaults of a level definition, for the few answers asked of a scene without one
    private const float DefaultXPosStart = -10f, DefaultYPosStart = 4f;

    /// <summary>Blind draws in a row before the scatter looks for a free cell directly, so data with too little
    /// room can never hang the game.</summary>
    internal const int BlindDraws = 4096;
    private readonly List<int> candidates = new(64);

    private static readonly Vector3 NoTurn = Vector3.Zero;
    private static readonly Vector3 QuarterTurn = new(0f, 0f, 90f);
    private static readonly Vector3 QuarterTurnBack = new(0f, 0f, -90f);
    private static readonly Vector3 HalfTurn = new(0f, 0f, 180f);
    private static readonly Vector3 Mirror = new(0f, 180f, 0f);

    protected override void Awake()
    {
        gameControl = FindObjectOfType<GameControl>();
    }

    // ------------------------------------------------------------------ settings

    private float XPosStart => levelLayout != null ? levelLayout.GetXPosStart() : DefaultXPosStart;
    private float YPosStart => levelLayout != null ? levelLayout.GetYPosStart() : DefaultYPosStart;

    /// <summary>The scene's level layout, once the first load has found it.</summary>
    public LevelLayout? Layout => levelLayout;

    /// <summary>A grid exists: a load has run and succeeded.</summary>
    // the three layers come and go together
    [MemberNotNullWhen(true, nameof(tileArray), nameof(backGroundLayer), nameof(foreGroundLayer))]
    public bool IsLoaded => tileArray is not null && backGroundLayer is not null && foreGroundLayer is not null;

    public int NumRows => tileArray is not null ? tileArray.GetLength(0) : 0;
    public int NumCols => tileArray is not null ? tileArray.GetLength(1) : 0;

    // ------------------------------------------------------------------ load

    /// <summary>Tears down any grid and builds a fresh one: the layout, then a new scatter of jewels and loose rocks.</summary>
    public void LoadCurrentLevel()
    {
        TearDown();
        if (levelLayout == null)
        {
            var found = FindObjectOfType<LevelLayout>();
            if (found != null && found.GetLevel() != null)
            {
                levelLayout = found;
                level_string = (string[,])found.GetLevelString().Clone();
            }
            else levelLayout = null;
        }
        if (levelLayout == null || level_string is null)
        {
            Log.Info("Level not loaded");
            return;
        }
        var layout = levelLayout;
        int rows = layout.GetNumRows(), cols = layout.GetNumCols();
        var main = tileArray = Layer(ref spareMain, rows, cols);
        var back = backGroundLayer = Layer(ref spareBack, rows, cols);
        foreGroundLayer = Layer(ref spareFront, rows, cols);
        Build(layout, main, level_string, rows, cols);
        ScatterJewels(layout, main, back, rows, cols);
        ScatterRocks(layout, main, back, rows, cols);
        Built?.Invoke();
    }

    /// <summary>Raised after every build of a fresh grid, its scatter done.</summary>
    public event Action? Built;

    private void TearDown()
    {
        if (!IsLoaded) return;
        var main = tileArray;
        var back = backGroundLayer;
        var front = foreGroundLayer;
        int rows = main.GetLength(0), cols = main.GetLength(1);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                DestroyEntry(main, r, c);
                DestroyEntry(back, r, c);
                DestroyEntry(front, r, c);
            }
        (spareMain, spareBack, spareFront) = (main, back, front);
        tileArray = null;
        backGroundLayer = null;
        foreGroundLayer = null;
    }

    // a restart builds a grid of the same size: it takes the emptied layers of the last one again
    private GameObject?[,]? spareMain, spareBack;
    private Handle[,]? spareFront;

    private static T[,] Layer<T>(ref T[,]? spare, int rows, int cols)
    {
        var s = spare;
        spare = null;
        return s is not null && s.GetLength(0) == rows && s.GetLength(1) == cols ? s : new T[rows, cols];
    }

    private void Build(LevelLayout layout, GameObject?[,] main, string[,] layoutRows, int rows, int cols)
    {
        int layoutCount = layoutRows.GetLength(0);
        float y = layout.GetYPosStart();
        for (int r = 0; r < rows; r++, y -= 1f)
        {
            string? line = r < layoutCount ? layoutRows[r, 0] : null;
            float x = layout.GetXPosStart();
            for (int c = 0; c < cols; c++, x += 1f)
            {
                if (line is null || c >= line.Length) continue;
                if (!Pick(line[c], r, c, rows, cols, out var template, out var turn)) continue;
                main[r, c] = Clone(template, new Vector3(x, y, 0f), turn);
            }
        }
    }

    /// <summary>What a layout character builds at (row, col) of a grid of the standard size; false for no tile.</summary>
    public bool TemplateFor(char ch, int row, int col, [NotNullWhen(true)] out Template? template, out Vector3 turn)
        => Pick(ch, row, col, Level.LayoutRows, Level.LayoutCols, out template, out turn);

    /// <summary>The template and turn a layout character builds at (r, c); false for a cell left empty.</summary>
    private bool Pick(char ch, int r, int c, int rows, int cols, [NotNullWhen(true)] out Template? template, out Vector3 turn)
    {
        turn = NoTurn;
        template = ch switch
        {
            '0' => blank,
            '1' => dirt1Obj,
            '2' => dirt2Obj,
            '3' => dirt3Obj,
            '4' => dirt4Obj,
            '7' or '8' => compositeDoor,
            '9' => brick,
            'a' or 'b' => rockA,
            'c' or 'd' or 'e' or 'f' => rockB,
            'g' or 'h' or 'i' => rockC,
            'k' => rockD,
            'l' or 'm' or 'n' or 'o' => rockE,
            'X' => Border(r, c, rows, cols, out turn),
            _ => null,
        };
        switch (ch)
        {
            case '7': case 'b': case 'e': case 'h': case 'n': turn = QuarterTurn; break;
            case 'd': case 'i': case 'o': turn = HalfTurn; break;
            case 'f': case 'm': turn = QuarterTurnBack; break;
        }
        return template is not null;
    }

    // an "X" anywhere but the bottom row and the two side columns builds nothing
    private Template? Border(int r, int c, int rows, int cols, out Vector3 turn)
    {
        turn = NoTurn;
        if (r == rows - 1)
        {
            if (c == 0) return rockSoilCorner;
            if (c == cols - 1) { turn = Mirror; return rockSoilCorner; }
            turn = QuarterTurn;
            return rockSoil;
        }
        if (r < 1) return null;
        if (c == 0) return rockSoil;
        if (c == cols - 1) { turn = Mirror; return rockSoil; }
        return null;
    }

    private GameObject Clone(Template template, Vector3 position, Vector3 turn)
        => Instantiate(template, position, turn, tiles != null ? tiles : null);

    private void ScatterJewels(LevelLayout layout, GameObject?[,] main, GameObject?[,] back, int rows, int cols)
    {
        int wanted = layout.GetNumCollectables();
        for (int placed = 0; placed < wanted; placed++)
        {
            int row = 0, col = 0;
            bool found = false;
            for (int draw = 0; draw < BlindDraws && !found; draw++)
            {
                col = Random.Range(1, cols - 1);
                row = Random.Range(1, rows - 1);
                found = TagAt(row, col) == TileTags.Dirt;
            }
            if (!found && !DrawFreeCell(1, rows - 1, 1, cols - 1, jewels: true, layout, out row, out col))
            {
                Log.Info("Jewel scatter found no dirt left");
                return;
            }
            int k = Random.Range(0, 10);
            var jewel = k == 9 ? jewel4 : k >= 7 ? jewel3 : k >= 5 ? jewel2 : jewel1;
            if (jewel is null) continue;
            back[row, col] = main[row, col];
            main[row, col] = Clone(jewel, CellPosition(row, col), NoTurn);
        }
    }

    private void ScatterRocks(LevelLayout layout, GameObject?[,] main, GameObject?[,] back, int rows, int cols)
    {
        int wanted = layout.GetNumRocks();
        int minRow = layout.GetMinRockRow(), maxRow = layout.GetMaxRockRow();
        for (int placed = 0; placed < wanted; placed++)
        {
            int row = 0, col = 0;
            bool found = false;
            for (int draw = 0; draw < BlindDraws && !found; draw++)
            {
                col = Random.Range(1, cols);
                row = Random.Range(minRow, maxRow);
                found = RockFits(row, col, layout);
            }
            if (!found && !DrawFreeCell(minRow, maxRow, 1, cols, jewels: false, layout, out row, out col))
            {
                Log.Info("Rock scatter found no room left");
                return;
            }
            if (rock is null) continue;
            back[row, col] = main[row, col];
            main[row, col] = Clone(rock, CellPosition(row, col), NoTurn);
        }
    }

    /// <summary>After many refused draws: a uniform pick among the cells that would be accepted, the same
    /// choice the draws make in the end, or false when there is none.</summary>
    private bool DrawFreeCell(int rowFrom, int rowTo, int colFrom, int colTo, bool jewels, LevelLayout layout, out int row, out int col)
    {
        candidates.Clear();
        for (int r = rowFrom; r < rowTo; r++)
            for (int c = colFrom; c < colTo; c++)
                if (jewels ? TagAt(r, c) == TileTags.Dirt : RockFits(r, c, layout))
                    candidates.Add(r * 65536 + c);
        row = col = 0;
        if (candidates.Count == 0) return false;
        int pick = candidates[Random.Range(0, candidates.Count)];
        row = pick / 65536;
        col = pick % 65536;
        return true;
    }

    private bool RockFits(int row, int col, LevelLayout layout)
    {
        var avoid = layout.GetRockAvoidLocations();
        if (avoid is not null)
            for (int i = 0; i < avoid.Length; i++)
                if (avoid[i].X == col && avoid[i].Y == row) return false;
        if (TagAt(row, col) != TileTags.Dirt) return false;
        var below = TagAt(row + 1, col);
        if (below == TileTags.Rock || below == TileTags.Brick) return false;
        int cols = layout.GetNumCols();
        if (col > 1 && (TagAt(row, col - 1) == TileTags.Rock || TagAt(row + 1, col - 1) == TileTags.Rock)) return false;
        if (col < cols - 1 && (TagAt(row, col + 1) == TileTags.Rock || TagAt(row + 1, col + 1) == TileTags.Rock)) return false;
        if (row > layout.GetMinRockRow())
        {
            if (TagAt(row - 1, col) == TileTags.Rock) return false;
            if (col > 1 && TagAt(row - 1, col - 1) == TileTags.Rock) return false;
            if (col < cols - 1 && TagAt(row - 1, col + 1) == TileTags.Rock) return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ queries

    /// <summary>The world position of a cell.</summary>
    public Vector3 CellPosition(int row, int col) => new(XPosStart + col, YPosStart - row, 0f);

    public int GetNumCollectables() => levelLayout != null ? levelLayout.GetNumCollectables() : 0;

    public float GetXMin() => XPosStart;

    /// <summary>The grid is taken to be symmetric about x = 0.</summary>
    public float GetXMax() => -XPosStart;

    /// <summary>The y of the surface row.</summary>
    public float GetYMax() => YPosStart;

    /// <summary>Inside the two border columns; y and z are not looked at.</summary>
    public bool WithinBounds(Vector3 pos) => pos.X > GetXMin() && pos.X < GetXMax();

    /// <summary>The cell of a world position, each coordinate truncated toward zero; no range check.</summary>
    public RowCol GetArrayRowColFromPos(Vector2 position)
        => new((int)(YPosStart - position.Y), (int)(position.X - XPosStart));

    public RowCol GetArrayRowColFromPos(Vector3 position) => GetArrayRowColFromPos(new Vector2(position.X, position.Y));

    /// <summary>The tag of the cell's main tile; "none" outside the grid or for a cell without a tile.</summary>
    public string GetTag(Vector2 position)
    {
        var rc = GetArrayRowColFromPos(position);
        return TagAt(rc.row, rc.col);
    }

    public string GetTag(Vector3 position) => GetTag(new Vector2(position.X, position.Y));

    /// <summary>The cell's main tile, or null in the cases in which <see cref="GetTag(Vector2)"/> answers "none".</summary>
    public GameObject? GetTile(Vector2 position)
    {
        var rc = GetArrayRowColFromPos(position);
        return TileAt(rc.row, rc.col);
    }

    public GameObject? GetTile(Vector3 position) => GetTile(new Vector2(position.X, position.Y));

    /// <summary>The layout character the cell was built from, whatever it holds now; a space outside the layout.</summary>
    public char GetOriginalTileType(Vector2 position)
    {
        var rc = GetArrayRowColFromPos(position);
        return OriginalAt(rc.row, rc.col);
    }

    public char GetOriginalTileType(Vector3 position) => GetOriginalTileType(new Vector2(position.X, position.Y));

    internal char OriginalAt(int row, int col)
    {
        var ls = level_string;
        if (ls is null || row < 0 || row >= ls.GetLength(0)) return ' ';
        var line = ls[row, 0];
        return line is not null && col >= 0 && col < line.Length ? line[col] : ' ';
    }

    /// <summary>The tag of the main tile at (row, col); "none" outside the grid or without a tile.</summary>
    public string TagAt(int row, int col)
    {
        var t = TileAt(row, col);
        return t is not null ? t.tag : TileTags.None;
    }

    /// <summary>The main tile at (row, col), or null.</summary>
    public GameObject? TileAt(int row, int col) => Entry(tileArray, row, col);

    internal GameObject? BackgroundAt(int row, int col) => Entry(backGroundLayer, row, col);
    internal GameObject? ForegroundAt(int row, int col) => Entry(foreGroundLayer, row, col);

    // a destroyed object, or one on its way out, is no tile
    private static GameObject? Entry(GameObject?[,]? layer, int row, int col)
    {
        if (layer is null || (uint)row >= (uint)layer.GetLength(0) || (uint)col >= (uint)layer.GetLength(1)) return null;
        var o = layer[row, col];
        return o is not null && !o.IsDying ? o : null;
    }

    private void DestroyEntry(GameObject?[,] layer, int row, int col)
    {
        var o = layer[row, col];
        layer[row, col] = null;
        if (o is not null && !o.IsDying) Destroy(o);
    }

    private static GameObject? Entry(Handle[,]? layer, int row, int col)
    {
        if (layer is null || (uint)row >= (uint)layer.GetLength(0) || (uint)col >= (uint)layer.GetLength(1)) return null;
        var o = layer[row, col].Target;
        return o is not null && !o.IsDying ? o : null;
    }

    private void DestroyEntry(Handle[,] layer, int row, int col)
    {
        var o = layer[row, col].Target;
        layer[row, col] = default;
        if (o is not null && !o.IsDying) Destroy(o);
    }
}
