using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Player;

/// <summary>
/// A small stage for the digger and the rocks: a grid drawn as text, a controller, and the digger where it is
/// put. Characters: '.' open ("Empty"), '#' dirt, 'B' brick, 'R' loose rock, 'J' jewel worth 3, 'j' a jewel
/// tile without its value, ' ' no tile. Row 0 is the surface.
/// </summary>
internal sealed class PlayField : IDisposable
{
    public const float Frame = 1 / 60f;
    public const float RockDelay = 0.5f, RockStep = 0.25f;

    public readonly Engine e;
    public readonly RecordingAudioBackend audio = new();
    public readonly TileManager tiles;
    public readonly GameControl control;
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

    public PlayField(string[]? rows = null, int seed = 5, bool sound = false)
    {
        e = new Engine(seed, audio: audio) { RethrowExceptions = true };
        if (sound) AudioScene.AddTo(e);
        control = e.CreateObject("GameControl").AddComponent<GameControl>();
        control.isActive = true;
        tiles = e.CreateObject("TileManager").AddComponent<TileManager>();
        var map = rows ?? Dirt;
        for (int r = 0; r < map.Length; r++)
            for (int c = 0; c < map[r].Length; c++)
                Put(r, c, map[r][c]);
    }

    /// <summary>Sets one cell from its character (replacing what was there).</summary>
    public GameObject? Put(int row, int col, char ch)
    {
        var old = tiles.tiles[row, col];
        if (old != null) e.Destroy(old);
        tiles.tiles[row, col] = null;
        tiles.tags[row, col] = null;
        string? tag = ch switch
        {
            '.' => "Empty", '#' => "Dirt", 'B' => "Brick", 'R' => "Rock", 'J' or 'j' => "Jewel", _ => null,
        };
        if (tag is null) return null;
        var go = e.CreateObject(tag + "@" + row + "," + col);
        go.tag = tag;
        go.transform.position = Cell(row, col);
        go.AddComponent(new Collider2D { size = Vector2.One });
        if (ch == 'J') go.AddComponent(new Diamond { scoreCount = 3 });
        if (ch == 'R') go.AddComponent(new RockControl { timeDelay = RockDelay, moveTime = RockStep });
        tiles.tiles[row, col] = go;
        return go;
    }

    public static Vector3 Cell(int row, int col) => new(-10f + col, 4f - row, 0f);

    public string Tag(int row, int col) => tiles.GetTag(new Vector2(Cell(row, col).X, Cell(row, col).Y));

    public GameObject? Tile(int row, int col) => tiles.GetTile(new Vector2(Cell(row, col).X, Cell(row, col).Y));

    /// <summary>Opens a cell as if something had dug it.</summary>
    public void Open(int row, int col) => Put(row, col, '.');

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
