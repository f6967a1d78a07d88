using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Enemies;

/// <summary>The stage enemies on an <see cref="EnemyRig"/>: making them, digging tunnels for them, single choices.</summary>
internal static class StageRig
{
    public static readonly Vector2 Up = new(0, 1), Right = new(1, 0), Down = new(0, -1), Left = new(-1, 0);

    /// <summary>Counts the ways <paramref name="n"/> decisions take into <paramref name="seen"/>.</summary>
    public static Dictionary<Vector2, int> Tally(int n, Func<Vector2> decide, Dictionary<Vector2, int>? seen = null)
    {
        seen ??= new Dictionary<Vector2, int>();
        for (int i = 0; i < n; i++)
        {
            var d = decide();
            seen[d] = seen.GetValueOrDefault(d) + 1;
        }
        return seen;
    }

    /// <summary>Each way's share of <paramref name="n"/> decisions is the one expected, to within <paramref name="within"/> (the way ahead, right, to within <paramref name="withinAhead"/> when given).</summary>
    public static void AssertShares(Dictionary<Vector2, int> seen, int n, double up, double right, double down, double left, double within, double? withinAhead = null)
    {
        double ahead = withinAhead ?? within;
        Assert.InRange(seen.GetValueOrDefault(Up) / (double)n, up - within, up + within);
        Assert.InRange(seen.GetValueOrDefault(Right) / (double)n, right - ahead, right + ahead);
        Assert.InRange(seen.GetValueOrDefault(Down) / (double)n, down - within, down + within);
        Assert.InRange(seen.GetValueOrDefault(Left) / (double)n, left - within, left + within);
    }

    /// <summary>A stage enemy as the scheduler brings one: cloned, first direction, pace. Its start runs at the next step.</summary>
    public static T Enter<T>(this EnemyRig rig, Template template, float x, float y, float h, float v, float moveTime = 0.25f)
        where T : Enemy
    {
        var e = rig.E.Instantiate(template, new Vector3(x, y, 0f), Vector3.Zero).GetComponent<T>()!;
        e.SetInitialMove(h, v);
        e.SetMoveTime(moveTime);
        return e;
    }

    public static EnemyFiller Filler(this EnemyRig rig, float x, float y, float h, float v, float moveTime = 0.25f)
        => rig.Enter<EnemyFiller>(EnemyScene.Filler, x, y, h, v, moveTime);

    public static EnemyFirefly Firefly(this EnemyRig rig, float x, float y, float h, float v, float moveTime = 0.25f)
        => rig.Enter<EnemyFirefly>(EnemyScene.Firefly, x, y, h, v, moveTime);

    public static EnemyJumper Jumper(this EnemyRig rig, float x, float y, float h, float v, float moveTime = 0.25f)
        => rig.Enter<EnemyJumper>(EnemyScene.Jumper, x, y, h, v, moveTime);

    /// <summary>The variant filler: nothing in the game makes one, so it is given the body of the others here.</summary>
    public static enemyFiller Variant(this EnemyRig rig, float x, float y, float h, float v, float moveTime = 0.25f)
        => rig.Enter<enemyFiller>(VariantTemplate, x, y, h, v, moveTime);

    private static readonly Template VariantTemplate = new("enemyFiller", go =>
    {
        go.tag = "Enemy";
        go.AddComponent(new Collider2D { size = new Vector2(0.8f, 0.8f) });
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<enemyFiller>();
    });

    /// <summary>Digs the dirt cells of a rectangle as the player does, leaving tunnel that can be filled again.</summary>
    public static void Dig(this EnemyRig rig, float x0, float y0, float x1, float y1)
    {
        for (float x = MathF.Min(x0, x1); x <= MathF.Max(x0, x1); x++)
            for (float y = MathF.Min(y0, y1); y <= MathF.Max(y0, y1); y++)
            {
                Assert.Equal("Dirt", rig.TagAt(x, y));
                rig.Tiles.FillActiveTileWithExcavationAnim(new Vector2(x, y), Vector2.Zero);
            }
        rig.E.Step(0f);
    }

    /// <summary>An enemy whose start has run and whose driver is off, so that each choice is made by the test.</summary>
    public static T Frozen<T>(this EnemyRig rig, T e, float x, float y) where T : Enemy
    {
        rig.E.Step(0f);
        e.isAlive = false;
        e.StopAllCoroutines();
        e.moving = false;
        e.transform.position = new Vector3(x, y, 0);
        return e;
    }

    /// <summary>One direction choice from a given place and direction; whatever step it started is stopped again.</summary>
    public static Vector2 Decide(this Enemy e, float x, float y, float h, float v)
    {
        Reset(e, x, y, h, v);
        // alive for the choice only; the driver stays off, since no physics step runs in between
        e.isAlive = true;
        if (e is enemyFiller f) f.MoveEnemyAI();
        else e.MoveEnemyAI();
        e.isAlive = false;
        return new Vector2(e.moveH, e.moveV);
    }

    public static void Reset(Enemy e, float x, float y, float h, float v)
    {
        e.StopAllCoroutines();
        e.moving = false;
        e.transform.position = new Vector3(x, y, 0);
        e.moveH = h;
        e.moveV = v;
    }

    /// <summary>A still object with the given tag put down at a place, to touch whatever comes by.</summary>
    public static GameObject Thing(this EnemyRig rig, string tag, float x, float y, bool mover = false)
    {
        var go = rig.E.CreateObject("Thing " + tag);
        go.tag = tag;
        go.transform.position = new Vector3(x, y, 0f);
        go.AddComponent(new Collider2D { size = new Vector2(0.8f, 0.8f) });
        if (mover) go.AddComponent<Rigidbody2D>();
        return go;
    }

    /// <summary>Every cell's tag, row by row, to compare the grid before and after.</summary>
    public static string Snapshot(this EnemyRig rig)
    {
        var s = new System.Text.StringBuilder();
        for (int r = 0; r < 14; r++)
        {
            for (int c = 0; c < 21; c++) s.Append(rig.Tiles.TagAt(r, c)[0]);
            s.Append('\n');
        }
        return s.ToString();
    }

    /// <summary>Ticks while the enemy lives, at most <paramref name="seconds"/>, recording where it is after every frame.</summary>
    public static List<Vector3> Track(this EnemyRig rig, Enemy e, float seconds)
    {
        var cells = new List<Vector3> { e.transform.position };
        int n = (int)(seconds / EnemyRig.Frame);
        for (int i = 0; i < n && e != null; i++)
        {
            rig.Tick();
            if (e == null) break;
            var p = e.transform.position;
            if (cells.Count == 0 || cells[^1] != p) cells.Add(p);
        }
        return cells;
    }
}
