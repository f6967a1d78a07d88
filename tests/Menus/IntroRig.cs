using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Menus;

/// <summary>
/// The demo's controller and scheduler in a scene of their own, with the real enemy templates and, when asked,
/// level 0's grid. Every frame is one physics step.
/// </summary>
internal sealed class IntroRig : IDisposable
{
    public const float Frame = HostTime.DefaultFixedDeltaTime;

    public readonly Engine E;
    public readonly List<string> Log = new();
    public IntroGameControl Control = null!;
    public IntroGameMaster Master = null!;
    public TileManager? Tiles;

    /// <param name="setup">Changes the designer's values before anything wakes.</param>
    public IntroRig(int seed = 1, bool grid = false, Action<IntroGameControl, IntroGameMaster>? setup = null)
    {
        E = new Engine(seed) { RethrowExceptions = true };
        E.Log.Capture = Log;
        E.Scenes.Register("Demo", e =>
        {
            if (grid) Tiles = WorldScene.AddLevel(e, 0);
            Control = e.CreateObject("IntroGameControl").AddComponent<IntroGameControl>();
            Control.stageCountDelay = 4f;
            Master = e.CreateObject("IntroGameMaster").AddComponent<IntroGameMaster>();
            Master.enemyDigger = EnemyScene.Digger;
            Master.enemyFiller = EnemyScene.Filler;
            Master.enemyFirefly = EnemyScene.Firefly;
            Master.enemyJumper = EnemyScene.Jumper;
            Master.diggerDelay = 0.5f;
            setup?.Invoke(Control, Master);
        });
        E.Scenes.LoadSceneNow("Demo");
    }

    public double Now => E.Time.time;

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) E.Step(Frame);
    }

    public void Seconds(float s) => Tick((int)MathF.Round(s / Frame));

    /// <summary>The stage's own enemy kind as the scheduler tracks it, or null.</summary>
    public Enemy? StageEnemy(int stage) => stage switch
    {
        0 => Master.filler,
        1 => Master.firefly,
        2 => Master.jumper,
        _ => null,
    };

    public void Dispose() => E.Dispose();
}

/// <summary>What a test reads off a running demo, whichever scene holds it.</summary>
internal static class DemoView
{
    /// <summary>Every enemy about, of any kind.</summary>
    public static List<Enemy> Enemies(Engine e)
    {
        var list = new List<Enemy>();
        e.FindObjectsOfType(list);
        return list;
    }

    public static int CountTagged(Engine e, string tag)
    {
        int n = 0;
        foreach (var go in e.Objects)
            if (!go.IsDying && go.ActiveInHierarchy && go.CompareTag(tag)) n++;
        return n;
    }

    /// <summary>The cells holding jewels, as one string, to tell one scatter from another.</summary>
    public static string Jewels(TileManager tm)
    {
        var s = new System.Text.StringBuilder();
        for (int r = 0; r < tm.NumRows; r++)
            for (int c = 0; c < tm.NumCols; c++)
                if (tm.TagAt(r, c) == TileTags.Jewel) s.Append(r).Append(',').Append(c).Append(' ');
        return s.ToString();
    }

    /// <summary>Every cell's tag and every enemy's place: the whole visible state of the demo.</summary>
    public static string State(Engine e, TileManager tm)
    {
        var s = new System.Text.StringBuilder();
        for (int r = 0; r < tm.NumRows; r++)
        {
            for (int c = 0; c < tm.NumCols; c++) s.Append(tm.TagAt(r, c)[0]);
            s.Append('\n');
        }
        foreach (var en in Enemies(e))
        {
            var p = en.transform.position;
            s.Append(en.GetType().Name).Append(' ').Append(p.X).Append(' ').Append(p.Y).Append('\n');
        }
        return s.ToString();
    }

    public static Vector3 Position(Component c) => c.transform.position;
}
