/*
 * Checks the text format for recorded input from both sides. What InputRecorder writes must come
 * back through InputScript.Load, and lines written by hand or at random must give the states,
 * times or error messages expected when read by InputScript.Parse. The tests that need a file put
 * it in the temp folder under a new GUID name and delete it in a finally block, so they can run
 * beside each other. The random test keeps its own small model of the format, which has to change
 * together with the parser.
 */
using Delve.Host;

namespace Delve.Tests.Host;

public class InputScriptTests
{
    /// <summary>
    /// Frame 4 repeats the state of frame 3, so it must read back equal whether or not the file
    /// holds a line for it.
    /// </summary>
    [Fact]
    public void RecordedRunReadsBackFrameByFrame()
    {
        var path = Path.Combine(Path.GetTempPath(), $"delve-rec-{Guid.NewGuid():N}.txt");
        try
        {
            // The block ends before Load opens the path, so the recorder is disposed and done with
            // the file by then.
            using (var rec = new InputRecorder(path, 99, "Level1"))
            {
                // One state is carried through the frames and altered between them, which is why
                // Right is still held in frame 3.
                var s = new InputState();
                rec.Frame(1, 1 / 60f, s);
                s.Set(Key.Right, true);
                rec.Frame(2, 0.02f, s);
                s.pointerPresent = true; s.pointer = new(10.5f, 20f); s.pointerDown = true;
                rec.Frame(3, 1 / 60f, s);
                rec.Frame(4, 1 / 60f, s);
            }
            var script = InputScript.Load(path);
            Assert.Equal(99, script.Seed);
            Assert.Equal("Level1", script.Scene);
            Assert.Equal(4, script.LastFrame);
            // Compared without a tolerance: the time must come through the text as the same float.
            Assert.Equal(0.02f, script.FrameTime(2));
            Assert.False(script.StateAt(1).Has(Key.Right));
            Assert.True(script.StateAt(2).Has(Key.Right));
            var s3 = script.StateAt(3);
            Assert.True(s3.Has(Key.Right) && s3.pointerDown && s3.pointer.X == 10.5f);
            Assert.Equal(s3, script.StateAt(4));
        }
        finally { File.Delete(path); }
    }

