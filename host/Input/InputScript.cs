using System.Globalization;
using System.Text;

namespace Delve.Host;

/// <summary>A bad input or replay file: the message names the line.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// Input over time as text: the seed, the frame times and every change of input with its frame number.
/// <code>
/// delve-input 1
/// seed 42
/// scene Level1
/// f 1 0.016666668          frame 1 lasted this long (optional for scripts)
/// k 1 Right,Up             from frame 1 these keys are held (k 9 - : none)
/// p 1 120.5 80 1           pointer at (120.5, 80) in virtual pixels, pressed (p 9 - : no pointer)
/// w 1 0                    the window has lost the focus (w 9 1 : has it again)
/// </code>
/// </summary>
public sealed class InputScript
{
    public const string Header = "delve-input 1";
    public int? Seed;
    public string? Scene;
    public readonly SortedDictionary<long, float> FrameTimes = new();
    public readonly SortedDictionary<long, InputState> Changes = new();
    public long LastFrame;

    private InputState applied;

    /// <summary>Input in force at <paramref name="frame"/> (changes persist until the next one).</summary>
    public InputState StateAt(long frame)
    {
        if (Changes.TryGetValue(frame, out var s)) applied = s;
        return applied;
    }

    public float? FrameTime(long frame) => FrameTimes.TryGetValue(frame, out var t) ? t : null;

    public static InputScript Load(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"{path}: cannot read: {e.Message}");
        }
        return Parse(lines, path);
    }

    public static InputScript Parse(IReadOnlyList<string> lines, string name = "input")
    {
        var s = new InputScript();
        var state = new InputState();
        bool header = false;
        long lastChange = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            int ln = i + 1;
            string line = lines[i].Trim();
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash].Trim();
            if (line.Length == 0) continue;
            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Exception Bad(string why) => new InputScriptException($"{name}:{ln}: {why}: \"{lines[i].Trim()}\"");
            if (!header)
            {
                if (line != Header) throw Bad($"expected \"{Header}\" first");
                header = true;
                continue;
            }
            switch (w[0])
            {
                case "seed":
                    if (w.Length != 2 || !int.TryParse(w[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) throw Bad("seed takes one integer");
                    s.Seed = seed;
                    break;
                case "scene":
                    if (w.Length != 2) throw Bad("scene takes one name");
                    s.Scene = w[1];
                    break;
                case "f":
                {
                    if (w.Length != 3) throw Bad("f takes a frame number and a frame time");
                    long f = Frame(w[1]) ?? throw Bad("bad frame number");
                    if (!float.TryParse(w[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !(dt >= 0f) || dt > 10f)
                        throw Bad("bad frame time");
                    s.FrameTimes[f] = dt;
                    s.LastFrame = Math.Max(s.LastFrame, f);
                    break;
                }
                case "k":
                {
                    if (w.Length != 3) throw Bad("k takes a frame number and keys (or -)");
                    long f = Frame(w[1]) ?? throw Bad("bad frame number");
                    if (f < lastChange) throw Bad("frame numbers of k, p and w entries must not go back");
                    lastChange = f;
                    state.keys = 0;
                    if (w[2] != "-")
                        foreach (var k in w[2].Split(','))
                        {
                            if (!Enum.TryParse<Key>(k, ignoreCase: false, out var key) || !Enum.IsDefined(key)) throw Bad($"unknown key \"{k}\"");
                            state.Set(key, true);
                        }
                    s.Changes[f] = state;
                    s.LastFrame = Math.Max(s.LastFrame, f);
                    break;
                }
                case "p":
                {
                    long f = w.Length >= 2 ? Frame(w[1]) ?? throw Bad("bad frame number") : throw Bad("p takes a frame number");
                    if (f < lastChange) throw Bad("frame numbers of k, p and w entries must not go back");
                    lastChange = f;
                    if (w.Length == 3 && w[2] == "-")
                    {
                        state.pointerPresent = false;
                        state.pointerDown = false;
                    }
                    else if (w.Length == 5
                        && float.TryParse(w[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) && float.IsFinite(x)
                        && float.TryParse(w[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) && float.IsFinite(y)
                        && (w[4] == "0" || w[4] == "1"))
                    {
                        state.pointerPresent = true;
                        state.pointer = new(x, y);
                        state.pointerDown = w[4] == "1";
                    }
                    else throw Bad("p takes a frame number, then x y 0|1, or -");
                    s.Changes[f] = state;
                    s.LastFrame = Math.Max(s.LastFrame, f);
                    break;
                }
                case "w":
                {
                    if (w.Length != 3 || (w[2] != "0" && w[2] != "1")) throw Bad("w takes a frame number and 1 (focused) or 0 (not)");
                    long f = Frame(w[1]) ?? throw Bad("bad frame number");
                    if (f < lastChange) throw Bad("frame numbers of k, p and w entries must not go back");
                    lastChange = f;
                    state.unfocused = w[2] == "0";
                    s.Changes[f] = state;
                    s.LastFrame = Math.Max(s.LastFrame, f);
                    break;
                }
                default:
                    throw Bad($"unknown entry \"{w[0]}\"");
            }
        }
        if (!header) throw new InputScriptException($"{name}: empty file (expected \"{Header}\")");
        return s;
    }

    private static long? Frame(string w) => long.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out long f) && f >= 1 ? f : null;
}

/// <summary>Writes an <see cref="InputScript"/> as the game runs.</summary>
public sealed class InputRecorder : IDisposable
{
    private readonly StreamWriter w;
    private InputState last;
    private bool any;

    public InputRecorder(string path, int seed, string scene)
    {
        w = new StreamWriter(path, false, new UTF8Encoding(false));
        w.WriteLine(InputScript.Header);
        w.WriteLine($"seed {seed.ToString(CultureInfo.InvariantCulture)}");
        w.WriteLine($"scene {scene}");
    }

    public void Frame(long frame, float dt, in InputState s)
    {
        w.Write("f ");
        w.Write(frame.ToString(CultureInfo.InvariantCulture));
        w.Write(' ');
        w.WriteLine(dt.ToString("R", CultureInfo.InvariantCulture));
        if (!any || s.keys != last.keys)
        {
            w.Write($"k {frame.ToString(CultureInfo.InvariantCulture)} ");
            w.WriteLine(KeyList(s.keys));
        }
        if (!any || s.pointer != last.pointer || s.pointerDown != last.pointerDown || s.pointerPresent != last.pointerPresent)
        {
            if (!s.pointerPresent) w.WriteLine($"p {frame.ToString(CultureInfo.InvariantCulture)} -");
            else w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"p {frame} {s.pointer.X:R} {s.pointer.Y:R} {(s.pointerDown ? 1 : 0)}"));
        }
        if (any ? s.unfocused != last.unfocused : s.unfocused)
            w.WriteLine($"w {frame.ToString(CultureInfo.InvariantCulture)} {(s.unfocused ? 0 : 1)}");
        last = s;
        any = true;
    }

    private static string KeyList(ulong keys)
    {
        if (keys == 0) return "-";
        var sb = new StringBuilder();
        foreach (Key k in Enum.GetValues<Key>())
            if ((keys & (1UL << (int)k)) != 0) { if (sb.Length > 0) sb.Append(','); sb.Append(k); }
        return sb.ToString();
    }

    public void Dispose() { w.Flush(); w.Dispose(); }
}
