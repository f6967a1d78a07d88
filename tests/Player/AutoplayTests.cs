using Delve.Host;
using Xunit.Abstractions;

namespace Delve.Tests.Player;

/// <summary>The autopilot plays whole levels by itself, through the same flags a person sets.</summary>
public class AutoplayTests(ITestOutputHelper output)
{
    /// <summary>Level 1 played by the autopilot from the scene load; the frames it took, the lives lost, the panel.</summary>
    internal static (long frames, int livesLost, bool complete, int stage) PlayLevel(int seed, string scene = "Level1", long limit = 60 * 60 * 8)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "delve-autoplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            using var e = new Engine(seed) { RethrowExceptions = true, DataPath = dataDir };
            GameOptions.Of(e).autoplay = true;
            e.Renderer.Atlas = Art.Atlas;
            GameSetup.RegisterScenes(e);
            if (!e.Scenes.Exists("MainMenu")) e.Scenes.Register("MainMenu", _ => { });
            e.Scenes.LoadSceneNow(scene);
            var gc = e.FindObjectOfType<GameControl>()!;
            int lives = gc.currentLives;
            long f = 0;
            while (f < limit && !(gc.ui.levelCompletedPanel != null && gc.ui.levelCompletedPanel!.ActiveSelf) && gc.currentLives > 0)
            {
                e.Step(1 / 60f);
                f++;
            }
            return (f, lives - gc.currentLives, gc.ui.levelCompletedPanel!.ActiveSelf, gc.stageCount);
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ClearsAllThreeStagesOfLevelOne(int seed)
    {
        var (frames, livesLost, complete, stage) = PlayLevel(seed);
        output.WriteLine($"seed {seed}: {frames} frames, {livesLost} lives lost");
        Assert.True(complete, $"seed {seed}: stopped in stage {stage} after {frames} frames with {livesLost} lives lost");
        Assert.Equal(2, stage);
    }

    [Fact]
    public void SeesAJewelWhoseStepInEndsInACellAlreadyReached()
    {
        // the last jewel of Level1's first stage on seed 29 is entered only by steps that fall on into a cell
        // reached another way; a bot blind to it stood on the surface until the demon came, clearing in 123 s
        var (frames, livesLost, complete, _) = PlayLevel(29, limit: 60 * 80);
        Assert.True(complete, $"not cleared in {frames / 60} s");
        Assert.Equal(0, livesLost);
    }
}

public class AutopilotTests
{
    private static (PlayField f, Autopilot bot) Field(params (int r, int c, char ch)[] cells)
    {
        var f = new PlayField();
        foreach (var (r, c, ch) in cells) f.Put(r, c, ch);
        f.AddPlayer(0, 4);
        var bot = f.e.CreateObject("bot").AddComponent(new Autopilot { player = f.player });
        return (f, bot);
    }

    /// <summary>The autopilot set to play the field until it has taken one jewel, which it must within <paramref name="seconds"/>.</summary>
    private static void FetchOne(PlayField f, int seconds)
    {
        f.e.CreateObject("bot").AddComponent(new Autopilot { player = f.player });
        for (int frames = 0; f.control.collectables == 0 && frames < 60 * seconds; frames++) f.Step();
        Assert.Equal(1, f.control.collectables);
    }

    [Fact]
    public void TakesAJewelUnderARockFromTheSideAndIsGoneBeforeTheRockComesDown()
    {
        // the only jewel lies right under a loose rock
        var (f, _) = Field((3, 10, 'R'), (4, 10, 'J'));
        using var _f = f;
        var rock = f.Tile(3, 10)!;
        int frames = 0;
        while (f.control.collectables == 0 && frames < 60 * 30) { f.Step(); frames++; }
        Assert.Equal(1, f.control.collectables);
        f.StepSeconds(2f);
        Assert.Equal(3, f.control.currentLives);
        Assert.True(rock.transform.position.Y < PlayField.Cell(3, 10).Y, "the rock dropped into the jewel's cell");
        // it came in sideways: the cell above the jewel, under the rock, was never dug from below
        Assert.NotEqual(PlayField.Cell(5, 10).X, f.PlayerAt.X);
    }

