using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The wanderer of the tunnels. It walks in along the surface row and drops into the first open shaft; below
/// it runs along the corridors, now and then turning at random, and when blocked it takes any other way before
/// the way back. It leaves a shaft to either side at random, bounces off other enemies and changes no tile.
/// Rocks and doors end it; it never falls.
/// </summary>
public class EnemyFirefly : TunnelWalker
{
    /// <summary>The "Dir = " lines for one to four candidates, made once so that a choice allocates nothing.</summary>
    internal static readonly string[] DirLines = { "Dir = 0", "Dir = 1", "Dir = 2", "Dir = 3", "Dir = 4" };

    public override void MoveEnemyAI()
    {
        if (!BeginDecision(out var p, out var around, out string ahead)) return;
        float x = p.X, y = p.Y;
        string up = around.Up, down = around.Down, left = around.Left, right = around.Right;

        if (onSurface)
        {
            if (moveV == 1f)
            {
                // out of a shaft to either side, whichever way it went down
                moveH = Random.Range(0, 2) == 0 ? prevSurfaceMove.X : -prevSurfaceMove.X;
                moveV = 0f;
            }
            else if (down == Empty)
            {
                // only the side it walked is kept: a direction turned round on the way up holds none
                float side = moveH != 0f ? moveH : Random.Range(0, 2) == 0 ? -1f : 1f;
                prevSurfaceMove = new Vector2(side, 0f);
                moveH = 0f;
                moveV = -1f;
            }
        }
        else
        {
            AddOpenWays(up, right, down, left);

            if (ahead != Empty)
            {
                if (candidates.Count == 0)
                {
                    Destroy(gameObject);
                    return;
                }
                Log.Info(DirLines[candidates.Count]);
                var d = PickWithoutReversal(candidates);
                moveH = d.X;
                moveV = d.Y;
            }
            else if (Random.Range(0, 10) >= 8)
            {
                // two times in ten it takes any open way, the way back included
                var d = GetRandomDir(candidates);
                moveH = d.X;
                moveV = d.Y;
            }
        }

        float tx = x + moveH, ty = y + moveV;
        if (Blocks(TagAt(tx, ty)))
        {
            Destroy(gameObject);
            return;
        }
        if (DoorShutAt(tx, ty)) return;
        FaceMove();
        StartStep(new Vector3(moveH, moveV, 0f), moveTime);
    }

    protected override void OnStepStart(Vector3 move)
    {
        var audio = AudioControl.instance;
        if (audio != null) audio.PlayEnemyFirefly();
    }


    protected override void OnTriggerEnter2D(Collider2D other)
    {
        string tag = other.gameObject.tag;
        if (TouchPlayerOrEnd(tag)) return;
        if (tag == TileTags.Enemy)
        {
            // the step under way runs on; the next choice starts from the turned-round direction
            moveH = -moveH;
            moveV = -moveV;
        }
    }
}
