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
    /// <summary>How the run closed a full-screen advertisement: after these seconds, or by the player (null); unset in older files.</summary>
    public float? AdClose;
    public bool AdCloseGiven;
    /// <summary>The game's own switches the run was made with ("autoplay"), in the order recorded.</summary>
    public readonly List<string> Flags = new();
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

    /// <summary>Longest line read, in characters; a recording's lines are a few dozen.</summary>
    public const int MaxLineChars = 1024;
    /// <summary>Largest file read: an eight-hour recording is about 40 MB.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;
    /// <summary>Highest frame number: over six months of play at 60 frames a second.</summary>
    public const long MaxFrame = 1_000_000_000;

    /// <summary>Reads a script line by line; only a regular file is opened (a FIFO or a device would block or never end).</summary>
    public static InputScript Load(string path)
    {
        var kind = FileCheck.KindOf(path);
        if (kind is FileKind.Directory or FileKind.Special) throw new InputScriptException($"{path}: cannot read: not a regular file ({(kind == FileKind.Directory ? "a directory" : "a FIFO, device or socket")})");
        var parser = new Parser(path);
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (fs.Length > MaxFileBytes) throw new InputScriptException($"{path}: too large ({fs.Length} bytes; at most {MaxFileBytes})");
            using var reader = new StreamReader(fs, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            var line = new StringBuilder();
            var buffer = new char[1 << 16];
            long chars = 0;
            int ln = 1, n;
            while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
            {
                // the length may not be known (a growing file): count as we go
                chars += n;
                if (chars > MaxFileBytes) throw new InputScriptException($"{path}: too large (more than {MaxFileBytes} bytes)");
                var rest = buffer.AsSpan(0, n);
                while (rest.Length > 0)
                {
                    int nl = rest.IndexOf('\n');
                    var piece = nl < 0 ? rest : rest[..nl];
                    if (line.Length + piece.Length > MaxLineChars)
                    {
                        line.Append(piece[..Math.Min(piece.Length, 64)]);
                        throw new InputScriptException($"{path}:{ln}: line longer than {MaxLineChars} characters: {Excerpt(line.ToString())}");
                    }
                    line.Append(piece);
                    if (nl < 0) break;
                    parser.Feed(line.ToString(), ln++);
                    line.Clear();
                    rest = rest[(nl + 1)..];
                }
            }
            if (line.Length > 0) parser.Feed(line.ToString(), ln);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"{path}: cannot read: {e.Message}");
        }
        return parser.Finish();
    }

    public static InputScript Parse(IReadOnlyList<string> lines, string name = "input")
    {
        var p = new Parser(name);
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length > MaxLineChars) throw new InputScriptException($"{name}:{i + 1}: line longer than {MaxLineChars} characters: {Excerpt(lines[i])}");
            p.Feed(lines[i], i + 1);
        }
        return p.Finish();
    }

    /// <summary>A short, printable quote of a line for a message: control and binary bytes escaped, long lines cut.</summary>
    public static string Excerpt(string text)
    {
        const int Shown = 40;
        var t = text.AsSpan().Trim();
        var sb = new StringBuilder("\"");
        for (int i = 0; i < t.Length && i < Shown; i++)
        {
            char ch = t[i];
            if (ch is >= ' ' and <= '~' && ch != '"' && ch != '\\') sb.Append(ch);
            else if (ch is '"' or '\\') sb.Append('\\').Append(ch);
            else sb.Append(CultureInfo.InvariantCulture, $"\\x{(int)ch:X2}");
        }
        sb.Append('"');
        if (t.Length > Shown) sb.Append(CultureInfo.InvariantCulture, $" (and {t.Length - Shown} more characters)");
        return sb.ToString();
    }

    private sealed class Parser(string name)
    {
        private readonly InputScript s = new();
        private InputState state;
        private bool header;
        private long lastChange;

        public void Feed(string raw, int ln)
        {
            string line = raw.Trim();
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash].Trim();
            if (line.Length == 0) return;
            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Exception Bad(string why) => new InputScriptException($"{name}:{ln}: {why}: {Excerpt(raw)}");
            if (!header)
            {
                if (line != Header) throw Bad($"expected \"{Header}\" first");
                header = true;
                return;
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
                case "adclose":
                    if (w.Length != 2) throw Bad("adclose takes seconds, or - for the player");
                    if (w[1] == "-") s.AdClose = null;
                    else if (float.TryParse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float close) && close >= 0f && close <= 3600f) s.AdClose = close;
                    else throw Bad("adclose takes seconds, or - for the player");
                    s.AdCloseGiven = true;
                    break;
                case "flag":
                    if (w.Length != 2 || w[1].Length > 64) throw Bad("flag takes one name");
                    s.Flags.Add(w[1]);
                    break;
                case "f":
                {
                    if (w.Length != 3) throw Bad("f takes a frame number and a frame time");
                    long f = Frame(w[1]) ?? throw Bad(BadFrame);
                    if (!float.TryParse(w[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !(dt >= 0f) || dt > 10f)
                        throw Bad("bad frame time");
                    s.FrameTimes[f] = dt;
                    s.LastFrame = Math.Max(s.LastFrame, f);
                    break;
                }
                case "k":
                {
                    if (w.Length != 3) throw Bad("k takes a frame number and keys (or -)");
                    long f = Frame(w[1]) ?? throw Bad(BadFrame);
                    if (f < lastChange) throw Bad("frame numbers of k, p and w entries must not go back");
                    lastChange = f;
                    state.keys = UInt128.Zero;
                    if (w[2] != "-")
                        foreach (var k in w[2].Split(','))
                        {
                            if (!Enum.TryParse<Key>(k, ignoreCase: false, out var key) || !Enum.IsDefined(key)) throw Bad($"unknown key {Excerpt(k)}");
                            state.Set(key, true);
                        }
                    s.Changes[f] = state;
                    s.LastFrame = Math.Max(s.LastFrame, f);
                    break;
                }
                case "p":
                {
                    long f = w.Length >= 2 ? Frame(w[1]) ?? throw Bad(BadFrame) : throw Bad("p takes a frame number");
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
                    long f = Frame(w[1]) ?? throw Bad(BadFrame);
                    if (f < lastChange) throw Bad("frame numbers of k, p and w entries must not go back");
                    lastChange = f;
                    state.unfocused = w[2] == "0";
                    s.Changes[f] = state;
                    s.LastFrame = Math.Max(s.LastFrame, f);
                    break;
                }
                default:
                    throw Bad($"unknown entry {Excerpt(w[0])}");
            }
        }

        public InputScript Finish()
        {
            if (!header) throw new InputScriptException($"{name}: empty file (expected \"{Header}\")");
            return s;
        }
    }

    private static readonly string BadFrame = $"bad frame number (a whole number from 1 to {MaxFrame})";

    private static long? Frame(string w) => long.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out long f) && f >= 1 && f <= MaxFrame ? f : null;
}

