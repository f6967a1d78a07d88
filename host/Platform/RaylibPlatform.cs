using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Delve.Host;

/// <summary>The desktop window: draws the virtual picture into a texture and shows it letterboxed with whole-number scaling.</summary>
public sealed unsafe class RaylibPlatform : IPlatform, IRenderBackend, IWindowControl
{
    /// <summary>
    /// Shared by all instances: one window per process. It is set once the window is ready and
    /// cleared by Dispose.
    /// </summary>
    private static bool windowOpen;

    private readonly Log log;
    private readonly int vw, vh;
    private RenderTexture2D target;
    private Texture2D atlasTexture, libraryShapes;
    private Rectangle libraryShapesRect;
    private Atlas? uploaded;
    private int uploadedVersion;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastFrameAt;
    private readonly FramePacer pacer;
    private bool presentedSincePoll;
    private bool anyFrameDrawn;
    private bool audioOpen;
    private bool disposed;

    /// <summary>
    /// Several library keys may feed one game key, as Enter and keypad Enter do. PollInput only
    /// ever sets a key to down from this table, so holding either one is enough.
    /// </summary>
    private static readonly (Key key, KeyboardKey rl)[] keyMap =
    {
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Enter, KeyboardKey.Enter), (Key.Enter, KeyboardKey.KpEnter), (Key.Space, KeyboardKey.Space),
        (Key.Escape, KeyboardKey.Escape), (Key.P, KeyboardKey.P), (Key.M, KeyboardKey.M),
        (Key.F11, KeyboardKey.F11), (Key.Backspace, KeyboardKey.Backspace),
        (Key.B, KeyboardKey.B), (Key.C, KeyboardKey.C), (Key.E, KeyboardKey.E), (Key.F, KeyboardKey.F),
        (Key.G, KeyboardKey.G), (Key.H, KeyboardKey.H), (Key.I, KeyboardKey.I), (Key.J, KeyboardKey.J),
        (Key.K, KeyboardKey.K), (Key.L, KeyboardKey.L), (Key.N, KeyboardKey.N), (Key.O, KeyboardKey.O),
        (Key.Q, KeyboardKey.Q), (Key.R, KeyboardKey.R), (Key.T, KeyboardKey.T), (Key.U, KeyboardKey.U),
        (Key.V, KeyboardKey.V), (Key.X, KeyboardKey.X), (Key.Y, KeyboardKey.Y), (Key.Z, KeyboardKey.Z),
        (Key.Digit0, KeyboardKey.Zero), (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two),
        (Key.Digit3, KeyboardKey.Three), (Key.Digit4, KeyboardKey.Four), (Key.Digit5, KeyboardKey.Five),
        (Key.Digit6, KeyboardKey.Six), (Key.Digit7, KeyboardKey.Seven), (Key.Digit8, KeyboardKey.Eight),
        (Key.Digit9, KeyboardKey.Nine), (Key.Tab, KeyboardKey.Tab),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
        (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        (Key.Minus, KeyboardKey.Minus), (Key.Minus, KeyboardKey.KpSubtract), (Key.Period, KeyboardKey.Period),
        (Key.Period, KeyboardKey.KpDecimal), (Key.Apostrophe, KeyboardKey.Apostrophe),
    };

    /// <summary>
    /// The left face buttons are the direction pad. PollInput also sets the same four direction
    /// keys from the left stick.
    /// </summary>
    private static readonly (Key key, GamepadButton button)[] padMap =
    {
        (Key.PadLeft, GamepadButton.LeftFaceLeft), (Key.PadRight, GamepadButton.LeftFaceRight),
        (Key.PadUp, GamepadButton.LeftFaceUp), (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadA, GamepadButton.RightFaceDown), (Key.PadB, GamepadButton.RightFaceRight),
        (Key.PadStart, GamepadButton.MiddleRight),
        (Key.PadX, GamepadButton.RightFaceLeft), (Key.PadY, GamepadButton.RightFaceUp),
        (Key.PadLeftShoulder, GamepadButton.LeftTrigger1), (Key.PadRightShoulder, GamepadButton.RightTrigger1),
        (Key.PadSelect, GamepadButton.MiddleLeft),
    };

