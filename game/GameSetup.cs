using Delve.Host;

namespace Delve;

/// <summary>Registers the game's scenes and art with an engine, and adds the game's fields to the state dump.</summary>
public sealed class GameSetup : IGameSetup
{
    /// <summary>Runs once the scenes are registered, before the first loads (a level file from the command line).</summary>
    public Action<Engine>? prepare;

    public void Setup(Engine engine)
    {
        engine.Renderer.Atlas = Art.Atlas;
        engine.Renderer.PixelsPerUnit = Art.PixelsPerUnit;
        RegisterScenes(engine);
        prepare?.Invoke(engine);
    }

    public static void RegisterScenes(Engine engine)
    {
        LevelScenes.Register(engine);
        MenuScenes.Register(engine);
        CastScene.Register(engine);
        CustomLevels.Register(engine);
    }

    public void Dump(Engine engine, IDictionary<string, object?> dump)
    {
        LevelDump.DumpLevel(engine, dump);
        dump["save"] = DataCtrl.DumpSave();
        if (CustomLevels.Dump(engine) is { } custom) dump["custom"] = custom;
    }
}