    [Fact]
    public void DropsTheRockThatShutsItInAPitAndClimbsOut()
    {
        // a brick box whose only way up, the shaft at column 10, is shut by a rock resting on the dirt below it
        var map = (string[])PlayField.Dirt.Clone();
        map[8] = "B#######BB#BBB######B";
        map[9] = "B#######B##..B######B";
        map[10] = "B#######B####B######B";
        map[11] = "B#######BBBBBB######B";
        using var f = new PlayField(map);
        f.Put(9, 10, 'R');
        f.Put(3, 16, 'J');
        f.AddPlayer(9, 12);
        FetchOne(f, 30);
        Assert.Equal(3, f.control.currentLives);
        Assert.Equal("Rock", f.Tag(10, 10));
    }

    /// <summary>
    /// Two ways to a jewel as short as each other, one of which digs open a hole no cell of which can be climbed out
    /// of: the shaft from the surface (its column and last row), the rows below it, the jewel, the digger, and the
    /// cell the careful way leaves as dirt.
    /// </summary>
    public static TheoryData<string, (int col, int to), string[], (int, int), (int, int), (int, int)> HolesItKeepsShut => new()
    {
        // a tunnel under the surface and the digger one cell below its far end; dug right-then-down the hole is two
        // wide under the open tunnel and the game turns back every climb out of it
        { "widened foot of a way up", (14, 4), new[] { "B#########.....#####B", "B#########.#########B" }, (7, 11), (6, 10), (6, 11) },
        // a tunnel with a pocket dug below it: digging down beside the pocket leaves a square of four open cells
        { "square of four", (9, 5), new[] { "B########...########B", "B#########.#########B" }, (8, 11), (6, 11), (7, 11) },
    };

    [Theory]
    [MemberData(nameof(HolesItKeepsShut))]
    public void DoesNotDigOpenAHoleThatCannotBeClimbedWhenAnotherWayIsAsShort(string hole, (int col, int to) shaft, string[] below,
        (int r, int c) jewel, (int r, int c) digger, (int r, int c) staysDirt)
    {
        var map = (string[])PlayField.Dirt.Clone();
        for (int r = 1; r <= shaft.to; r++) map[r] = map[r][..shaft.col] + "." + map[r][(shaft.col + 1)..];
        for (int i = 0; i < below.Length; i++) map[shaft.to + 1 + i] = below[i];
        using var f = new PlayField(map);
        f.Put(jewel.r, jewel.c, 'J');
        f.AddPlayer(digger.r, digger.c);
        FetchOne(f, 10);
        Assert.True(f.Tag(staysDirt.r, staysDirt.c) == "Dirt", $"{hole}: dug open ({staysDirt.r}, {staysDirt.c})");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeavesForLaterAJewelWhoseOnlyWayBackAFallingRockWouldShut(bool rock)
    {
        // a tunnel under the surface, its shaft at column 14, and a brick pocket hanging from it at column 8 under
        // a rock that rests on the dirt above the tunnel: one dig there and the rock drops into the pocket's mouth.
        // The pocket's jewel is four steps off, the open dirt's five: the nearer one waits, unless no rock hangs there
        var map = (string[])PlayField.Dirt.Clone();
        for (int r = 1; r <= 4; r++) map[r] = map[r][..14] + "." + map[r][15..];
        map[5] = "B###.............###B";
        map[6] = "B######B#B##########B";
        map[7] = "B######B#B##########B";
        map[8] = "B######BBB##########B";
        using var f = new PlayField(map);
        if (rock) f.Put(3, 8, 'R');
        f.Put(7, 8, 'J');
        f.Put(7, 13, 'J');
        f.AddPlayer(5, 10);
        FetchOne(f, 10);
        Assert.Equal("Jewel", f.Tag(7, rock ? 8 : 13));
    }

    [Fact]
    public void CollectsEveryJewelOfAFieldAndNeverWalksUnderARock()
    {
        var (f, _) = Field((2, 6, 'R'), (3, 6, 'J'), (6, 15, 'J'), (9, 3, 'J'), (5, 12, 'R'), (11, 12, 'J'), (4, 17, 'R'));
        using var _f = f;
        int frames = 0, underRock = 0, longest = 0;
        while (f.control.collectables < 4 && frames < 60 * 60)
        {
            f.Step();
            frames++;
            var at = f.PlayerAt;
            bool below = f.tiles.GetTag(new System.Numerics.Vector2(at.X, at.Y + 1f)) == "Rock";
            underRock = below ? underRock + 1 : 0;
            longest = Math.Max(longest, underRock);
        }
        Assert.Equal(4, f.control.collectables);
        Assert.Equal(3, f.control.currentLives);
        // passing under a rock on the way to the jewel below it takes one step in and one out, no more
        Assert.InRange(longest, 0, 30);
    }
}
