using System.Globalization;
using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// Watches a kept replay: the attempt plays in an engine of its own (the game that opened the viewer stands still
/// under it and goes on where it was), with pause and play, 1x to 8x, a frame at a time while paused, a skip to the
/// next life or stage, a progress bar with the time and the direction held. Keys, pad and mouse.
/// </summary>
public sealed class ReplayViewer : IDisposable
{
    /// <summary>The still scene a window run starts in to open the viewer straight away (--replay in the window).</summary>
    public const string StillScene = "ReplayStill";
    public static readonly int[] Speeds = { 1, 2, 4, 8 };

    public static void Register(Engine e)
    {
        e.Scenes.Register(StillScene, static _ => { });
        DailyScene.Register(e);
    }

    public readonly ReplayFile replay;
    private readonly Engine engine;
    private readonly ReplayPlayback playback;
    private readonly string? scratch;
    private readonly KeyBindings controls;
    private readonly double totalSeconds;
    private double seconds;
    private InputState last;
    private readonly Overlay overlay;

    public bool Paused { get; private set; }
    public int SpeedIndex { get; private set; }
    public int Speed => Speeds[SpeedIndex];
    /// <summary>The viewer was left (Escape, Back, its BACK button).</summary>
    public bool Closed { get; private set; }
    /// <summary>Frames of the attempt played so far.</summary>
    public long Frame => engine.Time.frameCount;
    /// <summary>The last frame the viewer shows: a replay that left its level stops before the frame that left.</summary>
    public long LastFrame => replay.ended == ReplayEnd.Left ? Math.Max(1, replay.frames - 1) : replay.frames;
    public bool AtEnd => Frame >= LastFrame;
    public Engine Engine => engine;
    public GameControl? Level => engine.FindObjectOfType<GameControl>();

    private ReplayViewer(ReplayFile replay, LevelFile? level, KeyBindings controls, string scratch)
    {
        this.replay = replay;
        this.controls = controls;
        this.scratch = scratch;
        for (long f = 1; f <= replay.frames; f++) totalSeconds += replay.input.FrameTime(f) ?? HostRunner.HeadlessFrameTime;
        engine = new Engine(replay.seed, new Log(), new RecordingAudioBackend()) { DataPath = scratch };
        try
        {
            var setup = new GameSetup();
            playback = ReplayPlayback.Configure(setup, replay, level);
            setup.Setup(engine);
            engine.Scenes.LoadSceneNow(replay.SceneName);
        }
        catch
        {
            engine.Dispose();
            throw;
        }
        overlay = new Overlay(this);
    }

    /// <summary>Opens a replay file; null with the reason (one line) when it cannot be watched.</summary>
    public static ReplayViewer? Open(string path, string? levelFile, string? dataDir, KeyBindings controls, out string? problem, LevelFile? playing = null)
    {
        ReplayFile r;
        try { r = ReplayFile.Load(path); }
        catch (InputScriptException e)
        {
            problem = e.Message;
            return null;
        }
        if (ReplayPlayback.Refusal(r, levelFile, dataDir, out var level, playing) is { } why)
        {
            problem = why;
            return null;
        }
        if (ReplayPlayback.MakeScratch(r, out var scratch, out problem) is null) return null;
        problem = null;
        return new ReplayViewer(r, level, controls, scratch!);
    }

    public void Dispose()
    {
        engine.Dispose();
        ReplayCommand.RemoveScratch(scratch);
    }

    // ------------------------------------------------------------------ controls

