/*
 * Checks how keys and on-screen controls turn into the digger's direction flags and then into
 * steps on the grid. KeyboardSteeringTests feeds whole input states to a KeyboardSteering
 * component and looks at where the digger ends up. TouchControlTests calls MobileUIControl
 * directly or moves a pointer over panels, then reads the flags, the hz hint and the log. Input
 * set on the engine takes effect only when a frame is stepped, so each change of keys or pointer
 * is followed by a step before anything is asserted.
 */
using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Player;

public class KeyboardSteeringTests
{
    /// <summary>
    /// The default cell lies in the dirt, where the digger has ground under it and does not fall,
    /// so a change of position comes from steering.
    /// </summary>
    private static (PlayField f, Delve.Player p, KeyboardSteering k) Setup(int row = 5, int col = 10)
    {
        var f = new PlayField();
        var k = f.e.CreateObject("keys").AddComponent<KeyboardSteering>();
        var p = f.AddPlayer(row, col);
        k.player = p;
        return (f, p, k);
    }

    /// <summary>
    /// Replaces the whole input state: a key not listed counts as let go, and a call without keys
    /// releases them all. The state then stays until the next call.
    /// </summary>
    private static void Hold(PlayField f, params Key[] keys)
    {
        var s = new InputState();
        foreach (var key in keys) s.Set(key, true);
        f.e.Input.SetState(s);
    }

    /// <summary>
    /// Y grows upwards while rows count downwards, so a down key expects dy -1. The key is down for
    /// one frame only, yet the digger must cover a full cell and then rest, with no second step in
    /// the 60 frames that follow.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, 1, 0)]
    [InlineData(Key.A, -1, 0)]
    [InlineData(Key.PadDown, 0, -1)]
    [InlineData(Key.W, 0, 1)]
    public void ATapOfOneFrameStillMakesOneStep(Key key, int dx, int dy)
    {
        var (f, p, _) = Setup();
        using var _f = f;
        Hold(f, key);
        f.Step();
        Hold(f);
        f.Step(60);
        Assert.Equal(PlayField.Cell(5, 10) + new Vector3(dx, dy, 0), f.PlayerAt);
        Assert.False(p.Moving);
    }

    [Fact]
    public void TheLatestHeldDirectionSteersAndTheEarlierOneTakesOverWhenItIsLetGo()
    {
        var (f, p, _) = Setup(5, 5);
        using var _f = f;
        Hold(f, Key.Right);
        f.Step(2);
        // The step to the right is already under way, so it is finished first: X comes to rest
        // exactly one cell over, and only then does the digger go down.
        Hold(f, Key.Right, Key.Down);
        f.Step(45);
        Assert.Equal(PlayField.Cell(5, 5).X + 1, f.PlayerAt.X);
        Assert.True(f.PlayerAt.Y < PlayField.Cell(6, 5).Y, "down, pressed last, steers although right is held");
        Hold(f, Key.Right);
        // Lets the downward step in progress run out before Y is noted; otherwise its remainder
        // would look like down still steering.
        f.StepUntilIdle();
        float y = f.PlayerAt.Y;
        f.Step(30);
        Assert.Equal(y, f.PlayerAt.Y);
        Assert.True(f.PlayerAt.X > PlayField.Cell(5, 6).X, "right steers again once down is let go");
        Hold(f);
        // Gives the last step time to finish, so that the next 60 frames can show a digger
        // standing still.
        f.Step(60);
        float x = f.PlayerAt.X;
        f.Step(60);
        Assert.Equal(x, f.PlayerAt.X);
        Assert.False(p.Moving);
    }

    [Theory]
    [InlineData(new[] { Key.Right, Key.Up }, 1)]
    [InlineData(new[] { Key.Down, Key.A }, -1)]
    [InlineData(new[] { Key.PadRight, Key.PadDown }, 1)] // a stick pushed diagonally
    [InlineData(new[] { Key.W, Key.S, Key.Left }, -1)]
    public void TwoDirectionsPressedInOneFrameGoSideways(Key[] keys, int dx)
    {
        var (f, p, _) = Setup(5, 10);
        using var _f = f;
        Hold(f, keys);
        f.Step(30);
        Assert.Equal(PlayField.Cell(5, 10).Y, f.PlayerAt.Y);
        // Multiplying by dx lets one check serve both ways: a move of -1 with dx -1 gives 1, so at
        // least a full cell was covered on the wanted side.
        Assert.True((f.PlayerAt.X - PlayField.Cell(5, 10).X) * dx >= 1f, "the sideways key steers");
        Assert.True(p.inputAttempts > 0);
    }

