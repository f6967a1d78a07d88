using System.Numerics;
using Delve.Host;
using Delve.Tests.Enemies;

namespace Delve.Tests.Cast;

/// <summary>The worms and the second digger on the enemy tests' drawn grid.</summary>
internal static class CastRig
{
    public static readonly Vector2 Up = new(0, 1), Right = new(1, 0), Down = new(0, -1), Left = new(-1, 0);

    public static Worm Worm(this EnemyRig rig, float x, float y) => rig.E.Instantiate(CastScene.worm, new Vector3(x, y, 0), Vector3.Zero).GetComponent<Worm>()!;

    public static EnemyWorm EnemyWorm(this EnemyRig rig, float x, float y) => rig.E.Instantiate(CastScene.enemyWorm, new Vector3(x, y, 0), Vector3.Zero).GetComponent<EnemyWorm>()!;

    public static EnemyDigger2 Digger2(this EnemyRig rig, float x, float y) => rig.E.Instantiate(CastScene.enemyDigger2, new Vector3(x, y, 0), Vector3.Zero).GetComponent<EnemyDigger2>()!;

    /// <summary>A worm whose start has run and whose driver is off, its first move made: each choice is the test's.</summary>
    public static Worm FrozenWorm(this EnemyRig rig, float x, float y)
    {
        var w = rig.Worm(x, y);
        rig.Tick();
        w.isAlive = false;
        w.StopAllCoroutines();
        w.moving = false;
        w.firstMove = false;
        if (w.currentMoves.Count == 0) { w.currentMoves.Add(Vector2.Zero); w.lastMoves.Add(Vector2.Zero); }
        return w;
    }

    /// <summary>One choice from a given place, direction and last head move; the move it started is stopped again.</summary>
    public static Vector2 Decide(this Worm w, Vector3 at, Vector2 held, Vector2 lastHead)
    {
        w.StopAllCoroutines();
        w.moving = false;
        w.transform.position = at;
        w.segments[0].transform.position = at;
        w.moveH = held.X;
        w.moveV = held.Y;
        w.lastMoves[0] = lastHead;
        w.MoveEnemyAI();
        return new Vector2(w.moveH, w.moveV);
    }

    /// <summary>Something of the enemies' layer standing in a cell, tagged as given.</summary>
    public static GameObject Blocker(this EnemyRig rig, float x, float y, string tag)
    {
        var go = rig.E.CreateObject("blocker");
        go.tag = tag;
        go.layer = Layers.Enemy;
        go.transform.position = new Vector3(x, y, 0);
        go.AddComponent(new Collider2D { size = new Vector2(0.8f, 0.8f) });
        return go;
    }

    public static Vector2 Cell(Vector3 p) => new(MathF.Round(p.X), MathF.Round(p.Y));
}
