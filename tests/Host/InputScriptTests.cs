/*
 * Checks that input written by InputRecorder comes back the same through InputScript, and that
 * input it cannot accept ends in an InputScriptException. The round-trip tests record to a
 * temporary file, load it, and compare the seed, scene, frame times and the state at each frame.
 * The parsing tests hand lines straight to Parse and need no file. Tests that touch the disk use a
 * fresh name from a GUID, so they can run side by side, and delete it in a finally block.
 */
using Delve.Host;

namespace Delve.Tests.Host;

public class InputScriptTests
{
    [Fact]
    public void RecordedRunReadsBackFrameByFrame()
    {
        var path = Path.Combine(Path.GetTempPath(), $"delve-rec-{Guid.NewGuid():N}.txt");
        try
        {
            using (var rec = new InputRecorder(path, 99, "Level1"))
            {
                // One state is changed in place between the calls, so each Frame call has to
                // record the values as they stand at that moment.
                var s = new InputState();
                rec.Frame(1, 1 / 60f, s);
                s.Set(Key.Right, true);
                rec.Frame(2, 0.02f, s);
                s.pointerPresent = true; s.pointer = new(10.5f, 20f); s.pointerDown = true;
                rec.Frame(3, 1 / 60f, s);
                // Nothing changed since frame 3, yet the frame must still count towards LastFrame
                // and carry the state of frame 3.
                rec.Frame(4, 1 / 60f, s);
            }
            var script = InputScript.Load(path);
            Assert.Equal(99, script.Seed);
            Assert.Equal("Level1", script.Scene);
            Assert.Equal(4, script.LastFrame);
            // Compared without a tolerance: the time must survive the trip through text to the
            // exact float, or a replay would drift from its run.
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
            var all = new InputState();
            // Goes through the enum itself, so a key added later is covered without touching this
            // test.
            foreach (var k in Enum.GetValues<Key>()) all.Set(k, true);
            using (var rec = new InputRecorder(path, 1, "MainMenu"))
            {
                rec.Frame(1, 1 / 60f, new InputState { unfocused = true });
                rec.Frame(2, 1 / 60f, all);
                rec.Frame(3, 1 / 60f, new InputState { unfocused = true });
            }
            var script = InputScript.Load(path);
            Assert.True(script.StateAt(1).unfocused);
            Assert.Equal(all, script.StateAt(2));
            Assert.True(script.StateAt(3).unfocused);
            Assert.Equal(UInt128.Zero, script.StateAt(3).keys);

            // An entry holds until a later one of its kind replaces it: the keys set at frame 2
            // are still down at frame 5, when "w 5 0" takes the focus away, and "w 9 1" gives it
            // back.
            var typed = InputScript.Parse(["delve-input 1", "k 2 Digit7,PadSelect", "w 5 0", "w 9 1"]);
            Assert.False(typed.StateAt(4).unfocused);
            Assert.True(typed.StateAt(5).unfocused && typed.StateAt(5).Has(Key.Digit7));
            Assert.False(typed.StateAt(9).unfocused);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Lines are counted from 1, so an error right after the header is reported as ":2:". Frame
    /// numbers may not go back even between entries of different kinds, as "k 5" followed by "w 4"
    /// shows. The largest long is refused like 1000000001, so fitting the type is not enough.
    /// Control characters in a quoted name come out as escapes such as \x1B.
    /// </summary>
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
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text.Split('\n'), "f.txt"));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void TheLastFrameNumberAllowedIsRead()
    {
        var s = InputScript.Parse(["delve-input 1", "k 1000000000 Right"]);
        // Together with the refused 1000000001 above, this pins the limit from both sides.
        Assert.Equal(InputScript.MaxFrame, s.LastFrame);
    }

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
                // A valid header comes first, so the refusal must come from what follows it.
                fs.Write("delve-input 1\n"u8);
                if (kind == "too large") fs.SetLength(size); // sparse: costs no disk
                else
                {
                    var chunk = new byte[1 << 16];
                    var rng = new Random(4);
                    // Whole chunks are written, so the size is rounded up: 3,000,000 bytes become
                    // 46 chunks of 65,536, or 3,014,656.
                    for (long n = 0; n < size; n += chunk.Length)
                    {
                        if (kind == "binary") rng.NextBytes(chunk); else chunk.AsSpan().Fill((byte)'k');
                        // Random bytes hold a newline about every 256 bytes, which would cut the
                        // data into mostly short lines.
                        if (kind == "binary") chunk.AsSpan().Replace((byte)'\n', (byte)0);
                        fs.Write(chunk);
                    }
                }
            }
            var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
            Assert.Contains(expected, e.Message);
            // The bound grows with the path, leaving 300 characters for the rest, so the message
            // cannot echo the huge line.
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
            if (!OddFiles.Make(kind, path)) return;
            // Opening a fifo for reading blocks until a writer appears, so Load must find out the
            // kind of file before it opens it.
            var e = OddFiles.Within(() => Assert.Throws<InputScriptException>(() => InputScript.Load(path)));
            Assert.Contains("not a regular file", e.Message);
        }
        finally
        {
            // Both names are tried whatever the kind, which works because File.Delete ignores a
            // missing file.
            foreach (var p in new[] { path, path + ".fifo" })
                if (Directory.Exists(p) && !File.Exists(p)) Directory.Delete(p); else File.Delete(p);
        }
    }
}