    /// <summary>The window's X11 class (WM_CLASS): the desktop entry's StartupWMClass, the same in every release.</summary>
    public const string WindowClass = "delve";

    public RaylibPlatform(string title, int virtualWidth, int virtualHeight, bool fullscreen, Log log)
    {
        if (virtualWidth <= 0 || virtualHeight <= 0) throw new ArgumentOutOfRangeException(nameof(virtualWidth), "the virtual picture needs a positive size");
        if (windowOpen) throw new InvalidOperationException("a window is already open in this process");
        this.log = log;
        vw = virtualWidth;
        vh = virtualHeight;

        var steps = Stopwatch.StartNew();
        var display = ConnectDisplay(out var missing);
        double checkedAt = steps.Elapsed.TotalMilliseconds, openedAt;
        if (missing is not null) throw new InvalidOperationException(missing);
        using (display)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            NativeMessages.RouteLibrary(log);
            // made hidden at the size it will have, so that it appears once, in place
            int k = display is null ? 2 : ScaleFor(display.ScreenWidth, display.ScreenHeight);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
            // the window library names the X11 class after the title the window is made with; the real title follows
            Raylib.InitWindow(vw * k, vh * k, WindowClass);
            if (!Raylib.IsWindowReady())
                throw new InvalidOperationException("Cannot open a window on this display; run with --headless instead");
            openedAt = steps.Elapsed.TotalMilliseconds;
        }
        windowOpen = true;
        Raylib.SetWindowTitle(title);

        // Escape belongs to the game's menus, never to the library
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(vw, vh);
        FitToMonitor();