    /// <summary>One frame of the viewer: the player's input (keys, pad, pointer in virtual pixels) acts, then the replay moves on.</summary>
    public void Tick(InputState live)
    {
        var was = last;
        bool Down(InputAction a) => (live.keys & ~was.keys & controls.Mask(a)) != 0;
        bool KeyDown(Key k) => live.Has(k) && !was.Has(k);
        bool click = live.pointerDown && !was.pointerDown && live.pointerPresent;
        var hit = click ? overlay.Hit(live.pointer) : Overlay.Button.None;
        last = live;

        if (KeyDown(Key.Escape) || Down(InputAction.Back) || hit == Overlay.Button.Back) { Closed = true; return; }
        if (Down(InputAction.Confirm) || Down(InputAction.Pause) || hit == Overlay.Button.Play) Paused = !Paused;
        if (Down(InputAction.Up) || hit == Overlay.Button.Speed) SpeedIndex = hit == Overlay.Button.Speed ? (SpeedIndex + 1) % Speeds.Length : Math.Min(Speeds.Length - 1, SpeedIndex + 1);
        if (Down(InputAction.Down)) SpeedIndex = Math.Max(0, SpeedIndex - 1);
        if (Down(InputAction.Right) || hit == Overlay.Button.Step)
        {
            // one frame: the view holds still after it
            Paused = true;
            StepOne();
        }
        else if (KeyDown(Key.N) || KeyDown(Key.Tab) || KeyDown(Key.PadRightShoulder) || hit == Overlay.Button.Skip) SkipToNext();
        else if (!Paused)
            for (int i = 0; i < Speed && !AtEnd; i++) StepOne();
        if (AtEnd) Paused = true;
    }

    private void StepOne()
    {
        if (AtEnd) return;
        long f = engine.Time.frameCount + 1;
        var input = replay.input.StateAt(f);
        float dt = replay.input.FrameTime(f) ?? HostRunner.HeadlessFrameTime;
        engine.Input.SetState(input);
        engine.Step(dt);
        seconds += dt;
        playback.AfterFrame(engine);
    }

    /// <summary>Plays on, unseen, to the moment a life is lost or the next stage begins (or the end).</summary>
    public void SkipToNext()
    {
        var gc = Level;
        int lives = gc?.currentLives ?? 0, stage = gc?.stageCount ?? 0;
        while (!AtEnd)
        {
            StepOne();
            gc = Level;
            if (gc is null || gc.currentLives != lives || gc.stageCount != stage) break;
        }
    }

    // ------------------------------------------------------------------ what it shows

    /// <summary>The direction the replayed input holds, as the digger reads it.</summary>
    public string HeldDirection()
    {
        // the bot steers the digger itself: no key is held
        if (replay.autoplay) return "BY THE BOT";
        var i = engine.Input;
        if (i.GetAction(InputAction.Left)) return "LEFT";
        if (i.GetAction(InputAction.Right)) return "RIGHT";
        if (i.GetAction(InputAction.Up)) return "UP";
        if (i.GetAction(InputAction.Down)) return "DOWN";
        return "-";
    }

    public static string Clock(double s)
    {
        int whole = (int)s;
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }

    public string TimeText => Clock(seconds) + " / " + Clock(totalSeconds);
    public float Progress => LastFrame <= 0 ? 1f : Math.Clamp((float)Frame / LastFrame, 0f, 1f);

    /// <summary>Draws the replay's frame as it stands, with the viewer's bar over it.</summary>
    public void Draw(IRenderBackend backend)
    {
        overlay.backend = backend;
        engine.Redraw(overlay);
    }

    /// <summary>Passes a frame's drawing through to <see cref="backend"/> and adds its own before the frame ends.</summary>
    private abstract class OnTop : IRenderBackend
    {
        public IRenderBackend? backend;

        public void BeginFrame(Atlas atlas, Color clear) => backend!.BeginFrame(atlas, clear);
        public void DrawSprite(Sprite sprite, Vector2 centre, Vector2 size, float rotation, bool flipX, bool flipY, Color tint) =>
            backend!.DrawSprite(sprite, centre, size, rotation, flipX, flipY, tint);
        public void DrawRect(float x, float y, float w, float h, Color color) => backend!.DrawRect(x, y, w, h, color);
        public abstract void EndFrame();
    }

