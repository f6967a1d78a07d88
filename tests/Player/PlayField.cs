using System.Numerics;
using System.Reflection;
using Delve.Host;

namespace Delve.Tests.Player;

/// <summary>
/// A small stage for the digger and the rocks: a real tile grid drawn as text, a controller, and the digger
/// where it is put. Characters: '.' open ("Empty"), '#' dirt, 'B' brick, 'R' loose rock, 'J' jewel (jewel3),
/// 'j' a jewel tile without its value, 'D' a shut door, 'd' an open one, ' ' no tile. Row 0 is the surface.
/// </summary>
internal sealed class PlayField : IDisposable
{
    public const float Frame = 1 / 60f;
    public const float RockDelay = PlayerScene.RockStartDelay, RockStep = PlayerScene.RockFallTime;
    public static readonly int JewelValue = PlayerScene.JewelScore(3);

    public readonly Engine e;
    public readonly RecordingAudioBackend audio = new();
    public readonly TileManager tiles;
    public readonly GameControl control;
    public readonly List<string> log = new();
    public Delve.Player? player;

    public static readonly string[] Dirt =
    {
        ".....................",
        "B###################B",
        "B###################B",
        "B###################B",
        "B###################B",
        "B###################B",
        "B###################B",
        "B###################B",
        "B###################B",
        "B###################B",
        "B###################B",
        "B###################B",
        "B###################B",
        "BBBBBBBBBBBBBBBBBBBBB",
    };

    private static readonly Template FakeJewel = new("fakeJewel", go =>
    {
        go.tag = "Jewel";
        go.AddComponent(new Collider2D { size = Vector2.One, isTrigger = true });
    });

    /// <summary>A door that never moves by itself; its top half says whether it is open.</summary>
    private static readonly Template TestDoor = new("testDoor", go =>
    {
        go.tag = "Door";
        var top = go.Engine.CreateObject("top", go).AddComponent<CompositeDoorHalf>();
        go.AddComponent(new CompositeDoor { topDoor = top, minTime = 1e6f, maxTime = 1e6f });
    });

