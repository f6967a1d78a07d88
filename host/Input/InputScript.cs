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
/// Held in memory as compactly as the text (a few bytes an entry, never more than the line took) and read
/// back in frame order as a run plays it, so even the largest file allowed costs about its own size.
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
    public long LastFrame;

    // f entries in frame order: varint(frame step << 1 | same time as the one before), then the time unless the same
    private readonly ByteLog times = new();
    // k, p and w entries in file order: varint(frame step << 3 | kind), then the kind's values
    private readonly ByteLog changes = new();

    private const int KindKeys = 0, KindPointerUp = 1, KindPointerDown = 2, KindNoPointer = 3, KindUnfocused = 4, KindFocused = 5;

    // where a run has read up to; a frame before it reads again from the start
    private Cursor timeAt, changeAt;
    /// <summary>
    /// The last change StateAt came across, kept for the frames that have no entry of their own.
    /// </summary>
    private InputState applied;

    /// <summary>Input in force at <paramref name="frame"/>: every change up to it applied.</summary>
    public InputState StateAt(long frame)
    {
        if (frame < changeAt.frame)
        {
            changeAt = default;
            applied = default;
        }
        while (changeAt.pos < changes.Length)
        {
            var next = changeAt;
            ulong head = changes.ReadVarint(ref next.pos);
            next.frame += (long)(head >> 3);
            if (next.frame > frame) break;
            ApplyChange((int)(head & 7), ref next.pos, ref applied);
            changeAt = next;
        }
        return applied;
    }

    /// <summary>The time the script gives frame <paramref name="frame"/>, or null when it gives none.</summary>
    public float? FrameTime(long frame)
    {
        if (frame < timeAt.frame) timeAt = default;
        while (timeAt.pos < times.Length)
        {
            var next = timeAt;
            ulong head = times.ReadVarint(ref next.pos);
            next.frame += (long)(head >> 1);
            if (next.frame > frame) break;
            if ((head & 1) == 0) next.time = times.ReadSingle(ref next.pos);
            timeAt = next;
        }
        return timeAt.pos > 0 && timeAt.frame == frame ? timeAt.time : null;
    }

    /// <summary>Every frame's time, made afresh on each call (for tools and tests; a run asks <see cref="FrameTime"/>).</summary>
    public IReadOnlyDictionary<long, float> FrameTimes
    {
        get
        {
            var all = new SortedDictionary<long, float>();
            long pos = 0, frame = 0;
            float time = 0;
            while (pos < times.Length)
            {
                ulong head = times.ReadVarint(ref pos);
                frame += (long)(head >> 1);
                if ((head & 1) == 0) time = times.ReadSingle(ref pos);
                all[frame] = time;
            }
            return all;
        }
    }

    /// <summary>The input from each frame that changes it, made afresh on each call (for tools and tests; a run asks <see cref="StateAt"/>).</summary>
    public IReadOnlyDictionary<long, InputState> Changes
    {
        get
        {
            var all = new SortedDictionary<long, InputState>();
            long pos = 0, frame = 0;
            var state = default(InputState);
            while (pos < changes.Length)
            {
                ulong head = changes.ReadVarint(ref pos);
                frame += (long)(head >> 3);
                ApplyChange((int)(head & 7), ref pos, ref state);
                all[frame] = state;
            }
            return all;
        }
    }

    private void ApplyChange(int kind, ref long pos, ref InputState s)
    {
        switch (kind)
        {
            case KindKeys:
                s.keys = UInt128.Zero;
                for (int n = changes.ReadByte(ref pos); n > 0; n--) s.keys |= UInt128.One << changes.ReadByte(ref pos);
                break;
            case KindPointerUp or KindPointerDown:
                s.pointerPresent = true;
                s.pointerDown = kind == KindPointerDown;
                s.pointer = new(changes.ReadSingle(ref pos), changes.ReadSingle(ref pos));
                break;
            case KindNoPointer:
                s.pointerPresent = false;
                s.pointerDown = false;
                break;
            default:
                s.unfocused = kind == KindUnfocused;
                break;
        }
    }

    private struct Cursor
    {
        public long pos, frame;
        public float time;
    }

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
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (fs.Length > MaxFileBytes) throw new InputScriptException($"{path}: too large ({fs.Length} bytes; at most {MaxFileBytes})");
            return Read(fs, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"{path}: cannot read: {e.Message}");
        }
    }

    /// <summary>Reads a script from <paramref name="stream"/>, named <paramref name="name"/> in messages. Throws only InputScriptException, or IOException from the stream.</summary>
    public static InputScript Read(Stream stream, string name)
    {
        var parser = new Parser(name);
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true, leaveOpen: true);
        // a line that runs over the end of the buffer is gathered here; every other line is read where it lies
        var carry = new char[MaxLineChars];
        int carried = 0;
        var buffer = new char[1 << 16];
        long chars = 0;
        int ln = 1, n;
        while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            // the length may not be known (a growing file): count as we go
            chars += n;
            if (chars > MaxFileBytes) throw new InputScriptException($"{name}: too large (more than {MaxFileBytes} bytes)");
            var rest = buffer.AsSpan(0, n);
            while (rest.Length > 0)
            {
                int nl = rest.IndexOf('\n');
                var piece = nl < 0 ? rest : rest[..nl];
                if (carried + piece.Length > MaxLineChars)
                {
                    var shown = new string(carry, 0, carried) + new string(piece[..Math.Min(piece.Length, 64)]);
                    throw new InputScriptException($"{name}:{ln}: line longer than {MaxLineChars} characters: {Excerpt(shown)}");
                }
                if (nl < 0)
                {
                    piece.CopyTo(carry.AsSpan(carried));
                    carried += piece.Length;
                    break;
                }
                if (carried == 0) parser.Feed(piece, ln++);
                else
                {
                    piece.CopyTo(carry.AsSpan(carried));
                    parser.Feed(carry.AsSpan(0, carried + piece.Length), ln++);
                    carried = 0;
                }
                rest = rest[(nl + 1)..];
            }
        }
        if (carried > 0) parser.Feed(carry.AsSpan(0, carried), ln);
        return parser.Finish();
    }

    /// <summary>
    /// Same rules and line limit as Load for lines already in memory; the name stands in for the
    /// path in messages.
    /// </summary>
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
    public static string Excerpt(string text) => Excerpt(text.AsSpan());

    private static string Excerpt(ReadOnlySpan<char> text)
    {
        const int Shown = 40;
        var t = text.Trim();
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

    private static readonly Dictionary<string, Key>.AlternateLookup<ReadOnlySpan<char>> KeyNames = MakeKeyNames();

    private static Dictionary<string, Key>.AlternateLookup<ReadOnlySpan<char>> MakeKeyNames()
    {
        var names = new Dictionary<string, Key>(StringComparer.Ordinal);
        foreach (var k in Enum.GetValues<Key>()) names[k.ToString()] = k;
        return names.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    private sealed class Parser(string name)
    {
        private readonly InputScript s = new();
        private bool header;
        private long lastChange, lastTimeFrame;
        private float lastTime;
        private bool anyTime, timesInOrder = true;
        // f entries out of frame order are gathered as they come and put in order at the end
        private List<(int frame, float time)>? unordered;
        private readonly Range[] words = new Range[6];
        private readonly Key[] keys = new Key[128];

        public void Feed(ReadOnlySpan<char> raw, int ln)
        {
            var line = raw.Trim();
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash].Trim();
            if (line.Length == 0) return;
            int count = line.Split(words, ' ', StringSplitOptions.RemoveEmptyEntries);
            var w0 = line[words[0]];
            if (!header)
            {
                if (!line.SequenceEqual(Header)) throw Bad(raw, ln, $"expected \"{Header}\" first");
                header = true;
                return;
            }
            switch (w0)
            {
                case "seed":
                    if (count != 2 || !int.TryParse(line[words[1]], NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) throw Bad(raw, ln, "seed takes one integer");
                    s.Seed = seed;
                    break;
                case "scene":
                    if (count != 2) throw Bad(raw, ln, "scene takes one name");
                    s.Scene = line[words[1]].ToString();
                    break;
                case "adclose":
                    if (count != 2) throw Bad(raw, ln, "adclose takes seconds, or - for the player");
                    if (line[words[1]] is "-") s.AdClose = null;
                    else if (float.TryParse(line[words[1]], NumberStyles.Float, CultureInfo.InvariantCulture, out float close) && close >= 0f && close <= 3600f) s.AdClose = close;
                    else throw Bad(raw, ln, "adclose takes seconds, or - for the player");
                    s.AdCloseGiven = true;
                    break;
                case "flag":
                    if (count != 2 || line[words[1]].Length > 64) throw Bad(raw, ln, "flag takes one name");
                    s.Flags.Add(line[words[1]].ToString());
                    break;
                case "f":
                {
                    if (count != 3) throw Bad(raw, ln, "f takes a frame number and a frame time");
                    long f = Frame(line[words[1]]) ?? throw Bad(raw, ln, BadFrame);
                    if (!float.TryParse(line[words[2]], NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !(dt >= 0f) || dt > 10f)
                        throw Bad(raw, ln, "bad frame time");
                    AddTime(f, dt);
                    s.LastFrame = Math.Max(s.LastFrame, f);
                    break;
                }
                case "k":
                {
                    if (count != 3) throw Bad(raw, ln, "k takes a frame number and keys (or -)");
                    long f = ChangeFrame(line[words[1]], raw, ln);
                    int held = 0;
                    if (line[words[2]] is not "-")
                        foreach (var r in line[words[2]].Split(','))
                        {
                            var k = line[words[2]][r];
                            if (!KeyNames.TryGetValue(k, out var key)) throw Bad(raw, ln, $"unknown key {Excerpt(k)}");
                            // a key named twice is held once
                            if (keys.AsSpan(0, held).IndexOf(key) < 0) keys[held++] = key;
                        }
                    Change(f, KindKeys);
                    s.changes.Add((byte)held);
                    foreach (var k in keys.AsSpan(0, held)) s.changes.Add((byte)k);
                    break;
                }
                case "p":
                {
                    long f = count >= 2 ? ChangeFrame(line[words[1]], raw, ln) : throw Bad(raw, ln, "p takes a frame number");
                    if (count == 3 && line[words[2]] is "-") Change(f, KindNoPointer);
                    else if (count == 5
                        && float.TryParse(line[words[2]], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) && float.IsFinite(x)
                        && float.TryParse(line[words[3]], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) && float.IsFinite(y)
                        && line[words[4]] is "0" or "1")
                    {
                        Change(f, line[words[4]] is "1" ? KindPointerDown : KindPointerUp);
                        s.changes.AddSingle(x);
                        s.changes.AddSingle(y);
                    }
                    else throw Bad(raw, ln, "p takes a frame number, then x y 0|1, or -");
                    break;
                }
                case "w":
                {
                    if (count != 3 || line[words[2]] is not ("0" or "1")) throw Bad(raw, ln, "w takes a frame number and 1 (focused) or 0 (not)");
                    long f = ChangeFrame(line[words[1]], raw, ln);
                    Change(f, line[words[2]] is "0" ? KindUnfocused : KindFocused);
                    break;
                }
                default:
                    throw Bad(raw, ln, $"unknown entry {Excerpt(w0)}");
            }
        }

        private InputScriptException Bad(ReadOnlySpan<char> raw, int ln, string why) => new($"{name}:{ln}: {why}: {Excerpt(raw)}");

        private long ChangeFrame(ReadOnlySpan<char> word, ReadOnlySpan<char> raw, int ln)
        {
            long f = Frame(word) ?? throw Bad(raw, ln, BadFrame);
            if (f < lastChange) throw Bad(raw, ln, "frame numbers of k, p and w entries must not go back");
            return f;
        }

        private void Change(long frame, int kind)
        {
            s.changes.AddVarint((ulong)(frame - lastChange) << 3 | (uint)kind);
            lastChange = frame;
            s.LastFrame = Math.Max(s.LastFrame, frame);
        }

        private void AddTime(long frame, float dt)
        {
            if (timesInOrder && anyTime && frame <= lastTimeFrame)
            {
                // a frame given again, or one before: from here on gathered, to be put in order at the end
                timesInOrder = false;
                unordered = new List<(int, float)>();
                foreach (var (f, t) in s.FrameTimes) unordered.Add(((int)f, t));
                s.times.Clear();
            }
            if (!timesInOrder)
            {
                unordered!.Add(((int)frame, dt));
                return;
            }
            AppendTime(frame, dt);
        }

        private void AppendTime(long frame, float dt)
        {
            bool same = anyTime && BitConverter.SingleToInt32Bits(dt) == BitConverter.SingleToInt32Bits(lastTime);
            s.times.AddVarint((ulong)(frame - lastTimeFrame) << 1 | (same ? 1u : 0u));
            if (!same) s.times.AddSingle(dt);
            lastTimeFrame = frame;
            lastTime = dt;
            anyTime = true;
        }

        public InputScript Finish()
        {
            if (!header) throw new InputScriptException($"{name}: empty file (expected \"{Header}\")");
            if (unordered is not null)
            {
                // the last time given for a frame is the one it keeps
                var order = new long[unordered.Count];
                for (int i = 0; i < order.Length; i++) order[i] = (long)unordered[i].frame << 32 | (uint)i;
                Array.Sort(order);
                lastTimeFrame = 0;
                anyTime = false;
                for (int i = 0; i < order.Length; i++)
                {
                    long f = order[i] >> 32;
                    if (i + 1 < order.Length && order[i + 1] >> 32 == f) continue;
                    AppendTime(f, unordered[(int)(order[i] & 0xFFFFFFFF)].time);
                }
            }
            s.times.Trim();
            s.changes.Trim();
            return s;
        }
    }

    private static readonly string BadFrame = $"bad frame number (a whole number from 1 to {MaxFrame})";

    private static long? Frame(ReadOnlySpan<char> w) => long.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out long f) && f >= 1 && f <= MaxFrame ? f : null;

    /// <summary>Bytes appended in blocks of their own, so that a long script never copies or doubles what it holds.</summary>
    private sealed class ByteLog
    {
        private const int BlockBits = 16, BlockSize = 1 << BlockBits;
        private readonly List<byte[]> blocks = new();
        private int used = BlockSize;

        public long Length { get; private set; }

        public void Add(byte b)
        {
            if (used == BlockSize)
            {
                blocks.Add(new byte[BlockSize]);
                used = 0;
            }
            blocks[^1][used++] = b;
            Length++;
        }

        public void AddVarint(ulong v)
        {
            while (v >= 0x80)
            {
                Add((byte)(v | 0x80));
                v >>= 7;
            }
            Add((byte)v);
        }

        public void AddSingle(float f)
        {
            uint bits = (uint)BitConverter.SingleToInt32Bits(f);
            for (int i = 0; i < 4; i++) Add((byte)(bits >> (8 * i)));
        }

        public byte ReadByte(ref long pos)
        {
            byte b = blocks[(int)(pos >> BlockBits)][(int)(pos & (BlockSize - 1))];
            pos++;
            return b;
        }

        public ulong ReadVarint(ref long pos)
        {
            ulong v = 0;
            for (int shift = 0; ; shift += 7)
            {
                byte b = ReadByte(ref pos);
                v |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80) return v;
            }
        }

        public float ReadSingle(ref long pos)
        {
            uint bits = 0;
            for (int i = 0; i < 4; i++) bits |= (uint)ReadByte(ref pos) << (8 * i);
            return BitConverter.Int32BitsToSingle((int)bits);
        }

        public void Clear()
        {
            blocks.Clear();
            used = BlockSize;
            Length = 0;
        }

        /// <summary>The last block cut to what it holds.</summary>
        public void Trim()
        {
            if (blocks.Count == 0 || used == BlockSize) return;
            blocks[^1] = blocks[^1][..used];
            used = BlockSize;
        }
    }
}