    /// <summary>The focus and the keys added for rebinding are recorded and replayed like the rest of the input.</summary>
    [Fact]
    public void FocusAndEveryKeyReadBack()
    {
        var path = Path.Combine(Path.GetTempPath(), $"delve-rec-{Guid.NewGuid():N}.txt");
        try
        {
            // Taken from the enum, so a key added later is covered too, and fails here if its name
            // cannot be written and read back.
            var all = new InputState();
            foreach (var k in Enum.GetValues<Key>()) all.Set(k, true);
            using (var rec = new InputRecorder(path, 1, "MainMenu"))
            {
                // The focus is away, back and away again, so both directions of the change have to
                // be written.
                rec.Frame(1, 1 / 60f, new InputState { unfocused = true });
                rec.Frame(2, 1 / 60f, all);
                rec.Frame(3, 1 / 60f, new InputState { unfocused = true });
            }
            var script = InputScript.Load(path);
            Assert.True(script.StateAt(1).unfocused);
            Assert.Equal(all, script.StateAt(2));
            Assert.True(script.StateAt(3).unfocused);
            // Losing the focus comes with an empty key set here, so every key of frame 2 must have
            // been let go.
            Assert.Equal(UInt128.Zero, script.StateAt(3).keys);

            // A w line gives 1 for focused and 0 for not, the reverse of the unfocused field. Keys
            // stay as they were across it: Digit7, set at frame 2, is still held at frame 5.
            var typed = InputScript.Parse(["delve-input 1", "k 2 Digit7,PadSelect", "w 5 0", "w 9 1"]);
            Assert.False(typed.StateAt(4).unfocused);
            Assert.True(typed.StateAt(5).unfocused && typed.StateAt(5).Has(Key.Digit7));
            Assert.False(typed.StateAt(9).unfocused);
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData("", "empty file")]
    [InlineData("hello", ":1: expected")]
    [InlineData("delve-input 1\nseed x", ":2: seed takes one integer")]
    [InlineData("delve-input 1\nk 0 Right", ":2: bad frame number")]
    [InlineData("delve-input 1\nk 3 Jump", ":2: unknown key \"Jump\"")]
    [InlineData("delve-input 1\nf 1 -1", ":2: bad frame time")]
    [InlineData("delve-input 1\np 2 1 NaN 1", ":2: p takes")]
    [InlineData("delve-input 1\nk 5 Up\nk 4 Down", ":3: frame numbers")]
    [InlineData("delve-input 1\nwarp 9", ":2: unknown entry")]
    [InlineData("delve-input 1\nw 3 away", ":2: w takes")]
    [InlineData("delve-input 1\nw 3", ":2: w takes")]
    [InlineData("delve-input 1\nadclose soon", ":2: adclose takes")]
    [InlineData("delve-input 1\nadclose -1", ":2: adclose takes")]
    [InlineData("delve-input 1\nflag", ":2: flag takes one name")]
    [InlineData("delve-input 1\nk 5 Up\nw 4 0", ":3: frame numbers")]
    [InlineData("delve-input 1\nk 9223372036854775807 Right", ":2: bad frame number (a whole number from 1 to 1000000000)")]
    [InlineData("delve-input 1\nf 1000000001 0.01", ":2: bad frame number")]
    [InlineData("delve-input 1\nk 3 \u0001\u001b[2J", ":2: unknown key \"\\x01\\x1B[2J\"")]
    public void BadFilesNameTheirLine(string text, string expected)
    {
        // Split returns at least one element, so text without a newline reaches Parse as a single
        // line.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text.Split('\n'), "f.txt"));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The limit is inclusive: 1000000000 is read here, while 1000000001 is refused among the bad
    /// files.
    /// </summary>
    [Fact]
    public void TheLastFrameNumberAllowedIsRead()
    {
        var s = InputScript.Parse(["delve-input 1", "k 1000000000 Right"]);
        Assert.Equal(InputScript.MaxFrame, s.LastFrame);
    }

    /// <summary>
    /// The last row is one byte over the limit, the smallest size that must be refused. For the
    /// other two the size is a minimum, as they are written in whole chunks.
    /// </summary>
    public static TheoryData<string, string, long> HugeFiles => new()
    {
        // what is written, how long, and what the message says
        { "a long line", "line longer than 1024 characters", 10_000_000 },
        { "binary", "line longer than 1024 characters", 3_000_000 },
        { "too large", "too large", InputScript.MaxFileBytes + 1 },
    };

    [Theory]
    [MemberData(nameof(HugeFiles))]
    public void HugeInputIsRefusedWithAShortPrintableMessage(string kind, string expected, long size)
    {
        var path = Path.Combine(Path.GetTempPath(), $"delve-huge-{Guid.NewGuid():N}.txt");
        try
        {
            using (var fs = new FileStream(path, FileMode.CreateNew))
            {
                fs.Write("delve-input 1\n"u8);
                if (kind == "too large") fs.SetLength(size); // sparse: costs no disk
                else
                {
                    // Chunks of 65536 bytes round the size up: 10,000,000 takes 153 of them, or
                    // 10,027,008 bytes.
                    var chunk = new byte[1 << 16];
                    // A fixed seed gives the same bytes on each run, so a failure can be repeated.
                    var rng = new Random(4);
                    for (long n = 0; n < size; n += chunk.Length)
                    {
                        if (kind == "binary") rng.NextBytes(chunk); else chunk.AsSpan().Fill((byte)'k');
                        // A random byte is a newline about once in 256, which would cut the data
                        // into short lines. With those replaced, all that follows the header is
                        // one line, and the length limit has to stop it.
                        if (kind == "binary") chunk.AsSpan().Replace((byte)'\n', (byte)0);
                        fs.Write(chunk);
                    }
                }
            }
            var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
            Assert.Contains(expected, e.Message);
            // The allowance grows with the path, so a long temp folder does not fail the test. The
            // refused content must not be copied into the message, and the failure text is cut to
            // 300 characters for the same reason.
            Assert.True(e.Message.Length < path.Length + 300, e.Message[..Math.Min(e.Message.Length, 300)]);
            Assert.All(e.Message, c => Assert.InRange(c, ' ', '~'));
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to fifo")]
    [InlineData("link to a device")]
    [InlineData("folder")]
    public void OnlyARegularFileIsOpened(string kind)
    {
        var path = Path.Combine(Path.GetTempPath(), $"delve-odd-{Guid.NewGuid():N}");
        try
        {
            // When Make returns false the test passes with nothing checked.
            if (!OddFiles.Make(kind, path)) return;
            // Opening a fifo to read waits for a writer, and none comes here, so a Load that
            // opened it first would hang instead of throwing.
            var e = OddFiles.Within(() => Assert.Throws<InputScriptException>(() => InputScript.Load(path)));
            Assert.Contains("not a regular file", e.Message);
        }
        finally
        {
            // File.Delete does nothing when the name is missing, so both names can be tried for
            // each kind, also after the early return.
            foreach (var p in new[] { path, path + ".fifo" })
                if (Directory.Exists(p) && !File.Exists(p)) Directory.Delete(p); else File.Delete(p);
        }
    }
    /// <summary>
    /// Random scripts (times given twice or out of order, several changes in one frame, every kind of entry) read
    /// as the plain model of the format says: a frame keeps the last time given for it, and the input in force is
    /// every change up to the frame applied in file order, whether the frames are read in turn or jumped to.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AScriptReadsAsItsLinesSay(int seed)
    {
        var rng = new Random(seed);
        var lines = new List<string> { InputScript.Header };
        var times = new Dictionary<long, float>();
        // Holds the whole state after the last change in each frame. InputState is a struct, so
        // storing it takes a copy that later changes to state do not touch.
        var states = new SortedDictionary<long, InputState>();
        var state = default(InputState);
        // Only the default case moves this on, and never back, which keeps the k, p and w lines in
        // the order the parser demands.
        long at = 1;
        var names = Enum.GetValues<Key>();
        for (int n = 0; n < 3000; n++)
        {
            switch (rng.Next(5))
            {
                case 0:
                {
                    // From 1 to 399 and not tied to at, so times come repeated and out of order.
                    long f = rng.Next(1, 400);
                    float t = rng.Next(3) == 0 ? 1f / 60f : rng.Next(1, 100) / 1000f;
                    // R with the invariant culture writes a float that parses back to the same
                    // value, with a decimal point whatever the machine's locale.
                    lines.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"f {f} {t:R}"));
                    times[f] = t;
                    break;
                }
                case 1:
                {
                    // Up to three keys, drawn with repeats, so a line may name the same key twice.
                    var held = Enumerable.Range(0, rng.Next(4)).Select(_ => names[rng.Next(names.Length)]).ToList();
                    lines.Add($"k {at} " + (held.Count == 0 ? "-" : string.Join(",", held)));
                    // A k line gives the full set of keys held, not a difference, so the old set
                    // goes first.
                    state.keys = 0;
                    foreach (var k in held) state.Set(k, true);
                    break;
                }
                case 2:
                    if (rng.Next(4) == 0)
                    {
                        lines.Add($"p {at} -");
                        // The position is left as it was: taking the pointer away does not reset
                        // it.
                        state.pointerPresent = state.pointerDown = false;
                    }
                    else
                    {
                        // Quarters from -25 to 149.75 and thirds up to about 99.67; most thirds
                        // have no short decimal form, which tests the round trip.
                        float x = rng.Next(-100, 600) / 4f, y = rng.Next(0, 300) / 3f;
                        bool down = rng.Next(2) == 0;
                        lines.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"p {at} {x:R} {y:R} {(down ? 1 : 0)}"));
                        state.pointerPresent = true;
                        state.pointer = new(x, y);
                        state.pointerDown = down;
                    }
                    break;
                case 3:
                    state.unfocused = rng.Next(2) == 0;
                    lines.Add($"w {at} {(state.unfocused ? 0 : 1)}");
                    break;
                default:
                    // Moves 0, 1 or 2 frames; 0 lets several changes fall in one frame. No line
                    // was added, so continue skips the check of the last line below.
                    at += rng.Next(3);
                    continue;
            }
            // A time is not a change of input. Storing a state for an f line would add entries
            // that script.Changes does not have.
            if (lines[^1][0] != 'f') states[at] = state;
        }
        var script = InputScript.Parse(lines);
        var expected = default(InputState);
        long last = Math.Max(times.Keys.Max(), states.Keys.Max());
        Assert.Equal(last, script.LastFrame);
        // Runs two frames past the end, where the last input must still be in force and no time is
        // given.
        for (long f = 1; f <= last + 2; f++)
        {
            if (states.TryGetValue(f, out var s)) expected = s;
            Assert.Equal(expected, script.StateAt(f));
            Assert.Equal(times.TryGetValue(f, out var t) ? t : null, script.FrameTime(f));
        }
        // jumped to, and back
        foreach (long f in new[] { last / 2, 1, last, last / 3 })
        {
            // The dictionary is sorted by frame, so the last match is the latest change at or
            // before f. Before the first change this gives the default state.
            var want = states.Where(p => p.Key <= f).Select(p => p.Value).LastOrDefault();
            Assert.Equal(want, script.StateAt(f));
        }
        Assert.Equal(times.OrderBy(p => p.Key), script.FrameTimes);
        // A line that repeats the state already in force still counts as an entry, because the
        // model stores one for each frame that has a k, p or w line.
        Assert.Equal(states, script.Changes);
    }