    [Fact]
    public void AHeldKeyTakesOverAgainWhenAnOnScreenControlIsLetGo()
    {
        var (f, p, _) = Setup(5, 10);
        using var _f = f;
        var ui = f.e.CreateObject("ui").AddComponent<MobileUIControl>();
        ui.player = p;
        Hold(f, Key.Right);
        f.Step(2);
        // a finger presses and lets go of an arrow while the key stays down
        ui.MobileMoveLeft();
        f.Step();
        // Stopping clears the direction flags, the keyboard's among them. The right key was never
        // released, so there is no new press to react to, and the steering has to set its flag
        // again from the held state.
        ui.MobileStop();
        f.Step();
        Assert.True(p.rightPressed, "the held key steers again");
        f.StepUntilIdle();
        float x = f.PlayerAt.X;
        f.Step(30);
        Assert.True(f.PlayerAt.X > x, "and the digger goes on to the right");
    }

    [Fact]
    public void ATapAgainstAWallIsForgottenAndDoesNotHoldTheFlag()
    {
        var (f, p, _) = Setup(5, 10);
        using var _f = f;
        // Brick cannot be dug, so the tap can never turn into a step; it has to be dropped within
        // the ten frames instead of waiting for one.
        f.Put(5, 11, 'B');
        Hold(f, Key.Right);
        f.Step();
        Hold(f);
        f.Step(10);
        Assert.False(p.rightPressed);
    }

    /// <summary>
    /// A cavern three cells wide from row 1 to row 12: the digger put in at its top falls all the way, taking no
    /// step of its own, for 97 frames, with the keys given held from the start. A tap of Right or Left made so many
    /// frames into the fall is still made on landing when it came shortly before, and forgotten when it came long
    /// before; the refused try of a held Down on landing does not count as the tap's step.
    /// </summary>
    [Theory]
    [InlineData(new Key[0], Key.Right, 1, 0)]
    [InlineData(new Key[0], Key.Right, 30, 0)]
    [InlineData(new Key[0], Key.Right, 75, 1)]
    [InlineData(new Key[0], Key.Right, 90, 1)]
    [InlineData(new[] { Key.Down }, Key.Right, 90, 1)]
    [InlineData(new[] { Key.Down }, Key.Left, 90, -1)]
    [InlineData(new[] { Key.Down }, Key.Left, 30, 0)]
    public void ATapDuringALongFallIsMadeOnLandingOnlyWhenItCameShortlyBefore(Key[] held, Key tapped, int framesIntoFall, int step)
    {
        var rows = (string[])PlayField.Dirt.Clone();
        // Opens columns 9 to 11, so on landing in column 10 there is a free cell on either side
        // for the tap's step.
        for (int r = 1; r <= 12; r++) rows[r] = "B########...########B";
        using var f = new PlayField(rows);
        // Set before the digger exists, so the held keys are down from the first frame of the
        // fall.
        Hold(f, held);
        var p = f.AddPlayer(1, 10);
        f.e.CreateObject("keys").AddComponent(new KeyboardSteering { player = p });
        f.Step(framesIntoFall);
        Assert.True(f.PlayerAt.Y > PlayField.Cell(12, 10).Y, "still falling when the key is tapped");
        // The tap is added to the held keys for one frame and then taken away alone, so a held
        // Down is never interrupted.
        Hold(f, [.. held, tapped]);
        f.Step();
        Hold(f, held);
        // Even the tap at frame 1 is followed past the landing at frame 97. Tapped at frame 75, 22
        // frames before landing, the step is made and the digger ends in column 11; tapped at 30,
        // 67 frames before, it stays in column 10.
        f.Step(120);
        Assert.Equal(PlayField.Cell(12, 10 + step), f.PlayerAt);
    }