/// <summary>Writes an <see cref="InputScript"/> as the game runs. A write that fails (a full disk) stops the recording, never the game.</summary>
public sealed class InputRecorder : IDisposable
{
    /// <summary>
    /// Null once recording has stopped, through a failed write or Dispose; the methods that write
    /// check it first.
    /// </summary>
    private StreamWriter? w;
    private readonly string name;
    private readonly TextWriter errors;
    private InputState last;
    /// <summary>
    /// False until the first frame is written, when there is no last state to compare with.
    /// </summary>
    private bool any;

    // the recording is written to a fresh file beside its name and moved there when it ends: a file it replaces
    // stays whole until then, and a link at the name is replaced, never written through
    private readonly string? temp, target;
    private bool placed;

    /// <summary>False once a write has failed; the file keeps what reached it.</summary>
    public bool Recording => w is not null;

    public InputRecorder(string path, int seed, string scene, TextWriter? errors = null, float? adClose = null, IReadOnlyList<string>? flags = null)
        : this(Fresh(path), path, seed, scene, errors, adClose, flags)
    {
        target = path;
        temp = ((FileStream)w!.BaseStream).Name;
    }

    private static FileStream Fresh(string path)
    {
        if (OutputFile.Refusal(path) is { } why) throw new IOException($"{path}: {why}");
        var full = Path.GetFullPath(path);
        return new FileStream($"{full}.{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}.tmp", FileMode.CreateNew, FileAccess.Write, FileShare.Read);
    }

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
        // A local copy, because Stop clears the field.
        var w = this.w;
        if (w is null) return;
        try
        {
            w.Write("f ");
            w.Write(frame.ToString(CultureInfo.InvariantCulture));
            w.Write(' ');
            // "R" writes digits that parse back to exactly the same float, so a replay steps by
            // the same times.
            w.WriteLine(dt.ToString("R", CultureInfo.InvariantCulture));
            // The first frame always gets a k and a p entry. With nothing pressed and no pointer
            // it reads "f 1 0.016666668", "k 1 -", "p 1 -".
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
            // Readers start out focused, so the first frame needs a w entry only if the focus is
            // already gone.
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
        // The field is cleared before anything else can fail, so Recording is false and later
        // frames return at once.
        var dead = w;
        w = null;
        // The error output may fail too, and that must not reach the game either.
        try { errors.WriteLine($"delve: the recording {name} cannot be written ({e.Message}); recording stops, the game goes on"); }
        catch (IOException) { }
        Close(dead);
    }

    private static void Close(StreamWriter? dead)
    {
        if (dead is null) return;
        // Disposing writes out what is still buffered, which can fail again on a full disk; the
        // stream is then closed directly so that the file is not kept open.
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
        if (temp is null || target is null || placed) return;
        placed = true;
        try
        {
            if (OutputFile.Refusal(target) is { } why) throw new IOException(why);
            File.Move(temp, target, overwrite: true);
            FileCheck.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(target)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { errors.WriteLine($"delve: the recording could not be put at {target} ({e.Message}); it is kept as {temp}"); }
            catch (IOException) { }
        }
    }
}