    /// <summary>A long recording is held in less than its own size, not many times it.</summary>
    [Fact]
    public void ALongRecordingTakesLessThanItsOwnSizeInMemory()
    {
        var path = Path.Combine(Path.GetTempPath(), $"delve-long-{Guid.NewGuid():N}.txt");
        try
        {
            long bytes;
            using (var w = new StreamWriter(path))
            {
                w.WriteLine(InputScript.Header);
                // a recorded game: a time every frame, and a change of keys or pointer most frames
                for (int f = 1; f <= 600_000; f++)
                {
                    // Two frames in three get a varying time, such as 0.01663 for frame 100, so
                    // the reader cannot gain by finding one time throughout.
                    w.Write("f "); w.Write(f); w.WriteLine(f % 3 == 0 ? " 0.016666668" : " 0.0166" + (f % 97));
                    // Keys go down on multiples of 4 and up on the other even frames. Frame
                    // 600,000 is a multiple of 4, so Right is held at the end, as checked below.
                    if (f % 2 == 0) { w.Write("k "); w.Write(f); w.WriteLine(f % 4 == 0 ? " Right,Up" : " -"); }
                    else if (f % 5 == 0) { w.Write("p "); w.Write(f); w.Write(' '); w.Write(f % 480); w.WriteLine(" 80.5 1"); }
                }
                // The writer buffers, so without this the length would miss the tail of the text.
                w.Flush();
                bytes = w.BaseStream.Length;
            }
            // what reading takes, kept or not, on this thread alone: tests running beside it do not count
            long before = GC.GetAllocatedBytesForCurrentThread();
            var script = InputScript.Load(path);
            long taken = GC.GetAllocatedBytesForCurrentThread() - before;
            // Garbage counts as well. One string per line would already break this, at two bytes
            // for each character of the file.
            Assert.True(taken < bytes / 2, $"{taken} bytes taken to read a file of {bytes}");
            Assert.True(script.StateAt(600_000).Has(Key.Right));
            GC.KeepAlive(script);
        }
        finally { File.Delete(path); }
    }
}