        target = Raylib.LoadRenderTexture(vw, vh);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        // a new render texture holds whatever the driver left there; the window shows it before the first frame
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        Raylib.EndTextureMode();

        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        if (hz < 30 || hz > 360) hz = 60;
        pacer = new FramePacer(1.0 / hz);

        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (fullscreen) Raylib.ToggleBorderlessWindowed();
        log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, picture {vw}x{vh}{(fullscreen ? ", fullscreen" : "")}");
        log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"window opened in {steps.Elapsed.TotalMilliseconds:0} ms: display check {checkedAt:0} ms, window library {openedAt - checkedAt:0} ms, size, picture and showing {steps.Elapsed.TotalMilliseconds - openedAt:0} ms"));
        lastFrameAt = clock.Elapsed.TotalSeconds;
    }

    /// <summary>The window's icon: <paramref name="size"/> × <paramref name="size"/> RGBA pixels, row 0 at the top.</summary>
    public void SetIcon(int size, uint[] rgba)
    {
        if (rgba.Length != size * size) throw new ArgumentException("the icon needs size × size pixels", nameof(rgba));
        var img = Raylib.GenImageColor(size, size, new RColor(0, 0, 0, 0));
        byte* px = (byte*)img.Data;
        // Each pixel is written high byte first: 0x11223344 becomes red 11, green 22, blue 33,
        // alpha 44, whatever the machine's byte order.
        for (int i = 0; i < rgba.Length; i++)
            BinaryPrimitives.WriteUInt32BigEndian(new Span<byte>(px + i * 4, 4), rgba[i]);
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }

    /// <summary>Why no window can be opened here, or null when a display answers.</summary>
    public static string? MissingDisplay()
    {
        using var display = ConnectDisplay(out var missing);
        return missing;
    }

    /// <summary>On X, a connection to the display to hold while the window opens (null elsewhere), or why there is none.</summary>
    private static X11Probe? ConnectDisplay(out string? missing)
    {
        missing = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            missing = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No X display: WAYLAND_DISPLAY is set but DISPLAY is not (the window needs X or XWayland); run with --headless instead"
                : "No display: neither DISPLAY nor WAYLAND_DISPLAY is set; run with --headless, or under xvfb-run";
            return null;
        }
        // the windowing library crashes the process when the display refuses it, so ask the display first
        return X11Probe.Open(display, out missing);
    }

    /// <summary>The largest whole multiple of the picture that leaves room for the desktop's panels, centred.</summary>
    private void FitToMonitor() => SetScale(MaxScale);

    public int MaxScale
    {
        get
        {
            int m = Raylib.GetCurrentMonitor();
            return ScaleFor(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        }
    }

    private int ScaleFor(int monitorWidth, int monitorHeight)
        // room for the window's frame and the desktop's panels
        => monitorWidth <= 0 || monitorHeight <= 0 ? 2 : Math.Max(1, Math.Min((monitorWidth - 32) / vw, (monitorHeight - 96) / vh));

    public int Scale
    {
        // Worked out from the window's present size, so it follows a resize by hand. It is at
        // least 1 even when Letterbox shrinks the picture below that.
        get => Math.Max(1, Math.Min(Raylib.GetScreenWidth() / vw, Raylib.GetScreenHeight() / vh));
        set => SetScale(value);
    }

    public bool Fullscreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        // The library offers only a toggle, so nothing is done when the state already matches.
        set { if (value != Fullscreen) ToggleFullscreen(); }
    }

    private void SetScale(int k)
    {
        // in fullscreen the size belongs to the monitor; the scale applies when the window comes back
        if (Fullscreen) return;
        // A request beyond the monitor is cut to MaxScale, not refused.
        k = Math.Clamp(k, 1, MaxScale);
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        int w = vw * k, h = vh * k;
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(w, h);
            log.Info($"Window {w}x{h}");
        }
        // Without a monitor size there is nothing to centre on, so the window keeps its position.
        if (mw <= 0 || mh <= 0) return;
        Raylib.SetWindowSize(w, h);
        var pos = Raylib.GetMonitorPosition(m);
        // The monitor's own position is added because monitors share one desktop space. Math.Max
        // keeps the top left corner on this monitor when the window is larger than it.
        Raylib.SetWindowPosition((int)pos.X + Math.Max(0, (mw - w) / 2), (int)pos.Y + Math.Max(0, (mh - h) / 2));
    }

    public IRenderBackend Render => this;

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>
    /// Seconds since the previous call, with no upper limit. Each call restarts the measure, so a
    /// second call in the same frame would return almost nothing and shorten the next step.
    /// </summary>
    public float FrameSeconds()
    {
        double now = clock.Elapsed.TotalSeconds;
        double dt = now - lastFrameAt;
        lastFrameAt = now;
        return (float)dt;
    }

    // ------------------------------------------------------------------ drawing

    public void BeginFrame(Atlas atlas, Host.Color clear)
    {
        // The upload comes before texture mode begins, and sprites drawn afterwards use the new
        // texture.
        if (!ReferenceEquals(atlas, uploaded) || atlas.Version != uploadedVersion) Upload(atlas);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(ToRl(clear));
    }

    public void DrawSprite(Sprite sprite, Vector2 centre, Vector2 size, float rotation, bool flipX, bool flipY, Host.Color tint)
    {
        // a negative source width or height mirrors the picture inside its own rectangle
        var src = new Rectangle(sprite.x, sprite.y, flipX ? -sprite.width : sprite.width, flipY ? -sprite.height : sprite.height);
        var dst = new Rectangle(centre.X, centre.Y, size.X, size.Y);
        // The origin of half the size puts the given centre at the middle of the sprite and makes
        // it turn about that point. Centre (100, 50) with size 16x16 covers 92 to 108 across and
        // 42 to 58 down.
        Raylib.DrawTexturePro(atlasTexture, src, dst, size * 0.5f, rotation, ToRl(tint));
    }

    public void DrawRect(float x, float y, float w, float h, Host.Color color)
        => Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), ToRl(color));

    /// <summary>
    /// Closes the texture mode opened by BeginFrame before Present draws that texture to the
    /// window.
    /// </summary>
    public void EndFrame()
    {
        Raylib.EndTextureMode();
        anyFrameDrawn = true;
        Present();
    }

    private void Upload(Atlas atlas)
    {
        if (atlasTexture.Id != 0) Raylib.UnloadTexture(atlasTexture);
        // the atlas packs each pixel as 0xRRGGBBAA; the texture wants the bytes R, G, B, A in memory order. The copy
        // lives only until the driver has its own, so it is given back at once rather than left to the collector.
        int n = atlas.pixels.Length;
        uint* p = (uint*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)n, sizeof(uint));
        try
        {
            for (int i = 0; i < n; i++) p[i] = BinaryPrimitives.ReverseEndianness(atlas.pixels[i]);
            var img = new Image { Data = p, Width = atlas.width, Height = atlas.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            atlasTexture = Raylib.LoadTextureFromImage(img);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(p);
        }
        Raylib.SetTextureFilter(atlasTexture, TextureFilter.Point);
        ShapesFromAtlas(atlas);
        uploaded = atlas;
        uploadedVersion = atlas.Version;
    }

    /// <summary>Rectangles are drawn from a white pixel of the atlas, where it has one, instead of the library's own
    /// one-pixel texture: one texture for every draw of the picture, so the driver sets up one way of drawing, not two.</summary>
    private void ShapesFromAtlas(Atlas atlas)
    {
        if (libraryShapes.Id == 0)
        {
            libraryShapes = Raylib.GetShapesTexture();
            libraryShapesRect = Raylib.GetShapesTextureRectangle();
        }
        var px = atlas.pixels;
        int w = atlas.width;
        for (int i = 0; i + w + 1 < px.Length; i++)
        {
            // white to the right and below too, and the middle of the pixel taken, so no neighbour is ever sampled
            if (px[i] != 0xFFFFFFFFu || px[i + 1] != 0xFFFFFFFFu || px[i + w] != 0xFFFFFFFFu || i % w == w - 1) continue;
            Raylib.SetShapesTexture(atlasTexture, new Rectangle(i % w + 0.25f, i / w + 0.25f, 0.5f, 0.5f));
            return;
        }
        // never left on a texture that a later atlas replaces
        Raylib.SetShapesTexture(libraryShapes, libraryShapesRect);
    }

    /// <summary>Where the picture sits in the window: whole-number scale, centred, black bars around it.</summary>
    private Rectangle Letterbox()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // Integer division gives the whole-number scale. A 1000x600 window with a 480x270 picture
        // gets scale 2: 960x540 at (20, 30).
        float scale = Math.Min(w / vw, h / vh);
        // a window smaller than the picture still shows all of it, if not crisply
        if (scale < 1) scale = Math.Min((float)w / vw, (float)h / vh);
        float pw = vw * scale, ph = vh * scale;
        // Rounded down to whole pixels, so an odd margin does not put the picture between two
        // pixels and blur it.
        return new Rectangle(MathF.Floor((w - pw) / 2), MathF.Floor((h - ph) / 2), pw, ph);
    }

    /// <summary>Shows the last picture and takes in the window's events. Drives the window's frame instead of EndDrawing,
    /// whose built-in screenshot key would write files into the working directory.</summary>
    private void Present()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        // The picture's colours are final (translucent sprites already blended into it); its alpha channel is not
        // coverage, so blending it over the bars again would darken every translucent spot. Over black,
        // premultiplied blending copies the colours.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // render textures are stored bottom-up
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, vw, -vh), Letterbox(), Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        pacer.Presented(clock);

        Raylib.PollInputEvents();
        presentedSincePoll = true;
    }

    // ------------------------------------------------------------------ input

    public string[] TakeDroppedFiles() => Raylib.IsFileDropped() ? Raylib.GetDroppedFiles() : Array.Empty<string>();

    public InputState PollInput()
    {
        // a frame that drew nothing (no atlas yet) still has to keep the window alive
        if (!presentedSincePoll) Present();
        presentedSincePoll = false;

        var s = new InputState();
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (int i = 0; i < keyMap.Length; i++)
            if (Raylib.IsKeyDown(keyMap[i].rl)) s.Set(keyMap[i].key, true);
        // Alt+Enter is the window's, not a menu's confirm
        if (alt) s.Set(Key.Enter, false);

        bool enterPressed = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && enterPressed)) ToggleFullscreen();

        if (Raylib.IsGamepadAvailable(0))
        {
            for (int i = 0; i < padMap.Length; i++)
                if (Raylib.IsGamepadButtonDown(0, padMap[i].button)) s.Set(padMap[i].key, true);
            float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            if (x < -0.5f) s.Set(Key.PadLeft, true);
            if (x > 0.5f) s.Set(Key.PadRight, true);
            if (y < -0.5f) s.Set(Key.PadUp, true);
            if (y > 0.5f) s.Set(Key.PadDown, true);
        }

        Vector2 windowPoint;
        bool over;
        if (Raylib.GetTouchPointCount() > 0)
        {
            windowPoint = Raylib.GetTouchPosition(0);
            over = true;
            s.pointerDown = true;
        }
        else
        {
            windowPoint = Raylib.GetMousePosition();
            over = Raylib.IsCursorOnScreen();
            s.pointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
            if (Raylib.IsMouseButtonDown(MouseButton.Right)) s.Set(Key.MouseRight, true);
            if (Raylib.IsMouseButtonDown(MouseButton.Middle)) s.Set(Key.MouseMiddle, true);
            float wheel = Raylib.GetMouseWheelMove();
            if (wheel > 0f) s.Set(Key.WheelUp, true);
            if (wheel < 0f) s.Set(Key.WheelDown, true);
        }
        var box = Letterbox();
        var v = new Vector2((windowPoint.X - box.X) * vw / box.Width, (windowPoint.Y - box.Y) * vh / box.Height);
        s.pointer = v;
        s.pointerPresent = over && v.X >= 0 && v.Y >= 0 && v.X < vw && v.Y < vh;
        if (!s.pointerPresent) s.pointerDown = false;
        s.unfocused = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized();
        return s;
    }

    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        log.Info(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "Fullscreen" : "Windowed");
    }

    // ------------------------------------------------------------------ screenshot

    public bool SaveScreenshot(string path)
    {
        if (!anyFrameDrawn)
        {
            log.Info($"Screenshot not saved to {path}: no frame has been drawn yet");
            return false;
        }
        byte[] png;
        var img = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            if (img.Data == null || img.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                log.Info($"Screenshot not saved to {path}: the picture could not be read back");
                return false;
            }
            Raylib.ImageFlipVertical(ref img);
            // the file shows what the window shows: the colours, opaque
            byte* px = (byte*)img.Data;
            for (int i = 3, n = img.Width * img.Height * 4; i < n; i += 4) px[i] = 255;
            Raylib.ImageResizeNN(ref img, img.Width * 2, img.Height * 2);
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(img, (sbyte*)type, &size);
            if (data == null || size <= 0)
            {
                log.Info($"Screenshot not saved to {path}: the picture could not be encoded");
                return false;
            }
            png = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
        try
        {
            // a fresh file moved into place: a link left at the name is replaced, never written through, and a
            // device or a FIFO at it is refused
            OutputFile.Write(path, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Info($"Screenshot not saved to {path}: {e.Message}");
            return false;
        }
    }

    // ------------------------------------------------------------------ audio

    public IAudioBackend? OpenAudio(Log log)
    {
        if (audioOpen) throw new InvalidOperationException("the audio device is already open");
        // Set up before the device is opened, since that is when the sound system complains.
        NativeMessages.RouteAlsa(log);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            // the sound system's own complaints are in the log; the player needs only this
            log.Info("No audio device: the game runs silent");
            try { Console.Error.WriteLine("delve: No audio device: the game runs silent"); }
            catch (IOException) { }
            return null;
        }
        audioOpen = true;
        // The callback runs when the backend is disposed and clears audioOpen, which lets audio be
        // opened again.
        return new RaylibAudioBackend(() => audioOpen = false);
    }

    private static RColor ToRl(Host.Color c) => new(c.r, c.g, c.b, c.a);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Textures are released while the window's graphics context still exists; CloseWindow ends
        // it.
        if (atlasTexture.Id != 0) Raylib.UnloadTexture(atlasTexture);
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        atlasTexture = default;
        target = default;
        Raylib.CloseWindow();
        windowOpen = false;
    }
}
