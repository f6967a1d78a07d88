namespace Delve.Host;

/// <summary>Scene builders by name; a load takes effect at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly Dictionary<string, Action<Engine>> builders = new(StringComparer.Ordinal);
    private string? pending;

    /// <summary>Raised after a scene's objects have been created and woken, before their first frame.</summary>
    public event Action<string>? sceneLoaded;
    /// <summary>Raised when a scene is about to replace the active one, while the old one's objects still stand.</summary>
    public event Action<string>? sceneLoading;

    public string ActiveScene { get; private set; } = "";
    public int LoadCount { get; private set; }

    internal SceneManager(Engine engine) { this.engine = engine; }

    /// <summary>Adds a scene. A name already taken is a mistake in the game's tables, never a replacement.</summary>
    public void Register(string name, Action<Engine> build)
    {
        if (!builders.TryAdd(name, build)) throw new ArgumentException($"a scene named \"{name}\" is already registered", nameof(name));
    }

    public bool Exists(string name) => builders.ContainsKey(name);

    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Asks for a scene switch at the end of this frame. An unknown name is logged and the current scene stays.</summary>
    public bool LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            engine.Log.Info($"Scene \"{name}\" does not exist; staying in \"{ActiveScene}\"");
            return false;
        }
        pending = name;
        return true;
    }

    /// <summary>Switches at once; for the first scene and for tests.</summary>
    public void LoadSceneNow(string name)
    {
        if (!LoadScene(name)) throw new ArgumentException($"unknown scene \"{name}\"");
        ApplyPending();
    }

    public string? Pending => pending;

    internal void ApplyPending()
    {
        if (pending is null) return;
        var name = pending;
        pending = null;
        Switch(name);
    }

    // kept apart from ApplyPending: its closures would otherwise be allocated on every frame
    private void Switch(string name)
    {
        sceneLoading?.Invoke(name);
        engine.DestroySceneObjects();
        ActiveScene = name;
        LoadCount++;
        engine.Log.Info($"scene {name}");
        engine.Build(() => builders[name](engine));
        var handlers = sceneLoaded;
        if (handlers is not null)
            foreach (var h in handlers.GetInvocationList())
                engine.Safe(() => ((Action<string>)h)(name));
    }
}
