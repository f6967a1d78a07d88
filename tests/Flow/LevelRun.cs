using Delve.Host;

namespace Delve.Tests.Flow;

/// <summary>A level scene running in a real engine, stepped at 60 frames a second, with its log captured.</summary>
internal sealed class LevelRun : IDisposable
{
    public const float Frame = 1 / 60f;
    public readonly Engine e;
    public readonly List<string> log = new();
    public readonly List<string> scenesLoaded = new();
    private readonly string dataDir;

    /// <param name="enemies">Leave the scheduler's enemies out, so that only the test costs lives.</param>
    public LevelRun(string scene = "Level7", int seed = 1, Action<Engine>? before = null, bool enemies = false)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "delve-flow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        e = new Engine(seed) { RethrowExceptions = true, DataPath = dataDir };
        e.Log.Capture = log;
        e.Renderer.Atlas = Art.Atlas;
        LevelScenes.Register(e);
        if (!e.Scenes.Exists("MainMenu")) e.Scenes.Register("MainMenu", _ => { });
        e.Scenes.sceneLoaded += scenesLoaded.Add;
        before?.Invoke(e);
        e.Scenes.LoadSceneNow(scene);
        // before the first stage starts, so the scheduler never places one
        if (e.FindObjectOfType<GameControl>() is { } gc) gc.spawnEnemies = enemies;
    }

    public GameControl gc => e.FindObjectOfType<GameControl>() ?? throw new InvalidOperationException("no controller in " + e.Scenes.ActiveScene);
    public UI ui => gc.ui;

    /// <summary>Steps whole frames until about <paramref name="seconds"/> of frame time have passed.</summary>
    public void Run(float seconds)
    {
        int n = Math.Max(1, (int)MathF.Round(seconds / Frame));
        for (int i = 0; i < n; i++) e.Step(Frame);
    }

    /// <summary>Past the intro: stage 0 is in play.</summary>
    public LevelRun Playing()
    {
        Run(GameControl.IntroSeconds + 0.1f);
        return this;
    }

    /// <summary>Takes the last life and waits until the game-over panel is up.</summary>
    public GameObject LoseTheLastLife()
    {
        var c = gc;
        c.currentLives = 1;
        c.TakeLive();
        Run(c.respawnTime + GameControl.GameOverSeconds + 0.1f);
        Assert.True(ui.gameOverPanel!.ActiveSelf);
        return ui.gameOverPanel!;
    }

    /// <summary>Takes a life and gives how far the camera strays from <paramref name="rest"/> over the next 20 frames.</summary>
    public float ShakeOfALostLife(out System.Numerics.Vector3 rest)
    {
        var cam = e.Renderer.MainCamera!.transform;
        rest = cam.position;
        gc.TakeLive();
        float most = 0f;
        for (int i = 0; i < 20; i++)
        {
            e.Step(Frame);
            most = MathF.Max(most, System.Numerics.Vector3.Distance(cam.position, rest));
        }
        return most;
    }

    public static string? Shown(UIImage? img) => img == null ? null : img!.Shown?.name;

    public string ScoreShown => Digits(ui.scoreDigits);
    public string LevelShown => Digits(ui.highLevelImage, ui.lowLevelImage);
    public string HoldingShown => Digits(ui.highHoldingImage, ui.lowHoldingImage);

    /// <summary>The digits the images show, read back from their sprite names.</summary>
    public static string Digits(params UIImage?[] images)
    {
        var s = new System.Text.StringBuilder();
        foreach (var i in images)
        {
            var n = Shown(i) ?? "?";
            s.Append(n.StartsWith("hud_digit_", StringComparison.Ordinal) ? n["hud_digit_".Length..] : "?");
        }
        return s.ToString();
    }

    public string LivesShown => $"{Flag(ui.live0)}{Flag(ui.live1)}{Flag(ui.live2)}";
    private static char Flag(UIImage? i) => i != null && i!.gameObject.ActiveSelf ? '1' : '0';

    /// <summary>Which stage marker is shown: "0", "1", "2", "" for none, or several.</summary>
    public string MarkerShown =>
        (ui.enemySprite0!.ActiveSelf ? "0" : "") + (ui.enemySprite1!.ActiveSelf ? "1" : "") + (ui.enemySprite2!.ActiveSelf ? "2" : "");

    public SpriteRenderer SkyFlash => gc.skyFlash!.GetComponent<SpriteRenderer>()!;

    /// <summary>The button on a panel whose label reads <paramref name="label"/>.</summary>
    public static UIButton Button(GameObject panel, string label)
    {
        var found = FindButton(panel, label);
        return found ?? throw new InvalidOperationException($"no button \"{label}\" on {panel.name}");
    }

    private static UIButton? FindButton(GameObject go, string label)
    {
        var b = go.GetComponent<UIButton>();
        if (b is not null)
            foreach (var c in go.Children)
                if (c.GetComponent<UIText>() is { } t && t.text == label) return b;
        foreach (var c in go.Children)
            if (FindButton(c, label) is { } r) return r;
        return null;
    }

    public void Dispose()
    {
        e.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
