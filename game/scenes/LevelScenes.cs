using System.Numerics;
using Delve.Host;
using static Delve.TextColours;

namespace Delve;

/// <summary>
/// The level scenes, one for each row of the level table ("Level" followed by its number): the camera, the sky, the controller with
/// its heads-up display and panels, and the slots where the other subsystems add their parts.
/// </summary>
public static class LevelScenes
{
    // The 480 x 270 picture at 16 pixels a unit is 30 x 16.875 units. The 21 x 14 grid (336 x 224 pixels) sits
    // centred sideways with 72 pixels on each side for the display, its bottom row 4 pixels above the lower
    // edge, and 42 pixels of sky above the surface row.
    public const float CameraX = 0f;
    public const float CameraY = -1.3125f;
    public const float OrthographicSize = 270f / 16f / 2f;
    /// <summary>The whole grid is always in view, so the camera has no room to follow.</summary>
    public const float CameraXLimit = 0f;
    public const float CameraSmoothing = 5f;
    public const int MaxLives = 3;

    public const int GridLeft = 72, GridRight = 408, GridTop = 42, GridBottom = 266;
    public const int GridCentreX = (GridLeft + GridRight) / 2, GridCentreY = (GridTop + GridBottom) / 2;

    public static void Register(Engine e)
    {
        foreach (var row in LevelTable.Rows)
        {
            var settings = row;
            e.Scenes.Register(SceneName(settings.level), engine => Build(engine, settings));
        }
    }

    public static string SceneName(int level) => "Level" + level;

    /// <param name="definition">Makes the level's definition; the numbered level of <paramref name="s"/> when null.</param>
    public static void Build(Engine e, LevelSettings s, Func<Level>? definition = null)
    {
        e.Build(() =>
        {
            e.UI.Font ??= GameFont.Font;

            // the singletons come first: the controller reads the save record as it wakes
            PersistenceScene.AddTo(e);
            AudioScene.AddTo(e);
            AdsScene.AddTo(e);

            var camera = AddCamera(e);
            var flash = AddSky(e);

            if (definition is null) WorldScene.AddLevel(e, s);
            else WorldScene.AddLevel(e, definition(), s);

            AddController(e, s, flash);

            // ---- scene parts added by other subsystems
            PlayerScene.AddTo(e);
            // touch controls:  added with the player
            EnemyScene.AddTo(e);
            // a custom level places its own cast
            if (s.kind != LevelKind.Custom) CastScene.AddTo(e, s.cast, s.WormPace, s.Digger2Pace);
            // ---- end of the parts added by other subsystems

            camera.playerTarget = FindTagged(e, TileTags.Player);
        });
    }

    private static GameObject? FindTagged(Engine e, string tag)
    {
        var all = e.Objects;
        for (int i = 0; i < all.Count; i++)
            if (!all[i].IsDying && all[i].CompareTag(tag)) return all[i];
        return null;
    }

    // ------------------------------------------------------------------ world

    private static CameraControl AddCamera(Engine e)
    {
        var go = e.CreateObject("Main Camera");
        go.transform.position = new Vector3(CameraX, CameraY, -10f);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = OrthographicSize;
        cam.backgroundColor = Palette.Get('i');
        go.AddComponent<CameraShake>();
        var cc = go.AddComponent<CameraControl>();
        cc.xLimit = CameraXLimit;
        cc.smoothingTime = CameraSmoothing;
        return cc;
    }


    /// <summary>The ground line: the lower edge of the surface row, the top of the dirt.</summary>
    public const float GroundY = 3.5f;