    [Fact]
    public void KeysInAScreenWithoutADiggerDoNothing()
    {
        // Exceptions are rethrown, so a steering component that used its missing digger would fail
        // the test at the step itself.
        using var e = new Engine(1) { RethrowExceptions = true };
        e.CreateObject("keys").AddComponent<KeyboardSteering>();
        var s = new InputState();
        s.Set(Key.Right, true);
        e.Input.SetState(s);
        for (int i = 0; i < 3; i++) e.Step(PlayField.Frame);
        Assert.Equal(0, e.ExceptionCount);
    }

    [Fact]
    public void KeysDoNotSteerWhilePaused()
    {
        var (f, p, _) = Setup();
        using var _f = f;
        Hold(f, Key.Right);
        f.Step();
        f.control.PauseGame();
        f.Step();
        Assert.False(p.rightPressed, "pausing lets go of the held direction");
        // A key newly pressed during the pause must not set its flag either, even when held for
        // ten frames.
        Hold(f, Key.Left);
        f.Step(10);
        Assert.False(p.leftPressed);
        // Let go before play resumes, since a key still held then could rightly steer again and
        // hide a leftover from the pause.
        Hold(f);
        f.Step();
        f.control.UnPauseGame("Play");
        // The step begun before the pause may still finish; after it the digger has to stay put.
        f.StepUntilIdle();
        var at = f.PlayerAt;
        f.Step(60);
        Assert.Equal(at, f.PlayerAt);
    }
}

public class TouchControlTests
{
    /// <summary>
    /// Replaces the whole state, keys included. The pointer counts as present even when it is up,
    /// so it can rest on a control before pressing it.
    /// </summary>
    private static void Pointer(PlayField f, Vector2 at, bool down)
    {
        f.e.Input.SetState(new InputState { pointer = at, pointerPresent = true, pointerDown = down });
    }

    private static Vector2 Centre(PlayField f, string name) => f.e.FindByName(name)!.GetComponent<UIRect>()!.ScreenRect.Centre;

    /// <summary>
    /// Starts log capture, which the panel tests need to find "OnDown", and puts the digger on the
    /// surface. No KeyboardSteering is added, so nothing here sets the flags back from keys.
    /// </summary>
    private static PlayField Scene()
    {
        var f = new PlayField();
        f.e.Log.Capture = new List<string>();
        f.AddPlayer(0, 10);
        return f;
    }

    [Fact]
    public void MobileOperationsSetFlagsThatOnlyStopClears()
    {
        using var f = Scene();
        var ui = f.e.CreateObject("ui").AddComponent<MobileUIControl>();
        var p = f.player!;
        // No digger was assigned, so the component has found it by itself.
        Assert.Same(p, ui.player);
        ui.MobileMoveRight();
        ui.MobileMoveUp();
        Assert.True(p.rightPressed && p.upPressed);
        // No further call is made during this time, yet the digger gets beyond the next column, so
        // the flag outlasts a single step.
        f.StepSeconds(0.6f);
        Assert.True(f.PlayerAt.X > PlayField.Cell(0, 11).X, "right wins over up");
        Assert.Equal(4f, f.PlayerAt.Y);
        ui.MobileStop();
        Assert.False(p.rightPressed || p.leftPressed || p.upPressed || p.downPressed);
    }