    // the grid's layers, reached the way no game code may: a test sets single cells
    private static readonly FieldInfo MainLayer = typeof(TileManager).GetField("tileArray", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly FieldInfo BackLayer = typeof(TileManager).GetField("backGroundLayer", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public PlayField(string[]? rows = null, int seed = 5, bool sound = false)
    {
        var map = rows ?? Dirt;
        e = new Engine(seed, audio: audio) { RethrowExceptions = true };
        e.Log.Capture = log;
        TileManager? tm = null;
        GameControl? gc = null;
        e.Build(() =>
        {
            if (sound) AudioScene.AddTo(e);
            var def = e.CreateObject("Level");
            def.AddComponent(new FieldLevel(map));
            def.AddComponent<LevelLayout>();
            var go = e.CreateObject("TileManager");
            tm = go.AddComponent<TileManager>();
            tm.tiles = e.CreateObject("Tiles", go);
            WorldScene.SetTemplates(tm);
            gc = e.CreateObject("GameControl").AddComponent<GameControl>();
        });
        tiles = tm!;
        control = gc!;
        var level = e.FindObjectOfType<Level>()!;
        level.numCollectables = 0;
        level.numRocks = 0;
        tiles.LoadCurrentLevel();
        int jewels = 0;
        for (int r = 0; r < map.Length; r++)
            for (int c = 0; c < map[r].Length; c++)
                if (map[r][c] is 'R' or 'J' or 'j')
                {
                    Put(r, c, map[r][c]);
                    if (map[r][c] == 'J') jewels++;
                }
        level.numCollectables = jewels;
        control.isActive = true;
        e.Step(Frame);
    }

    /// <summary>The band digit of a dirt cell in a row, as the level layouts have it.</summary>
    private static char Band(int row) => row <= 3 ? '1' : row <= 7 ? '2' : row <= 11 ? '3' : '4';

    private sealed class FieldLevel : Level
    {
        private readonly (int row, string layout)[] rows;

        public FieldLevel(string[] map)
        {
            rows = new (int, string)[map.Length];
            for (int r = 0; r < map.Length; r++)
            {
                var chars = map[r].ToCharArray();
                for (int c = 0; c < chars.Length; c++)
                    chars[c] = chars[c] switch { '.' => '0', 'B' => '9', ' ' => 'X', _ => Band(r) };
                rows[r] = (r, new string(chars));
            }
        }

        protected override (int row, string layout)[] Changes => rows;
    }

    /// <summary>Sets one cell from its character. A jewel or rock keeps the dirt it replaces behind it, as the scatter does.</summary>
    public GameObject? Put(int row, int col, char ch)
    {
        var main = (GameObject?[,])MainLayer.GetValue(tiles)!;
        var back = (GameObject?[,])BackLayer.GetValue(tiles)!;
        var old = main[row, col];
        main[row, col] = null;
        Template? t = ch switch
        {
            '.' => WorldScene.blank,
            '#' => Band(row) switch { '1' => WorldScene.dirt1Obj, '2' => WorldScene.dirt2Obj, '3' => WorldScene.dirt3Obj, _ => WorldScene.dirt4Obj },
            'B' => WorldScene.brick,
            'R' => WorldScene.rock,
            'J' => WorldScene.jewel3,
            'j' => FakeJewel,
            'D' or 'd' => TestDoor,
            _ => null,
        };
        if (old != null)
        {
            if ((ch is 'R' or 'J' or 'j') && old!.CompareTag("Dirt")) back[row, col] = old;
            else e.Destroy(old);
        }
        if (t is null) return null;
        var go = e.Instantiate(t, Cell(row, col), Vector3.Zero, tiles.tiles);
        main[row, col] = go;
        // 'd' is a door standing open
        if (ch == 'd') go.GetComponent<CompositeDoor>()!.topDoor!.SetDoorOpenFlag();
        return go;
    }

    public static Vector3 Cell(int row, int col) => new(-10f + col, 4f - row, 0f);

    public static Vector2 Pos(int row, int col) => new(-10f + col, 4f - row);

    public string Tag(int row, int col) => tiles.GetTag(Pos(row, col));

    public GameObject? Tile(int row, int col) => tiles.GetTile(Pos(row, col));

    /// <summary>Every cell's tag, row by row.</summary>
    public string Tags()
    {
        var sb = new System.Text.StringBuilder();
        for (int r = 0; r < tiles.NumRows; r++)
        {
            for (int c = 0; c < tiles.NumCols; c++) sb.Append(Tag(r, c)[0]);
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Digs a cell open the way a digger does.</summary>
    public void Open(int row, int col) => tiles.FillActiveTileWithExcavationAnim(Pos(row, col), Vector2.Zero);

    /// <summary>Fills a dug cell with dirt again, the way a filler does.</summary>
    public void Refill(int row, int col) => tiles.FillBlankWithActiveTile(Pos(row, col));

    public Delve.Player AddPlayer(int row, int col)
    {
        // the digger always stands in an open cell
        if (Tag(row, col) != "Empty") Open(row, col);
        var go = e.Instantiate(PlayerScene.player, Cell(row, col), Vector3.Zero);
        player = go.GetComponent<Delve.Player>()!;
        player.defaultPosition = Cell(row, col);
        player.onSurface = row == 0;
        e.Step(Frame);
        return player;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) e.Step(Frame);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Holds a direction (<paramref name="press"/>) for <paramref name="frames"/> frames, lets go and waits until the digger stands still.</summary>
    public void Tap(Action press, int frames)
    {
        press();
        Step(frames);
        player!.MobileStop();
        StepUntilIdle();
    }

    /// <summary>Steps until the digger stands still (or the limit), and returns the frames taken.</summary>
    public int StepUntilIdle(int limit = 600)
    {
        int n = 0;
        while (n < limit && player!.Moving) { Step(); n++; }
        return n;
    }

    public Vector3 PlayerAt => player!.transform.position;

    public int Sounds(string clip)
    {
        int n = 0;
        foreach (var p in audio.Played) if (p.clip == clip) n++;
        return n;
    }

    public void Dispose() => e.Dispose();
}
