using Delve.Host;

namespace Delve;

/// <summary>Registers the game's scenes and art with an engine, and adds the game's fields to the state dump.</summary>
public sealed class GameSetup : IGameSetup
{
    public void Setup(Engine engine)
    {
        engine.Renderer.Atlas = Art.Atlas;
        engine.Renderer.PixelsPerUnit = Art.PixelsPerUnit;
        RegisterScenes(engine);
    }

    public static void RegisterScenes(Engine engine)
    {
        LevelScenes.Register(engine);
        MenuScenes.Register(engine);
        CastScene.Register(engine);
        HighScoresScene.Register(engine);
        HowToPlayScene.Register(engine);
    }

    public void Dump(Engine engine, IDictionary<string, object?> dump)
    {
        LevelDump.DumpLevel(engine, dump);
        dump["save"] = DataCtrl.DumpSave();
    }
}