    /// <summary>Passes the replay's drawing through and adds the viewer's bar before the frame ends.</summary>
    private sealed class Overlay(ReplayViewer v) : OnTop
    {
        public enum Button { None, Play, Speed, Step, Skip, Back }
        private const float BarTop = 246f, Row = 12f;
        private static readonly (Button b, float x, float w)[] buttons =
        {
            (Button.Play, 4, 40), (Button.Speed, 48, 24), (Button.Step, 76, 34), (Button.Skip, 114, 34), (Button.Back, 436, 40),
        };

        public Button Hit(Vector2 p)
        {
            if (p.Y < BarTop || p.Y > BarTop + Row) return Button.None;
            foreach (var (b, x, w) in buttons)
                if (p.X >= x && p.X <= x + w) return b;
            return Button.None;
        }

        public override void EndFrame()
        {
            var b = backend!;
            var e = v.engine;
            var font = e.UI.Font;
            Sprite? white = e.Renderer.Atlas is { } a && a.TryGet("white", out var s) ? s : null;
            if (font is not null && white is not null)
            {
                Fill(b, white, 0, BarTop - 2, 480, 270 - BarTop + 2, new Color(0, 0, 0, 200));
                foreach (var (btn, x, w) in buttons)
                {
                    Fill(b, white, x, BarTop, w, Row - 1, new Color(60, 60, 90, 255));
                    string label = btn switch
                    {
                        Button.Play => v.Paused ? "PLAY" : "PAUSE",
                        Button.Speed => v.Speed.ToString(CultureInfo.InvariantCulture) + "X",
                        Button.Step => "STEP",
                        Button.Skip => "SKIP",
                        _ => "BACK",
                    };
                    Text(b, font, label, x + (w - font.Measure(label, 1)) * 0.5f, BarTop + 2, Color.White);
                }
                Text(b, font, "HELD " + v.HeldDirection(), 156, BarTop + 2, new Color(255, 220, 120, 255));
                Text(b, font, v.TimeText, 432 - font.Measure(v.TimeText, 1), BarTop + 2, Color.White);
                // the progress bar, with the replay's title over the game
                Fill(b, white, 4, BarTop + Row + 2, 472, 5, new Color(70, 70, 70, 255));
                Fill(b, white, 4, BarTop + Row + 2, 472 * v.Progress, 5, new Color(250, 190, 40, 255));
                string title = "REPLAY  " + v.replay.Title.ToUpperInvariant() + "  " + ReplayFile.EndName(v.replay.ended).ToUpperInvariant() + (v.AtEnd ? "  END" : "");
                Fill(b, white, 0, 232, font.Measure(title, 1) + 8, 12, new Color(0, 0, 0, 200));
                Text(b, font, title, 4, 234, new Color(250, 190, 40, 255));
            }
            b.EndFrame();
        }

    }

    /// <summary>Draws a line over a frame of <paramref name="e"/> as it ends: why a replay cannot be watched.</summary>
    private sealed class Notice(Engine e, string[] lines) : OnTop
    {
        public override void EndFrame()
        {
            var b = backend!;
            if (e.UI.Font is { } font && e.Renderer.Atlas is { } a && a.TryGet("white", out var white))
            {
                float h = 16 + lines.Length * 10;
                Fill(b, white, 20, 135 - h / 2, 440, h, new Color(0, 0, 0, 220));
                for (int i = 0; i < lines.Length; i++)
                    Text(b, font, lines[i], 240 - font.Measure(lines[i], 1) / 2f, 135 - h / 2 + 8 + i * 10, i == 0 ? new Color(250, 190, 40, 255) : Color.White);
            }
            b.EndFrame();
        }
    }

    private static void Fill(IRenderBackend b, Sprite white, float x, float y, float w, float h, Color c) =>
        b.DrawSprite(white, new Vector2(x + w * 0.5f, y + h * 0.5f), new Vector2(w, h), 0, false, false, c);

