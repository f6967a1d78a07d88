using System.Numerics;
using Delve.Host;
using Delve.Tests.Player;

namespace Delve.Tests.Hazards;

[Collection("Game")]
public class RockTests
{
    private static int RockRow(PlayField f, int col)
    {
        for (int r = 0; r < 14; r++) if (f.Tag(r, col) == "Rock") return r;
        return -1;
    }

    [Fact]
    public void TheStartDelayRunsInRealTimeWhileTheStepWaitsForTheClock()
    {
        using var f = new PlayField(sound: true);
        var rock = f.Put(3, 10, 'R')!;
        f.Step();
        f.e.Time.timeScale = 0f;
        f.Open(4, 10);
        f.StepSeconds(PlayField.RockDelay - 0.1f);
        Assert.Equal(0, f.Sounds(SoundBank.RockStartDropping));
        f.StepSeconds(0.2f);
        Assert.Equal(1, f.Sounds(SoundBank.RockStartDropping));
        // the cell it is about to leave already shows the hole
        Assert.Equal("rockHoleAnimation", f.tiles.BackgroundAt(3, 10)!.name);
        Assert.Equal("excavatedBlank", f.tiles.ForegroundAt(3, 10)!.name);
        Assert.Contains("Rock replacement tag = Dirt", f.log);
        f.StepSeconds(2f);
        Assert.Equal(PlayField.Cell(3, 10), rock.transform.position);
        f.e.Time.timeScale = 1f;
        f.StepSeconds(PlayField.RockStep + 0.1f);
        Assert.Equal(PlayField.Cell(4, 10), rock.transform.position);
    }

    [Fact]
    public void AFallDownThreeOpenCellsTakesThreeStepsWithOneStartTwoDropsAndOneLanding()
    {
        using var f = new PlayField(sound: true);
        var rock = f.Put(3, 10, 'R')!;
        f.Step();
        f.Open(4, 10);
        f.Open(5, 10);
        f.Open(6, 10);
        int frames = 0;
        while (f.Sounds(SoundBank.RockLanded) == 0 && frames < 600) { f.Step(); frames++; }
        // the delay, then three steps of a quarter second with a frame or two between them
        float expected = PlayField.RockDelay + 3 * PlayField.RockStep;
        Assert.InRange(frames * PlayField.Frame, expected, expected + 0.15f);
        Assert.Equal(1, f.Sounds(SoundBank.RockStartDropping));
        Assert.Equal(2, f.Sounds(SoundBank.RockDropping));
        Assert.Equal(1, f.Sounds(SoundBank.RockLanded));
        Assert.Equal(PlayField.Cell(6, 10), rock.transform.position);
        Assert.Equal(6, RockRow(f, 10));
        Assert.Equal(rock, f.Tile(6, 10));
        Assert.Equal(new[] { "Empty", "Empty", "Empty" }, new[] { f.Tag(3, 10), f.Tag(4, 10), f.Tag(5, 10) });
        Assert.Equal("rockHoleAnimation", f.tiles.BackgroundAt(3, 10)!.name);
        Assert.Null(f.tiles.BackgroundAt(6, 10));
        f.StepSeconds(2f);
        Assert.Equal(1, f.Sounds(SoundBank.RockLanded));
    }

    [Fact]
    public void ARockWhoseHoleIsRefilledDuringTheDelayIsGoneAndLeavesItsCellOpen()
    {
        using var f = new PlayField(sound: true);
        var rock = f.Put(3, 10, 'R')!;
        f.Step();
        f.Open(4, 10);
        f.StepSeconds(PlayField.RockDelay / 2);
        f.Refill(4, 10);
        f.StepSeconds(PlayField.RockDelay);
        Assert.True(rock.IsDestroyed);
        Assert.Equal("Empty", f.Tag(3, 10));
        Assert.Equal("Dirt", f.Tag(4, 10));
        Assert.Equal(1, f.Sounds(SoundBank.RockStartDropping));
        Assert.Equal(1, f.Sounds(SoundBank.RockLanded));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 3)]
    public void AFallingRockCrushesTheDiggerOnlyWhileTheStageIsInPlay(bool active, int livesAfter)
    {
        using var f = new PlayField();
        f.Put(2, 10, 'R');
        f.Open(3, 10);
        f.Open(1, 10);
        f.AddPlayer(3, 10);
        f.control.isActive = active;
        Assert.Equal(3, f.control.currentLives);
        f.StepSeconds(PlayField.RockDelay + PlayField.RockStep);
        Assert.Equal(livesAfter, f.control.currentLives);
    }

    [Fact]
    public void AResistingRockStaysPut()
    {
        using var f = new PlayField(sound: true);
        var rock = f.Put(3, 10, 'R')!;
        f.StepSeconds(2f);
        Assert.Equal(PlayField.Cell(3, 10), rock.transform.position);
        Assert.Equal("dirt1Obj", f.tiles.BackgroundAt(3, 10)!.name);
        Assert.Equal(rock, f.Tile(3, 10));
        Assert.Equal(0, f.Sounds(SoundBank.RockStartDropping));
    }

    [Fact]
    public void RockSupportRemovesWhateverTouchesIt()
    {
        using var e = new Engine(1) { RethrowExceptions = true };
        e.Log.Capture = new List<string>();
        var support = e.CreateObject("support");
        support.AddComponent(new Collider2D { size = Vector2.One });
        support.AddComponent<RockSupport>();
        var visitor = e.CreateObject("visitor");
        visitor.transform.position = new Vector3(3, 0, 0);
        visitor.AddComponent<Rigidbody2D>();
        visitor.AddComponent(new Collider2D { size = Vector2.One });
        e.Step(1 / 60f);
        Assert.False(visitor.IsDestroyed);
        visitor.transform.position = new Vector3(0.5f, 0, 0);
        for (int i = 0; i < 3; i++) e.Step(1 / 60f);
        Assert.True(visitor.IsDestroyed);
        Assert.Contains("Rock visitor (Collider2D)", e.Log.Capture);
    }
}