/// <summary>Writes an <see cref="InputScript"/> as the game runs. A write that fails (a full disk) stops the recording, never the game.</summary>
public sealed class InputRecorder : IDisposable
{
    private StreamWriter? w;
    private readonly string name;
    private readonly TextWriter errors;
    private InputState last;
    private bool any;

    /// <summary>False once a write has failed; the file keeps what reached it.</summary>
    public bool Recording => w is not null;

    public InputRecorder(string path, int seed, string scene, TextWriter? errors = null, float? adClose = null, IReadOnlyList<string>? flags = null)
        : this(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), path, seed, scene, errors, adClose, flags) { }

    internal InputRecorder(Stream stream, string name, int seed, string scene, TextWriter? errors = null, float? adClose = null, IReadOnlyList<string>? flags = null)
    {
        this.name = name;
        this.errors = errors ?? Console.Error;
        w = new StreamWriter(stream, new UTF8Encoding(false));
        Guard(w =>
        {
            w.WriteLine(InputScript.Header);
            w.WriteLine($"seed {seed.ToString(CultureInfo.InvariantCulture)}");
            w.WriteLine($"scene {scene}");
            // what else the run depends on, so that a replay in the window or headless plays the same
            w.WriteLine(adClose is { } c ? $"adclose {c.ToString(CultureInfo.InvariantCulture)}" : "adclose -");
            if (flags is not null)
                foreach (var f in flags) w.WriteLine($"flag {f}");
        });
    }

    public void Frame(long frame, float dt, in InputState s)
    {
        var w = this.w;
        if (w is null) return;
        try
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
        }
        catch (IOException e) { Stop(e); }
        last = s;
        any = true;
    }

    private void Guard(Action<StreamWriter> write)
    {
        if (w is null) return;
        try { write(w); }
        catch (IOException e) { Stop(e); }
    }

    private void Stop(IOException e)
    {
        var dead = w;
        w = null;
        try { errors.WriteLine($"delve: the recording {name} cannot be written ({e.Message}); recording stops, the game goes on"); }
        catch (IOException) { }
        Close(dead);
    }

    private static void Close(StreamWriter? dead)
    {
        if (dead is null) return;
        try { dead.Dispose(); }
        catch (IOException)
        {
            try { dead.BaseStream.Dispose(); }
            catch (IOException) { }
        }
    }

    public static string KeyList(UInt128 keys)
    {
        if (keys == UInt128.Zero) return "-";
        var sb = new StringBuilder();
        foreach (Key k in Enum.GetValues<Key>())
            if ((keys & (UInt128.One << (int)k)) != UInt128.Zero) { if (sb.Length > 0) sb.Append(','); sb.Append(k); }
        return sb.ToString();
    }

    public void Dispose()
    {
        Guard(w => w.Flush());
        Close(w);
        w = null;
    }
}
