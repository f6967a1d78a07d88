using System.Globalization;
using System.Text;
using Delve.Host;

namespace Delve;

/// <summary>
/// An attempt's input as it was played, held in memory without garbage while the level runs (the frame times in
/// one growing array, the changes of input in another), and written out in the host's recording format.
/// </summary>
public sealed class InputTrack
{
    private float[] times = new float[1 << 14];
    private long[] changeFrames = new long[256];
    private InputState[] changes = new InputState[256];
    private int changeCount;
    private InputState last;

    public long Frames { get; private set; }

    public void Clear()
    {
        Frames = 0;
        changeCount = 0;
        last = default;
    }

    public void Add(float dt, in InputState s)
    {
        if (Frames >= InputScript.MaxFrame) return;
        if (Frames == times.Length) Array.Resize(ref times, times.Length * 2);
        times[Frames++] = dt;
        if (Frames == 1 || s != last)
        {
            if (changeCount == changes.Length)
            {
                Array.Resize(ref changes, changes.Length * 2);
                Array.Resize(ref changeFrames, changeFrames.Length * 2);
            }
            changeFrames[changeCount] = Frames;
            changes[changeCount++] = s;
            last = s;
        }
    }

    /// <summary>Drops the frames after <paramref name="frames"/> (an attempt that ended a frame before the last kept).</summary>
    public void Cut(long frames)
    {
        if (frames >= Frames) return;
        Frames = Math.Max(0, frames);
        while (changeCount > 0 && changeFrames[changeCount - 1] > Frames) changeCount--;
        last = changeCount > 0 ? changes[changeCount - 1] : default;
    }

    /// <summary>The recording's lines as <see cref="InputScript"/> reads them.</summary>
    public void AppendTo(StringBuilder sb, int seed, string scene, bool autoplay)
    {
        var c = CultureInfo.InvariantCulture;
        sb.Append(InputScript.Header).Append('\n');
        sb.Append(c, $"seed {seed}\nscene {scene}\nadclose -\n");
        if (autoplay) sb.Append("flag autoplay\n");
        int next = 0;
        InputState was = default;
        for (long f = 1; f <= Frames; f++)
        {
            // a frame of the headless runner's own length goes without saying (a replay plays it so); the last is
            // always written, so that the input's length is the attempt's
            if (times[f - 1] != HostRunner.HeadlessFrameTime || f == Frames) sb.Append(c, $"f {f} {times[f - 1]:R}\n");
            if (next < changeCount && changeFrames[next] == f)
            {
                var s = changes[next++];
                bool first = f == 1;
                if (first || s.keys != was.keys) sb.Append(c, $"k {f} {InputRecorder.KeyList(s.keys)}\n");
                if (first || s.pointer != was.pointer || s.pointerDown != was.pointerDown || s.pointerPresent != was.pointerPresent)
                {
                    if (!s.pointerPresent) sb.Append(c, $"p {f} -\n");
                    else sb.Append(c, $"p {f} {s.pointer.X:R} {s.pointer.Y:R} {(s.pointerDown ? 1 : 0)}\n");
                }
                if (first ? s.unfocused : s.unfocused != was.unfocused) sb.Append(c, $"w {f} {(s.unfocused ? 0 : 1)}\n");
                was = s;
            }
        }
    }

    /// <summary>"Right,Up" back to keys; null for a name that is no key.</summary>
    public static UInt128? ParseKeys(string list)
    {
        UInt128 keys = UInt128.Zero;
        if (list == "-") return keys;
        foreach (var k in list.Split(','))
        {
            if (!Enum.TryParse<Key>(k, ignoreCase: false, out var key) || !Enum.IsDefined(key)) return null;
            keys |= UInt128.One << (int)key;
        }
        return keys;
    }
}
