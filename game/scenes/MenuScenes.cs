using System.Numerics;
using Delve.Host;
using static Delve.TextColours;

namespace Delve;

/// <summary>
/// The menu scenes: "MainMenu", "LevelSelect" and the finale the last level leads to. Each stands up the save
/// data and the sound first, so any of them can be the first scene of a run.
/// </summary>
public static class MenuScenes
{
    /// <summary>The scene after the last level of the road.</summary>
    public const string FinaleScene = PersistenceScene.FinaleScene;
    /// <summary>Level buttons on the level select: every level of the road, 1 to maxLevels - 1.</summary>
    public static readonly int SelectableLevels = PersistenceScene.MaxLevels - 1;

    /// <summary>The finale's old name, while no level of the table has taken it.</summary>
    public static bool IsOldFinale(string scene)
        => scene == LevelTable.OldFinaleScene && !LevelTable.Has(GameControl.ParseLevel(scene));

    /// <summary>The scene a new game from the title screen starts in.</summary>
    public const string NewGameScene = "Level1";

    // the level scenes' framing, so a demo grid behind the title sits where a level's does
    public const float CameraY = LevelScenes.CameraY;
    public const float OrthographicSize = LevelScenes.OrthographicSize;
    /// <summary>The finale looks a little right of the centre, under the middle of the jewel rain.</summary>
    public const float FinaleCameraX = 2f;


    public static void Register(Engine e)
    {
        e.Scenes.Register("MainMenu", BuildMainMenu);
        e.Scenes.Register("LevelSelect", BuildLevelSelect);
        e.Scenes.Register(FinaleScene, BuildFinale);
        if (!LevelTable.Has(GameControl.ParseLevel(LevelTable.OldFinaleScene))) e.Scenes.Register(LevelTable.OldFinaleScene, BuildFinale);
    }

    private static readonly Color Ink = Palette.Get('k');
    private static readonly Color InkOff = Palette.Get('g');

    // ------------------------------------------------------------------ main menu

    public static void BuildMainMenu(Engine e)
    {
        e.Build(() =>
        {
            AddCommon(e, 0f);
            AdsScene.AddBanner(e, timedBanner: false, bannerDuration: 0f);
            IntroScene.AddTo(e);
            // the title sits in the band above where a level's grid would be; the grid area stays open
            // for a demo, so every control lives in the side columns
            var canvas = Widgets.Canvas(e, "MenuCanvas", 5);
            var title = Art.Get("menu-title");
            Widgets.Image(e, canvas, "Title", title, 240 - title.width / 2f, 3, title.width, title.height);

            var menuGo = e.CreateObject("MainMenu");
            var menu = menuGo.AddComponent<MainMenu>();
            menu.loadLevel = NewGameScene;
            for (int i = 0; i < 10; i++) menu.numerals[i] = Art.Get("menu-digit_" + i);

            // left: play, resume, quit
            menu.playButton = Widgets.Button(e, canvas, "PlayButton", "PLAY", 4, 60, menu.StartGame).button;
            var resume = Widgets.Rect(e, canvas, "ResumeButton", 4, 84, 64, 30);
            menu.resumeButton = Widgets.Button(e, resume, "Resume", "RESUME", 0, 0, menu.ResumeStoredLevel).button;
            menu.resumeLevelLabel = Widgets.Label(e, resume, "", 0, 21, 64, Gold);
            menu.loadButton = resume;
            // hidden until the menu has looked for a resume point
            resume.SetActive(false);
            // the players' own levels
            Widgets.Button(e, canvas, "CustomButton", "CUSTOM", 4, 124, () => e.Scenes.LoadScene(CustomLevels.ListScene));
            Widgets.Button(e, canvas, "EditorButton", "EDITOR", 4, 146, () => LevelEditor.OpenFromMenu(e));
            Widgets.Button(e, canvas, "QuitButton", "QUIT", 4, 244, menu.QuitGame);
            var options = OptionsScene.AddTo(e, null);
            Widgets.Button(e, canvas, "OptionsButton", "OPTIONS", 4, 220, options.Open);

            // right: the switches, the best score, the screenshot
            AddSwitch(e, canvas, "SoundButton", SwitchButton.Switch.Sound, "SOUND ON", "SOUND OFF", 412, 60);
            AddSwitch(e, canvas, "MusicButton", SwitchButton.Switch.Music, "MUSIC ON", "MUSIC OFF", 412, 84);
            var best = Widgets.Box(e, canvas, "BestBox", 412, 112, 64, 34);
            Widgets.Label(e, best, "BEST", 0, 6, 64, Gold);
            menu.highScoreImages = Widgets.Digits(e, best, menu.numerals, ScoreTable.Digits, 32, 18);
            Widgets.Button(e, canvas, "ScoresButton", "SCORES", 412, 152, () => e.Scenes.LoadScene(HighScoresScene.SceneName));
            Widgets.Button(e, canvas, "HelpButton", "HELP", 412, 176, () => e.Scenes.LoadScene(HowToPlayScene.SceneName));
            ReplayHooks.AddToMainMenu(e, canvas);
            var shot = Widgets.SquareButton(e, canvas, "ScreenshotButton", Art.Get("menu-icon-camera"), 458, 244, menu.TakeScreenShot);
            _ = shot;

            // under the title, over the top of the demo: shown only while progress cannot be kept
            var notice = Widgets.Box(e, canvas, "NoticeBox", NoticeX, NoticeY, NoticeW, 38);
            for (int i = 0; i < menu.noticeLines.Length; i++)
                menu.noticeLines[i] = Widgets.Label(e, notice, "", 0, 6 + i * 10, NoticeW, i == 0 ? Gold : Light);
            menu.noticePanel = notice;
            menu.noticeWidth = (int)(NoticeW - 8) / (GameFont.GlyphWidth + 1);
            notice.SetActive(false);

            Widgets.Cursor(e, canvas);
            AddLoadingPanel(e);
        });
    }