    /// <summary>The sky down to the ground under the surface row, some clouds, the grass along the ground, and
    /// the white sheet that flashes over it all when jewels are banked.</summary>
    private static GameObject AddSky(Engine e)
    {
        var sky = e.CreateObject("Sky");
        var skySprite = Art.Get("hud_sky");
        float skyY = GroundY + skySprite.height / 32f;
        for (int x = -15; x <= 15; x++)
        {
            var cell = e.CreateObject("SkyCell", sky);
            cell.transform.position = new Vector3(x, skyY, 0f);
            var r = cell.AddComponent<SpriteRenderer>();
            r.sprite = skySprite;
            r.sortingLayer = DrawLayers.Sky;
        }
        var cloud = Art.Get("hud_cloud");
        foreach (var (cx, cy) in new[] { (-12.5f, 6.6f), (-3f, 6.9f), (5.5f, 6.3f), (13f, 6.75f) })
        {
            var c = e.CreateObject("Cloud", sky);
            c.transform.position = new Vector3(cx, cy, 0f);
            var r = c.AddComponent<SpriteRenderer>();
            r.sprite = cloud;
            r.sortingLayer = DrawLayers.Sky;
            r.sortingOrder = 1;
        }
        var grass = Art.Frames("world-grass");
        var edge = sky.AddComponent<SurfaceEdge>();
        edge.tufts = new SpriteRenderer?[31];
        for (int x = -15; x <= 15; x++)
        {
            var tuft = e.CreateObject("Grass", sky);
            tuft.transform.position = new Vector3(x, GroundY, 0f);
            var r = tuft.AddComponent<SpriteRenderer>();
            // a fixed scatter of the two tufts, so the edge does not repeat cell by cell
            r.sprite = grass[((x + 15) * 7 + 3) % 5 < 2 ? 1 : 0];
            r.sortingLayer = DrawLayers.Sky;
            r.sortingOrder = 2;
            edge.tufts[x + 15] = r;
        }
        var flash = e.CreateObject("SkyFlash", sky);
        flash.transform.position = new Vector3(0f, GroundY + 2f, 0f);
        flash.transform.localScale = new Vector3(31f, 4f, 1f);
        var fr = flash.AddComponent<SpriteRenderer>();
        fr.sprite = Art.Get("flash");
        fr.color = Color.Clear;
        fr.sortingLayer = DrawLayers.Sky;
        fr.sortingOrder = 3;
        return flash;
    }

    // ------------------------------------------------------------------ controller and display

    private static GameControl AddController(Engine e, LevelSettings s, GameObject flash)
    {
        var go = e.CreateObject("GameControl");
        var gc = go.AddComponent<GameControl>();
        gc.maxLives = MaxLives;
        gc.maxStageCount = s.maxStageCount;
        gc.bonusMultiplier = s.bonusMultiplier;
        gc.respawnTime = s.respawnTime;
        gc.skyFlash = flash;
        gc.playerDeathExplosion = FeelScene.deathBurst;
        gc.diamondExplosion = PlayerScene.diamondExplosion;
        gc.enemyDeathExplosion = EnemyScene.enemyDeathExplosion;
        var ui = gc.ui;
        for (int i = 0; i < 10; i++) ui.numerals[i] = Art.Get("hud_digit_" + i);

        var hud = e.CreateObject("HUD");
        hud.AddComponent<Canvas>().sortingOrder = 0;

        // left column: score, level, holding
        var scoreBox = Widgets.Box(e, hud, "ScoreBox", 4, 62, 64, 36);
        Widgets.Label(e, scoreBox, "SCORE", 0, 5, 64, Gold);
        ui.scoreDigits = Widgets.Digits(e, scoreBox, ui.numerals, ScoreTable.Digits, 32, 17);

        var levelBox = Widgets.Box(e, hud, "LevelBox", 4, 102, 64, 36);
        Widgets.Label(e, levelBox, "LEVEL", 0, 5, 64, Gold);
        var lv = Widgets.Digits(e, levelBox, ui.numerals, 2, 32, 17);
        (ui.highLevelImage, ui.lowLevelImage) = (lv[0], lv[1]);

        var holdBox = Widgets.Box(e, hud, "HoldBox", 4, 142, 64, 36);
        Widgets.Label(e, holdBox, "HOLDING", 0, 5, 64, Gold);
        int hx = s.bonusMultiplier > 1 ? 24 : 32;
        var hold = Widgets.Digits(e, holdBox, ui.numerals, 2, hx, 17);
        (ui.highHoldingImage, ui.lowHoldingImage) = (hold[0], hold[1]);
        if (s.bonusMultiplier > 1) Widgets.Label(e, holdBox, "*" + s.bonusMultiplier, 46, 22, 14, Gold, 0f);

        // right column: lives and the stage's enemy
        var livesBox = Widgets.Box(e, hud, "LivesBox", 412, 62, 64, 36);
        Widgets.Label(e, livesBox, "LIVES", 0, 5, 64, Gold);
        var heart = Art.Get("hud_life");
        var socket = Art.Get("hud_life_empty");
        var lives = new UIImage[3];
        for (int i = 0; i < 3; i++)
        {
            // a lost life leaves its socket, so the row always reads as so many out of three
            Widgets.Image(e, livesBox, "LifeSocket" + i, socket, 11 + i * 15, 18, socket.width, socket.height);
            lives[i] = Widgets.Image(e, livesBox, "Life" + i, heart, 11 + i * 15, 18, heart.width, heart.height);
        }
        (ui.live0, ui.live1, ui.live2) = (lives[0], lives[1], lives[2]);

        var stageBox = Widgets.Box(e, hud, "StageBox", 412, 102, 64, 50);
        Widgets.Label(e, stageBox, "ENEMY", 0, 5, 64, Gold);
        ui.enemySprite0 = Widgets.Image(e, stageBox, "StageMarker0", Art.Get("hud_stage_0"), 24, 16, 16, 16).gameObject;
        ui.enemySprite1 = Widgets.Image(e, stageBox, "StageMarker1", Art.Get("hud_stage_1"), 24, 16, 16, 16).gameObject;
        ui.enemySprite2 = Widgets.Image(e, stageBox, "StageMarker2", Art.Get("hud_stage_2"), 24, 16, 16, 16).gameObject;
        // which stage of how many, under its enemy
        var stageCounter = Widgets.Label(e, stageBox, "", 0, 36, 64, Dim);

        var hint = Widgets.Box(e, hud, "HintBox", 412, 238, 64, 28);
        Widgets.Label(e, hint, "ESC", 0, 5, 64, Gold);
        Widgets.Label(e, hint, "PAUSE", 0, 16, 64, Dim);

        // the pause button, in the sky at the top right
        var pause = Widgets.Image(e, hud, "PauseButton", Art.Get("hud_pause"), 480 - 24, 12, 18, 18);
        var pb = pause.gameObject.AddComponent<UIButton>();
        pb.navigable = false;
        pb.onClick.Add(gc.PauseGame);
        pause.gameObject.AddComponent<PauseButton>();
        ui.pauseButton = pause.gameObject;

        // the level's moments: points rising over the field, the banner after a cleared stage
        var feedback = hud.AddComponent<LevelFeedback>();
        feedback.gameControl = gc;
        feedback.stageCounter = stageCounter;
        feedback.jewelColour = Light;
        feedback.bankColour = Gold;
        feedback.popups = FeelScene.AddPopups(e, hud);
        (feedback.banner, feedback.bannerTitle, feedback.bannerLine) = LevelPanels.StageBanner(e, hud);
        feedback.banner.SetActive(false);
        gc.feedback = feedback;

        // panels over the play field
        var panels = e.CreateObject("Panels");
        panels.AddComponent<Canvas>().sortingOrder = 10;
        ui.introPanel = LevelPanels.Intro(e, panels, ui.numerals, s.level);
        ui.pausePanel = LevelPanels.Pause(e, panels);
        ui.levelCompletedPanel = LevelPanels.LevelCompleted(e, panels, s.level);
        ui.gameOverPanel = LevelPanels.GameOver(e, panels, ui.numerals);
        Widgets.Cursor(e, panels);
        ui.introPanel.SetActive(false);
        ui.pausePanel.SetActive(false);
        ui.levelCompletedPanel.SetActive(false);
        ui.gameOverPanel.SetActive(false);
        return gc;
    }
}