    private static void Text(IRenderBackend b, PixelFont f, string s, float x, float y, Color c)
    {
        x = MathF.Round(x);
        var size = new Vector2(f.glyphWidth, f.glyphHeight);
        foreach (char ch in s)
        {
            if (f.Glyph(ch) is { } g) b.DrawSprite(g, new Vector2(x + size.X * 0.5f, y + size.Y * 0.5f), size, 0, false, false, c);
            x += f.glyphWidth + f.spacing;
        }
    }

    /// <summary>The reason a replay was refused, upper case, in lines that fit the window, without the file's path.</summary>
    public static string[] NoticeLines(string file, string? problem)
    {
        var why = problem ?? "";
        if (why.StartsWith(file, StringComparison.Ordinal)) why = why[file.Length..].TrimStart(':', ' ');
        var lines = new List<string> { "THIS REPLAY CANNOT BE WATCHED" };
        var line = new System.Text.StringBuilder();
        foreach (var word in why.ToUpperInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > NoticeChars) { lines.Add(line.ToString()); line.Clear(); }
            if (line.Length > 0) line.Append(' ');
            line.Append(word.Length > NoticeChars ? word[..NoticeChars] : word);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return lines.Take(5).ToArray();
    }

    private const int NoticeChars = 70;
    /// <summary>How long the refusal stays up unless a key or a click takes it away.</summary>
    public const float NoticeSeconds = 4f;

    private static void ShowRefusal(Engine main, GameSetup setup, IPlatform p, string[] lines)
    {
        var notice = new Notice(main, lines) { backend = p.Render };
        var before = p.PollInput();
        float shown = 0;
        for (long f = 0; shown < NoticeSeconds && !p.CloseRequested && (setup.viewerFrames is not { } limit || f < limit); f++)
        {
            var now = f == 0 ? before : p.PollInput();
            if (f > 0 && ((now.keys & ~before.keys) != 0 || (now.pointerDown && !before.pointerDown))) break;
            before = now;
            shown += setup.viewerFrames is null ? p.FrameSeconds() : HostRunner.HeadlessFrameTime;
            main.Redraw(notice);
        }
        main.Input.ContinueFrom(before);
    }

    // ------------------------------------------------------------------ in the game

    /// <summary>After each frame of the game: a replay asked for (WATCH, LAST GAME, --replay in the window) is watched
    /// now, in the window, and the game goes on where it stood.</summary>
    public static int? AfterFrame(Engine main, GameSetup setup)
    {
        if (setup.viewerFile is not { } file) return null;
        setup.viewerFile = null;
        if (setup.platform is { } p) Watch(main, setup, file, p);
        return setup.quitAfterViewer ? 0 : null;
    }

    private static void Watch(Engine main, GameSetup setup, string file, IPlatform p)
    {
        var v = Open(file, setup.viewerLevelFile, main.DataPath, main.Input.Bindings, out var problem, CustomLevels.Of(main).play);
        if (v is null)
        {
            main.Log.Info($"cannot watch {Path.GetFileName(file)}: {problem}");
            if (setup.quitAfterViewer) main.Log.Errors.WriteLine($"delve: {file}: {problem}");
            else ShowRefusal(main, setup, p, NoticeLines(file, problem));
            return;
        }
        main.Log.Info($"watching {Path.GetFileName(file)}");
        bool music = main.Audio.MusicPaused;
        main.Audio.MusicPaused = true;
        var script = setup.viewerInput;
        long frames = 0;
        InputState live = default;
        try
        {
            while (!v.Closed && !p.CloseRequested && (setup.viewerFrames is not { } limit || frames < limit))
            {
                frames++;
                var polled = p.PollInput();
                live = script?.StateAt(frames) ?? polled;
                v.Tick(live);
                _ = p.FrameSeconds();
                v.Draw(p.Render);
            }
        }
        finally
        {
            v.Dispose();
            main.Audio.MusicPaused = music;
            // what was held to leave is no new press for the screen underneath
            main.Input.ContinueFrom(live);
        }
    }
}