    public const float NoticeX = 96, NoticeY = 60, NoticeW = 288;

    private static void AddSwitch(Engine e, GameObject parent, string name, SwitchButton.Switch which, string on, string off, float x, float y)
    {
        var (button, label) = Widgets.Button(e, parent, name, on, x, y, null);
        var sw = button.gameObject.AddComponent<SwitchButton>();
        sw.which = which;
        sw.label = label;
        sw.onText = on;
        sw.offText = off;
        sw.onColour = Ink;
        sw.offColour = InkOff;
        button.onClick.Add(sw.Toggle);
    }

    // ------------------------------------------------------------------ level select

    public const int LevelColumns = 6;
    public const int LevelButtonSize = 32;
    public const int LevelStep = 48;
    /// <summary>The grid of buttons stays inside the dark middle (its box 16 pixels round it), and low enough that
    /// the hint under it keeps clear of the banner along the bottom.</summary>
    public const int LevelGridMaxWidth = 304, LevelGridMaxHeight = 140;
    /// <summary>Buttons never come closer than this, edge to edge.</summary>
    public const int LevelMinGap = 4;
    /// <summary>The banner along the bottom begins at this line; the level select's hint ends above it.</summary>
    public const int BannerTop = 240;

    /// <summary>
    /// How the level select lays out <paramref name="count"/> buttons: rows of <see cref="LevelColumns"/> while
    /// they fit, then wider rows drawn closer together, then one more row, so the road stays inside the box with
    /// its hint in view. A road longer than the screen can show stops the game's start instead of drawing buttons
    /// over each other.
    /// </summary>
    public static (int columns, int rows, int stepX, int stepY) LevelGrid(int count)
    {
        count = Math.Max(1, count);
        int maxRows = 1 + (LevelGridMaxHeight - LevelButtonSize) / (LevelButtonSize + LevelMinGap);
        int rows = Math.Min((count + LevelColumns - 1) / LevelColumns, 3);
        for (; ; rows++)
        {
            int columns = (count + rows - 1) / rows;
            int stepX = columns > 1 ? Math.Min(LevelStep, (LevelGridMaxWidth - LevelButtonSize) / (columns - 1)) : LevelStep;
            int stepY = rows > 1 ? Math.Min(LevelStep, (LevelGridMaxHeight - LevelButtonSize) / (rows - 1)) : LevelStep;
            if (stepX >= LevelButtonSize + LevelMinGap) return (columns, rows, stepX, stepY);
            if (rows >= maxRows) throw new InvalidOperationException($"the level select cannot show a road of {count} levels");
        }
    }