/// <summary>The in-level panels, laid out over the play field.</summary>
internal static class LevelPanels
{
    private const int CentreX = LevelScenes.GridCentreX, CentreY = LevelScenes.GridCentreY;

    /// <summary>The one word every panel uses for playing the level again from its start.</summary>
    public const string ReplayLabel = "REPLAY";

    public static GameObject Intro(Engine e, GameObject canvas, Sprite?[] numerals, int level)
    {
        var box = Widgets.Box(e, canvas, "IntroPanel", CentreX - 60, CentreY - 26, 120, 52);
        // "LEVEL" (29 pixels), a gap, then the two digits (19 pixels), centred together
        Widgets.Label(e, box, "LEVEL", 33, 12, 29, Gold, 0f);
        var d = Widgets.Digits(e, box, numerals, 2, 77.5f, 9);
        GameControl.ShowNumber(level, d[0], d[1], numerals);
        Widgets.Label(e, box, "GET READY!", 0, 34, 120, Light);
        return box;
    }

    /// <summary>A band across the grid that reads while the controller waits after a cleared stage.</summary>
    public static (GameObject band, UIText title, UIText line) StageBanner(Engine e, GameObject canvas)
    {
        const int w = LevelScenes.GridRight - LevelScenes.GridLeft, h = 44;
        var band = Widgets.Box(e, canvas, "StageBanner", LevelScenes.GridLeft, CentreY - h / 2, w, h);
        var title = Widgets.Label(e, band, "", 0, 8, w, Gold, scale: 2);
        var line = Widgets.Label(e, band, "", 0, 29, w, Light);
        return (band, title, line);
    }

