using Delve.Host;
using Xunit.Abstractions;

namespace Delve.Tests.Player;

/// <summary>The autopilot plays whole levels by itself, through the same flags a person sets.</summary>
[Collection("Game")]
public class AutoplayTests(ITestOutputHelper output)
{
    /// <summary>Level 1 played by the autopilot from the scene load; the frames it took, the lives lost, the panel.</summary>
    internal static (long frames, int livesLost, bool complete, int stage) PlayLevel(int seed, string scene = "Level1", long limit = 60 * 60 * 8)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "delve-autoplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        PlayerScene.AutoplayRequested = true;
        try
        {
            using var e = new Engine(seed) { RethrowExceptions = true, DataPath = dataDir };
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
            PlayerScene.AutoplayRequested = false;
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
}