    public static void BuildLevelSelect(Engine e)
    {
        e.Build(() =>
        {
            AddCommon(e, 0f);
            // hidden at once when a level starts: an advertisement never covers the grid
            AdsScene.AddBanner(e, timedBanner: false, bannerDuration: 0f);
            AddBackToMainMenu(e);

            var canvas = Widgets.Canvas(e, "LevelSelectCanvas", 5);
            Widgets.Label(e, canvas, "CHOOSE A LEVEL", 0, 14, 480, Gold, scale: 2);

            var (columns, rows, stepX, stepY) = LevelGrid(SelectableLevels);
            float gridW = (columns - 1) * stepX + LevelButtonSize;
            float gridH = (rows - 1) * stepY + LevelButtonSize;
            // centred a little high, so the hint under the box stays clear of the banner along the bottom
            // (the hint, a line 8 pixels under the box, ends 2 pixels above the banner at the lowest)
            float gx = 240 - gridW / 2f, gy = MathF.Min(140 - gridH / 2f, BannerTop - 2 - 8 - 8 - 16 - gridH);
            Widgets.Box(e, canvas, "LevelBox", gx - 16, gy - 16, gridW + 32, gridH + 32);

            var locked = Art.Get("menu-level-locked");
            var open = Art.Get("menu-level-open");
            var numerals = new Sprite[10];
            for (int i = 0; i < 10; i++) numerals[i] = Art.Get("menu-digit_" + i);
            var select = canvas.AddComponent<LevelSelectCtrl>();
            select.levelButtons = new UIButton?[SelectableLevels + 1];
            var grid = Widgets.Rect(e, canvas, "Levels", gx, gy, gridW, gridH);
            for (int n = 1; n <= SelectableLevels; n++)
            {
                int col = (n - 1) % columns, row = (n - 1) / columns;
                var level = AddLevelButton(e, grid, n, col * stepX, row * stepY, locked, open, numerals);
                select.levelButtons[n] = level.GetComponent<UIButton>();
            }

            select.backButton = Widgets.Button(e, canvas, "BackButton", "BACK", 4, 244, () => e.Scenes.LoadScene("MainMenu")).button;
            Widgets.Label(e, canvas, KeyNames.ConfirmHint(e.Input.Bindings), 0, gy + gridH + 24, 480, Dim);
            Widgets.Cursor(e, canvas);
            AddLoadingPanel(e);
        });
    }

    /// <summary>A level button: named after its level, its digits as its children.</summary>
    public static ButtonCtrl AddLevelButton(Engine e, GameObject parent, int level, float x, float y, Sprite locked, Sprite open, Sprite[] numerals)
    {
        var go = Widgets.Rect(e, parent, level.ToString(System.Globalization.CultureInfo.InvariantCulture), x, y, LevelButtonSize, LevelButtonSize);
        var img = go.AddComponent<UIImage>();
        img.sprite = locked;
        var button = go.AddComponent<UIButton>();
        button.normalTint = new Color(220, 218, 228);
        button.hoverTint = Color.White;
        button.pressedTint = new Color(170, 168, 176);
        // a locked face is drawn as it is meant to look
        button.disabledTint = Color.White;
        var ctrl = go.AddComponent<ButtonCtrl>();
        ctrl.lockedBtn = locked;
        ctrl.unlockedBtn = open;
        button.onClick.Add(ctrl.LoadLevel);

        string digits = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int dw = numerals[0].width, dh = numerals[0].height;
        float total = digits.Length * dw + (digits.Length - 1);
        float x0 = MathF.Round((LevelButtonSize - total) / 2f), y0 = 9;
        for (int i = 0; i < digits.Length && i < 2; i++)
        {
            var d = Widgets.Image(e, go, "Digit" + i, numerals[digits[i] - '0'], x0 + i * (dw + 1), y0, dw, dh);
            d.enabled = false;
        }
        return ctrl;
    }

    // ------------------------------------------------------------------ finale