    public static GameObject Pause(Engine e, GameObject canvas)
    {
        var root = Widgets.Backdrop(e, canvas, "PausePanel");
        var gp = root.AddComponent<GamePaused>();
        const int w = 112, h = 132;
        var box = Widgets.Box(e, root, "PauseBox", CentreX - w / 2, CentreY - h / 2, w, h);
        Widgets.Label(e, box, "PAUSED", 0, 8, w, Gold, scale: 2);
        float bx = (w - Widgets.ButtonWidth) / 2;
        gp.firstButton = Widgets.Button(e, box, "PlayButton", "PLAY", bx, 32, gp.ResumeGame).button;
        Widgets.Button(e, box, "ReplayButton", ReplayLabel, bx, 56, gp.RedoLevel);
        Widgets.Button(e, box, "MenuButton", "MAIN MENU", bx, 80, gp.MainMenu);
        var options = OptionsScene.AddTo(e, root);
        options.opener = Widgets.Button(e, box, "OptionsButton", "OPTIONS", bx, 104, options.Open).button;
        return root;
    }

    public static GameObject LevelCompleted(Engine e, GameObject canvas, int level)
    {
        var root = Widgets.Backdrop(e, canvas, "LevelCompletePanel");
        var lc = root.AddComponent<LevelComplete>();
        const int w = 184, h = 120;
        var box = Widgets.Box(e, root, "LevelCompleteBox", CentreX - w / 2, CentreY - h / 2, w, h);
        Widgets.Label(e, box, "LEVEL " + level.ToString("00"), 0, 8, w, Light);
        Widgets.Label(e, box, "CLEARED!", 0, 19, w, Gold, scale: 2);
        Widgets.Label(e, box, "LEVEL " + (level + 1).ToString("00") + " IS OPEN", 0, 38, w, Light);
        // two columns of wide buttons, 8 pixels apart and from the box's sides
        float left = 8, right = w - 8 - Widgets.WideButtonWidth;
        lc.firstButton = Widgets.Button(e, box, "NextButton", "NEXT LEVEL", left, 54, lc.NextLevel, wide: true).button;
        Widgets.Button(e, box, "ReplayButton", ReplayLabel, right, 54, lc.RedoLevel, wide: true);
        var save = Widgets.Button(e, box, "SaveButton", "SAVE", left, 78, lc.SaveCurrentStateForResuming, wide: true);
        lc.saveLabel = save.label;
        Widgets.Button(e, box, "MenuButton", "MAIN MENU", right, 78, lc.MainMenu, wide: true);
        lc.saveCaption = Widgets.Label(e, box, LevelComplete.SaveHint, 0, 104, w, Dim);
        ReplayHooks.AddToPanel(e, root, CentreX - Widgets.ButtonWidth / 2, CentreY + h / 2 + 4);
        return root;
    }

    public static GameObject GameOver(Engine e, GameObject canvas, Sprite?[] numerals)
    {
        var root = Widgets.Backdrop(e, canvas, "GameOverPanel");
        var go = root.AddComponent<GameOverPanel>();
        const int w = 152, h = 116;
        var box = Widgets.Box(e, root, "GameOverBox", CentreX - w / 2, CentreY - h / 2, w, h);
        Widgets.Label(e, box, "GAME OVER", 0, 9, w, Gold, scale: 2);
        Widgets.Label(e, box, "SCORE", 24, 36, 40, Light, 0f);
        go.scoreDigits = Widgets.Digits(e, box, numerals, ScoreTable.Digits, 104, 33);
        Widgets.Label(e, box, "BEST", 24, 56, 40, Light, 0f);
        go.bestDigits = Widgets.Digits(e, box, numerals, ScoreTable.Digits, 104, 53);
        go.newBestLabel = Widgets.Label(e, box, "NEW BEST!", 0, 72, w, Gold).gameObject;
        go.newBestLabel.SetActive(false);
        float gap = (w - 2 * Widgets.ButtonWidth) / 3f;
        go.firstButton = Widgets.Button(e, box, "ReplayButton", ReplayLabel, MathF.Round(gap), 88, go.RedoLevel).button;
        Widgets.Button(e, box, "MenuButton", "MAIN MENU", MathF.Round(2 * gap + Widgets.ButtonWidth), 88, go.ShowMainMenu);
        ReplayHooks.AddToPanel(e, root, CentreX - Widgets.ButtonWidth / 2, CentreY + h / 2 + 4);
        HighScoresScene.AddToGameOver(e, root, go.firstButton);
        return root;
    }
}
