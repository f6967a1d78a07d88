using System.Numerics;
using Delve.Host;
using Delve.Tests.Flow;

namespace Delve.Tests.Player;

/// <summary>Taps of the keys in a real level, where the digger's steps, the physics steps and the frames interleave as they do in play.</summary>
public class TapInALevelTests
{
    private static void Hold(LevelRun run, params Key[] keys)
    {
        var s = new InputState();
        foreach (var key in keys) s.Set(key, true);
        run.e.Input.SetState(s);
    }

    private static void Tap(LevelRun run, Key key)
    {
        Hold(run, key);
        run.e.Step(LevelRun.Frame);
        Hold(run);
    }

    private static Vector3 DiggerAt(LevelRun run) => run.e.FindObjectOfType<Delve.Player>()!.transform.position;

    /// <summary>
    /// A one-frame tap of Right starts a step; a one-frame tap of Down comes so many frames after it, while that step
    /// is still sliding or after it has ended. Both steps are made, in that order, and then the digger stands.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(12)]
    [InlineData(30)]
    public void ATapLandingMidStepIsStillMadeOnceTheStepEnds(int framesLater)
    {
        using var run = new LevelRun("Level1").Playing();
        var start = DiggerAt(run);
        Tap(run, Key.Right);
        for (int i = 1; i < framesLater; i++) run.e.Step(LevelRun.Frame);
        Tap(run, Key.Down);
        run.Run(1.5f);
        Assert.Equal(start + new Vector3(1, -1, 0), DiggerAt(run));
        Assert.False(run.e.FindObjectOfType<Delve.Player>()!.Moving);
    }

    /// <summary>
    /// A tap of one frame from rest, of one key or of two at once (the sideways one wins). The physics step runs in
    /// five frames of six: the frames waited first put the tap at each place in that round.
    /// </summary>
    public static TheoryData<Key[], int, int, int> TapsFromRest()
    {
        var d = new TheoryData<Key[], int, int, int>();
        foreach (var (keys, dx, dy) in new[] { (new[] { Key.Right }, 1, 0), (new[] { Key.Left }, -1, 0), (new[] { Key.Down }, 0, -1), (new[] { Key.Right, Key.Down }, 1, 0), (new[] { Key.Up, Key.Left }, -1, 0) })
            for (int f = 0; f < 6; f++) d.Add(keys, dx, dy, f);
        return d;
    }

    [Theory]
    [MemberData(nameof(TapsFromRest))]
    public void AOneFrameTapFromRestMakesExactlyOneStep(Key[] keys, int dx, int dy, int framesFirst)
    {
        using var run = new LevelRun("Level1").Playing();
        for (int i = 0; i < framesFirst; i++) run.e.Step(LevelRun.Frame);
        var start = DiggerAt(run);
        Hold(run, keys);
        run.e.Step(LevelRun.Frame);
        Hold(run);
        run.Run(1.5f);
        Assert.Equal(start + new Vector3(dx, dy, 0), DiggerAt(run));
    }

    /// <summary>
    /// One key held all along (into dirt, or up against the sky, where each try is refused) and another tapped for
    /// one frame so many frames later, at each place in a step's fifth of a second: the tapped way is stepped once,
    /// even when a try of the held way comes between the tap and that step.
    /// </summary>
    public static TheoryData<Key, Key, int> TapsOverAHeldKey()
    {
        var d = new TheoryData<Key, Key, int>();
        foreach (var (held, tapped) in new[] { (Key.Down, Key.Right), (Key.Down, Key.Left), (Key.Down, Key.Up), (Key.Up, Key.Down), (Key.Right, Key.Down) })
            for (int f = 1; f <= 12; f++) d.Add(held, tapped, f);
        return d;
    }

    [Theory]
    [MemberData(nameof(TapsOverAHeldKey))]
    public void ATapOverAHeldKeyIsStepped(Key held, Key tapped, int framesLater)
    {
        using var run = new LevelRun("Level1").Playing();
        var moves = new List<Vector3>();
        var cell = DiggerAt(run);
        void Frame()
        {
            run.e.Step(LevelRun.Frame);
            var now = DiggerAt(run);
            var rounded = new Vector3(MathF.Round(now.X), MathF.Round(now.Y), 0);
            if (rounded != cell) moves.Add(rounded - cell);
            cell = rounded;
        }
        Hold(run, held);
        for (int i = 0; i < framesLater; i++) Frame();
        Hold(run, held, tapped);
        Frame();
        Hold(run, held);
        for (int i = 0; i < 60; i++) Frame();
        var way = tapped switch { Key.Right => new Vector3(1, 0, 0), Key.Left => new Vector3(-1, 0, 0), Key.Up => new Vector3(0, 1, 0), _ => new Vector3(0, -1, 0) };
        Assert.True(moves.Contains(way), $"moves: {string.Join(" ", moves)}");
    }

    /// <summary>The level's own on-screen arrows, pressed with the mouse while no key is held, steer as long as they are held.</summary>
    [Theory]
    [InlineData("RightPanel", 1, 0)]
    [InlineData("LeftPanel", -1, 0)]
    [InlineData("DownPanel", 0, -1)]
    public void TheOnScreenArrowsSteerBesideTheKeys(string panel, int dx, int dy)
    {
        using var run = new LevelRun("Level1").Playing();
        var start = DiggerAt(run);
        var at = run.e.FindByName(panel)!.GetComponent<UIRect>()!.ScreenRect.Centre;
        run.e.Input.SetState(new InputState { pointer = at, pointerPresent = true });
        run.e.Step(LevelRun.Frame);
        run.e.Input.SetState(new InputState { pointer = at, pointerPresent = true, pointerDown = true });
        // steps take a fifth of a second: held this long, the second has begun and the third not
        run.Run(0.3f);
        run.e.Input.SetState(new InputState { pointer = at, pointerPresent = true });
        run.Run(1f);
        Assert.Equal(start + new Vector3(2 * dx, 2 * dy, 0), DiggerAt(run));
    }
}
