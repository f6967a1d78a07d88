using Delve.Host;

namespace Delve;

/// <summary>Registers the game's scenes and art with an engine, and adds the game's fields to the state dump.</summary>
public sealed class GameSetup : IGameSetup
{
    /// <summary>Runs once the scenes are registered, before the first loads (a level file from the command line).</summary>
    public Action<Engine>? prepare;

    /// <summary>The command line's switches, handed to the engine's <see cref="EngineOptions"/>.</summary>
    public bool autoplay, windowModeGiven;

    /// <summary>Set once the window is open: writes its last frame to a path (true when it did).</summary>
    public Func<string, bool>? saveScreenshot;

    public void Setup(Engine engine)
    {
        engine.Renderer.Atlas = Art.Atlas;
        engine.Renderer.PixelsPerUnit = Art.PixelsPerUnit;
        var options = GameOptions.Of(engine);
        options.autoplay = autoplay;
        options.windowModeGiven = windowModeGiven;
        options.saveScreenshot = saveScreenshot;
        RegisterScenes(engine);
        prepare?.Invoke(engine);
    }

    /// <summary>
    /// Starts, on other cores, the work the first frame needs but the opening of the window need not wait for: the
    /// atlas and the sounds. Whoever needs them first waits for what is left; the results are the same either way.
    /// </summary>
    public static void WarmUp()
    {
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Quietly(static () => Art.Atlas), null);
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Quietly(static () => SoundBank.MusicClip), null);
        // the menus' tune is the first one heard
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Quietly(static () => Tunes.Clip(Tunes.Title)), null);
    }

    // a fault here would end the process from a worker thread; the one who needs the result meets it again
    private static void Quietly(Func<object> make)
    {
        try { _ = make(); }
        catch (Exception) { }
    }

    public static void RegisterScenes(Engine engine)
    {
        LevelScenes.Register(engine);
        MenuScenes.Register(engine);
        DoorScene.Register(engine);
        CustomLevels.Register(engine);
        HighScoresScene.Register(engine);
        HowToPlayScene.Register(engine);
    }

    public void Dump(Engine engine, IDictionary<string, object?> dump)
    {
        LevelDump.DumpLevel(engine, dump);
        dump["save"] = DataCtrl.DumpSave();
        if (CustomLevels.Dump(engine) is { } custom) dump["custom"] = custom;
    }
}