    public static void BuildFinale(Engine e)
    {
        e.Build(() =>
        {
            AddCommon(e, FinaleCameraX);
            AddBackToMainMenu(e);

            var ctrlGo = e.CreateObject("Finale");
            var finale = ctrlGo.AddComponent<FinaleCtrl>();
            finale.rainTemplate = FeelScene.finaleRain;
            for (int i = 0; i < 10; i++) finale.numerals[i] = Art.Get("menu-digit_" + i);

            var canvas = Widgets.Canvas(e, "FinaleCanvas", 5);
            Widgets.Label(e, canvas, "WELL DONE!", 0, 14, 480, Gold, scale: 2);

            var box = Widgets.Box(e, canvas, "FinaleBox", 240 - 84, 66, 168, 138);
            Widgets.Label(e, box, "ALL " + SelectableLevels + " LEVELS CLEARED", 0, 10, 168, Light);
            Widgets.Label(e, box, "THE DEEP JEWELS ARE YOURS", 0, 22, 168, Dim);
            Widgets.Label(e, box, "FINAL SCORE", 18, 46, 80, Light, align: 0f);
            finale.scoreImages = Widgets.Digits(e, box, finale.numerals, ScoreTable.Digits, 130, 44);
            Widgets.Label(e, box, "BEST", 18, 66, 80, Light, align: 0f);
            finale.highScoreImages = Widgets.Digits(e, box, finale.numerals, ScoreTable.Digits, 130, 64);
            finale.newBestLabel = Widgets.Label(e, box, "NEW BEST!", 0, 86, 168, Gold).gameObject;
            finale.newBestLabel.SetActive(false);
            finale.firstButton = Widgets.Button(e, box, "MenuButton", "MAIN MENU", 52, 106, finale.ShowMainMenu).button;
            HighScoresScene.AddToFinale(e, canvas, finale.firstButton);
            Widgets.Cursor(e, canvas);
        });
    }

    // ------------------------------------------------------------------ shared parts

    /// <summary>The back keys on this screen go back to the main menu.</summary>
    internal static void AddBackToMainMenu(Engine e) => e.CreateObject("BackKey").AddComponent<BackKey>().scene = "MainMenu";

    /// <summary>The save data, the sound, the camera and the cave around the screen.</summary>
    internal static void AddCommon(Engine e, float cameraX)
    {
        PersistenceScene.AddTo(e);
        AudioScene.AddTo(e);
        AdsScene.AddTo(e);
        e.UI.Font ??= GameFont.Font;

        var camGo = e.CreateObject("Main Camera");
        camGo.transform.position = new Vector3(cameraX, CameraY, -10f);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = OrthographicSize;
        cam.backgroundColor = Palette.Get('t');
        AddCave(e, cameraX);
    }

    /// <summary>
    /// Brick walls down both sides and along the top, framing the 21 x 14 cells in the middle where a level's
    /// grid would lie. World sprites, so anything in the world draws over them.
    /// </summary>
    private static void AddCave(Engine e, float cameraX)
    {
        var cave = e.CreateObject("Cave");
        var walls = new[] { Art.Get("menu-wall_0"), Art.Get("menu-wall_1"), Art.Get("menu-wall_2"), Art.Get("menu-wall_3") };
        var drips = Art.Get("menu-drips");
        int left = (int)MathF.Floor(cameraX - 15.5f), right = (int)MathF.Ceiling(cameraX + 15.5f);
        for (int y = -10; y <= 7; y++)
            for (int x = left; x <= right; x++)
            {
                bool side = x <= (int)cameraX - 11 || x >= (int)cameraX + 11;
                if (!side && y < 5) continue;
                // a fixed scatter: the same stones hold jewels every time
                int h = (x * 73 + y * 151) & 31;
                var sprite = h == 3 ? walls[2] : h == 17 ? walls[3] : (h & 4) != 0 ? walls[1] : walls[0];
                Tile(e, cave, sprite, x, y, 0);
            }
        for (int x = (int)cameraX - 10; x <= (int)cameraX + 10; x++) Tile(e, cave, drips, x, 4.25f, 1);
    }

    private static void Tile(Engine e, GameObject parent, Sprite sprite, float x, float y, int order)
    {
        var go = e.CreateObject("Wall", parent);
        go.transform.position = new Vector3(x, y, 0f);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingLayer = DrawLayers.Cave;
        r.sortingOrder = order;
    }

    /// <summary>The loading panel, hidden, over everything; its <see cref="LoadingCtrl"/> stays active to be found.</summary>
    private static void AddLoadingPanel(Engine e)
    {
        var canvas = Widgets.Canvas(e, "LoadingCanvas", 100);
        var ctrl = canvas.AddComponent<LoadingCtrl>();
        var panel = e.CreateObject("PanelLoading", canvas);
        panel.AddComponent<UIRect>().stretch = true;
        Widgets.Fill(panel, new Color(8, 4, 12, 170), raycast: true);
        var box = Widgets.Box(e, panel, "LoadingBox", 240 - 52, 135 - 14, 104, 28);
        var pick = Art.Get("menu-icon-pick");
        Widgets.Image(e, box, "Pick", pick, 10, (28 - pick.height) / 2f, pick.width, pick.height);
        Widgets.Label(e, box, "LOADING...", 28, 11, 66, Gold, align: 0f);
        ctrl.panelLoading = panel;
        panel.SetActive(false);
    }
}
