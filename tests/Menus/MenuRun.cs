using Delve.Host;

namespace Delve.Tests.Menus;

/// <summary>The menus and the level scenes in one engine, with a data directory of their own and the log captured.</summary>
internal sealed class MenuRun : IDisposable
{
    public const float Frame = 1 / 60f;
    public readonly Engine e;
    public readonly List<string> log = new();
    public readonly string dir;

    /// <param name="save">When given, the save file is written first: a new save as the game makes it, changed by this.</param>
    /// <param name="readOnly">The data directory can be read but not written, as the host finds a read-only folder.</param>
    public MenuRun(Action<GameData>? save = null, Action<Engine>? register = null, bool readOnly = false)
    {
        dir = Path.Combine(Path.GetTempPath(), "delve-menus-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (save is not null)
        {
            var d = NewSave();
            save(d);
            File.WriteAllBytes(SavePath, SaveFormat.Write(d));
        }
        e = new Engine(3) { RethrowExceptions = true, DataPath = dir, DataReadOnly = readOnly };
        e.Log.Capture = log;
        e.Renderer.Atlas = Art.Atlas;
        LevelScenes.Register(e);
        MenuScenes.Register(e);
        register?.Invoke(e);
    }

    public string SavePath => Path.Combine(dir, DataCtrl.FileName);
    public string Scene => e.Scenes.ActiveScene;

    /// <summary>The save as a first run writes it.</summary>
    public static GameData NewSave()
    {
        var d = new GameData { highScore = 100, playSound = true, playMusic = true, startLevelLives = 3 };
        d.levelData = new LevelData?[PersistenceScene.MaxLevels + 1];
        for (int i = 1; i <= PersistenceScene.MaxLevels; i++) d.levelData[i] = new LevelData(i, i == 1);
        return d;
    }

    public static void Unlock(GameData d, params int[] levels)
    {
        foreach (int n in levels) d.levelData![n] = new LevelData(n, true);
    }

    public MenuRun Load(string scene)
    {
        e.Scenes.LoadSceneNow(scene);
        Step();
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) e.Step(Frame);
    }

    public void Run(float seconds) => Step(Math.Max(1, (int)MathF.Round(seconds / Frame)));

    /// <summary>The buttons shown that can be pressed.</summary>
    public List<UIButton> Pressable()
    {
        var all = new List<UIButton>();
        e.FindObjectsOfType(all);
        return all.Where(b => b.isActiveAndEnabled && b.interactable).ToList();
    }

    /// <summary>Every button the arrow keys lead to from the one selected now, that one too.</summary>
    public HashSet<UIButton> ReachableWithArrows()
    {
        var reached = new HashSet<UIButton> { e.UI.Selected! };
        var todo = new Queue<UIButton>(reached);
        while (todo.Count > 0)
        {
            var from = todo.Dequeue();
            foreach (var k in Arrows)
            {
                e.UI.Selected = from;
                Press(k);
                var to = e.UI.Selected!;
                if (reached.Add(to)) todo.Enqueue(to);
            }
        }
        return reached;
    }

    private static readonly Key[] Arrows = { Key.Left, Key.Right, Key.Up, Key.Down };

    /// <summary>A key held for one frame, then let go.</summary>
    public void Press(Key key)
    {
        var s = new InputState();
        s.Set(key, true);
        e.Input.SetState(s);
        e.Step(Frame);
        e.Input.SetState(default);
        e.Step(Frame);
    }

    /// <summary>The mouse pressed and released over the middle of a widget.</summary>
    public void Click(GameObject widget)
    {
        var at = widget.GetComponent<UIRect>()!.ScreenRect.Centre;
        e.Input.SetState(new InputState { pointer = at, pointerPresent = true, pointerDown = true });
        e.Step(Frame);
        e.Input.SetState(new InputState { pointer = at, pointerPresent = true });
        e.Step(Frame);
        e.Input.SetState(default);
    }

    public void Click(string name) => Click(Object(name));

    public GameObject Object(string name) => e.FindByName(name) ?? throw new InvalidOperationException($"no \"{name}\" in {Scene}");

    public T Find<T>() where T : class => e.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in {Scene}");

    public GameData OnDisk()
    {
        Assert.True(SaveStore.TryRead(SavePath, out var d, out var problem), problem);
        return d!;
    }

    public void Dispose()
    {
        e.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