    [Fact]
    public void PressingAnOnScreenControlSteersAndLettingGoStops()
    {
        using var f = Scene();
        var e = f.e;
        // the scene's own controls, wired to this digger
        var canvas = e.CreateObject("canvas");
        canvas.AddComponent(new Canvas());
        var controls = canvas.AddComponent(new MobileUIControl());
        controls.player = f.player;
        var go = e.CreateObject("RightPanel", canvas);
        go.AddComponent(new UIRect { anchor = new Vector2(0, 1), pivot = new Vector2(0, 1), position = new Vector2(8, -8), size = new Vector2(28, 28) });
        go.AddComponent(new UIImage());
        // Two components share the panel: DirectionButton sets the digger's flag through the
        // controls, while DownPanel sets the hz hint and logs "OnDown".
        go.AddComponent(new DirectionButton { way = DirectionButton.Way.Right, controls = controls });
        go.AddComponent<DownPanel>();
        var at = Centre(f, "RightPanel");
        // One frame with the pointer up over the panel makes the following frame a fresh press.
        Pointer(f, at, false);
        f.Step();
        Pointer(f, at, true);
        f.Step();
        Assert.True(f.player!.rightPressed);
        Assert.Equal(1f, f.player.hz);
        f.StepSeconds(0.5f);
        Pointer(f, at, false);
        f.Step();
        Assert.False(f.player.rightPressed);
        Assert.Equal(0f, f.player.hz);
        f.StepUntilIdle();
        float x = f.PlayerAt.X;
        f.Step(30);
        Assert.Equal(x, f.PlayerAt.X);
        // Half a second of holding takes the digger from column 10 to at least column 12, so
        // holding repeats the step.
        Assert.True(x >= PlayField.Cell(0, 12).X);
        Assert.Contains("OnDown", e.Log.Capture!);
    }

    [Fact]
    public void DraggingFromOnePanelOntoAnotherClearsThenSetsTheHint()
    {
        using var f = Scene();
        var e = f.e;
        var canvas = e.CreateObject("canvas");
        canvas.AddComponent(new Canvas());
        // The names matter, as DownPanel picks its hint by them: LeftPanel gives -1, RightPanel 1
        // and any other name used here 0. The panels span x 10 to 40, 50 to 80 and 90 to 120, so
        // pointers at 20, 60 and 100 fall inside one each.
        foreach (var (name, x) in new[] { ("LeftPanel", 10f), ("RightPanel", 50f), ("Elsewhere", 90f) })
        {
            var go = e.CreateObject(name, canvas);
            go.AddComponent(new UIRect { anchor = Vector2.Zero, pivot = Vector2.Zero, position = new Vector2(x, 10), size = new Vector2(30, 30) });
            go.AddComponent(new UIImage());
            go.AddComponent<DownPanel>();
        }
        var p = f.player!;
        // the digger's own input step rewrites vert every frame, so hz shows what the panels did
        Pointer(f, new Vector2(20, 20), true);
        f.Step();
        Assert.Equal(-1f, p.hz);
        int downs = e.Log.Capture!.Count(l => l == "OnDown");
        // The pointer stays down while it moves, so entering the next panel must count as a press
        // of its own, adding one "OnDown".
        Pointer(f, new Vector2(60, 20), true);
        f.Step();
        Assert.Equal(1f, p.hz);
        Assert.Equal(downs + 1, e.Log.Capture!.Count(l => l == "OnDown"));
        Pointer(f, new Vector2(100, 20), true);
        f.Step();
        Assert.Equal(0f, p.hz);
        Assert.Equal(downs + 2, e.Log.Capture!.Count(l => l == "OnDown"));
        // Without a DirectionButton no flag is set, and the hint alone does not move the digger.
        Assert.Equal(PlayField.Cell(0, 10), f.PlayerAt);
    }

    [Fact]
    public void TheSceneControlsSitBesideTheGridAndAreLeftOutOfKeyNavigation()
    {
        using var e = new Engine(1) { RethrowExceptions = true };
        e.Build(() => PlayerScene.AddTo(e));
        e.Step(1 / 60f);
        foreach (var name in new[] { "LeftPanel", "RightPanel", "UpPanel", "DownPanel" })
        {
            var go = e.FindByName(name)!;
            var r = go.GetComponent<UIRect>()!.ScreenRect;
            // Left out of navigation, so the arrow keys that steer the digger do not also move a
            // selection across these buttons.
            Assert.False(go.GetComponent<UIButton>()!.navigable);
            // the grid is 21 cells of 16 pixels, centred: x 72 to 408
            Assert.True(r.x + r.w <= 72 || r.x >= 408, name + " lies off the grid");
            Assert.True(r.y + r.h <= 266 && r.y >= 160, name + " sits in the lower half, clear of the display boxes");
        }
        Assert.NotNull(e.FindObjectOfType<KeyboardSteering>());
        // This engine was not asked for autoplay, so the scene must come with the keyboard and
        // without the bot.
        Assert.Null(e.FindObjectOfType<Autopilot>());
    }
}
