using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// Plays the digger by itself through the same direction flags as a person. Every frame it reads the grid
/// through the tile manager's queries, marks the cells a loose rock could land in and the cells around
/// enemies, and searches breadth first from the cell where the digger will next decide for the nearest jewel
/// (or, carrying jewels, the surface). It then holds the flag of the first step of that way.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public Player? player;

    /// <summary>Carrying this many jewels, the autopilot banks them before it digs on.</summary>
    public int bankAt = 4;

    private TileManager? tiles;
    private int rows, cols;
    private float xMin, yMax;

    // one entry per cell, reused from frame to frame
    private byte[] kind = Array.Empty<byte>();
    private bool[] underRock = Array.Empty<bool>();
    // under a rock whose cell below is already open: it is counting down or falling
    private bool[] armed = Array.Empty<bool>();
    private bool[] nearEnemy = Array.Empty<bool>();
    private int[] dist = Array.Empty<int>();
    private int[] first = Array.Empty<int>();
    private int[] queue = Array.Empty<int>();
    private bool[] escapable = Array.Empty<bool>();
    // per cell and direction: where a step that way comes to rest, and the same steps read backwards
    private int[] next = Array.Empty<int>();
    private int[] revStart = Array.Empty<int>();
    private int[] revList = Array.Empty<int>();
    private int[] cursor = Array.Empty<int>();
    // the grid the steps above were worked out for: most frames nothing is dug, and they still hold
    private byte[] movesFor = Array.Empty<byte>();
    private int movesCols;

    private const byte None = 0, Empty = 1, Dirt = 2, Jewel = 3, Rock = 4, Brick = 5, Door = 6, Other = 7;
    /// <summary>A door that stays open long enough to pass: no wall, but no open space either (nothing falls into it).</summary>
    private const byte OpenDoor = 8;
    private const int NoWay = -1, Right = 0, Left = 1, Up = 2, Down = 3;
    private static readonly int[] dRow = { 0, 0, -1, 1 };
    private static readonly int[] dCol = { 1, -1, 0, 0 };

    private int steering = NoWay;
    private int jewelsLeft;

    /// <summary>The way the autopilot is steering now, for tests and the state dump.</summary>
    internal int Steering => steering;

    protected override void Start()
    {
        if (player == null) player = FindObjectOfType<Player>();
    }

    protected override void Update()
    {
        var p = player;
        if (p == null || !p.gameObject.ActiveInHierarchy || !p.isAlive || Time.timeScale == 0f)
        {
            Steer(NoWay);
            return;
        }
        if (tiles == null) tiles = FindObjectOfType<TileManager>();
        if (tiles == null) return;
        ReadGrid(tiles);
        if (rows == 0) return;

        // while a step runs, the next one is chosen from the cell it ends in: the digger reads its
        // flags as the step finishes
        var at = p.transform.position;
        if (p.Moving && !p.stepIsClimb) at = p.StartPosition + p.Move;
        int row = (int)MathF.Round(yMax - at.Y), col = (int)MathF.Round(at.X - xMin);
        if (row < 0 || row >= rows || col < 0 || col >= cols) { Steer(NoWay); return; }
        Steer(Decide(row * cols + col, p.jewelsCarried));
    }

    private void Steer(int way)
    {
        if (way == steering || player == null) return;
        var p = player;
        p.MobileStop();
        steering = way;
        switch (way)
        {
            case Right: p.MobileMoveRight(); break;
            case Left: p.MobileMoveLeft(); break;
            case Up: p.MobileMoveUp(); break;
            case Down: p.MobileMoveDown(); break;
        }
    }

    // ------------------------------------------------------------------ the grid as the queries show it

    private void ReadGrid(TileManager tm)
    {
        xMin = tm.GetXMin();
        yMax = tm.GetYMax();
        int c = (int)MathF.Round(tm.GetXMax() - xMin) + 1;
        if (rows == 0 || c != cols)
        {
            // the grid ends where the queries answer "none" below the border column
            int r = 0;
            while (r < 256 && tm.TagAt(r, 0) != TileTags.None) r++;
            Size(r, c);
        }
        jewelsLeft = 0;
        for (int r = 0; r < rows; r++)
            for (int k = 0; k < cols; k++)
            {
                byte b = Kind(tm.TagAt(r, k));
                if (b == Door && player != null && AutopilotDoors.Passable(tm, new Vector2(xMin + k, yMax - r), player.moveTime)) b = OpenDoor;
                kind[r * cols + k] = b;
                if (b == Jewel) jewelsLeft++;
            }
        MarkRocks();
        MarkEnemies();
    }

    private void Size(int r, int c)
    {
        rows = r;
        cols = c;
        int n = r * c;
        if (kind.Length == n) return;
        kind = new byte[n];
        underRock = new bool[n];
        armed = new bool[n];
        nearEnemy = new bool[n];
        dist = new int[n];
        first = new int[n];
        queue = new int[n];
        escapable = new bool[n];
        next = new int[n * 4];
        revStart = new int[n + 1];
        revList = new int[n * 4];
        cursor = new int[n];
    }

    private static byte Kind(string tag) => tag switch
    {
        TileTags.None => None,
        TileTags.Empty => Empty,
        TileTags.Dirt => Dirt,
        TileTags.Jewel => Jewel,
        TileTags.Rock => Rock,
        TileTags.Brick => Brick,
        TileTags.Door => Door,
        _ => Other,
    };

    private byte KindAt(int r, int c) => r < 0 || r >= rows || c < 0 || c >= cols ? None : kind[r * cols + c];

    /// <summary>Below every loose rock: the open cells it would fall through and the first cell that holds it up.</summary>
    private void MarkRocks()
    {
        Array.Clear(underRock);
        Array.Clear(armed);
        for (int c = 0; c < cols; c++)
            for (int r = 0; r < rows; r++)
            {
                if (kind[r * cols + c] != Rock) continue;
                bool falling = r + 1 < rows && kind[(r + 1) * cols + c] == Empty;
                for (int d = r + 1; d < rows; d++)
                {
                    byte b = kind[d * cols + c];
                    if (b == Rock || b == Brick || b == Door || b == OpenDoor) break;
                    underRock[d * cols + c] = true;
                    armed[d * cols + c] = falling;
                    if (b != Empty) break;
                }
            }
    }

    /// <summary>The cells of enemies and their neighbours; anything tagged "Enemy" counts.</summary>
    private void MarkEnemies()
    {
        Array.Clear(nearEnemy);
        var objects = Engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.ActiveInHierarchy || !go.CompareTag(TileTags.Enemy)) continue;
            var q = go.transform.position;
            int r0 = (int)MathF.Round(yMax - q.Y), c0 = (int)MathF.Round(q.X - xMin);
            // the demon drifts through everything and never stops: it gets a wider berth
            int reach = go.GetComponent<EnemyDemon>() != null ? 2 : 1;
            for (int r = r0 - reach; r <= r0 + reach; r++)
                for (int c = c0 - reach; c <= c0 + reach; c++)
                    if (r >= 0 && r < rows && c >= 0 && c < cols) nearEnemy[r * cols + c] = true;
        }
    }

    // ------------------------------------------------------------------ the digger's rules, as the autopilot sees them

    private static bool Blocks(byte b) => b == Brick || b == Rock || b == Door;

    /// <summary>Would the digger fall from this cell once it stands there (its own cell dug open)?</summary>
    private bool Falls(int r, int c)
        => Open(r + 1, c) && GridRules.Falls(true, Open(r, c - 1), Open(r, c + 1), Open(r + 1, c - 1), Open(r + 1, c + 1));

    /// <summary>A climb out of this cell that the game turns back (open space beside and above).</summary>
    private bool ClimbFails(int r, int c)
        => GridRules.ClimbFails(r, Open(r - 1, c - 1), Open(r - 1, c + 1), Open(r, c - 1), Open(r, c + 1));

    private bool Open(int r, int c) => KindAt(r, c) == Empty;

    /// <summary>Where a step from (r, c) the way <paramref name="w"/> comes to rest, falls included; -1 when refused.</summary>
    private int Step(int r, int c, int w)
    {
        if (w == Up && ClimbFails(r, c)) return -1;
        int vr = r + dRow[w], vc = c + dCol[w];
        if (vr < 0 || vr >= rows || vc < 0 || vc >= cols || Blocks(kind[vr * cols + vc])) return -1;
        int guard = rows;
        while (guard-- > 0 && Falls(vr, vc)) vr++;
        return vr * cols + vc;
    }

    /// <summary>Every step of the grid, and the cells from which the surface can be reached at all.</summary>
    private void BuildMoves()
    {
        int n = rows * cols;
        if (movesCols == cols && movesFor.Length == n && kind.AsSpan().SequenceEqual(movesFor)) return;
        if (movesFor.Length != n) movesFor = new byte[n];
        kind.AsSpan().CopyTo(movesFor);
        movesCols = cols;
        Array.Clear(revStart);
        for (int u = 0; u < n; u++)
        {
            int ur = u / cols, uc = u % cols;
            bool stand = !Blocks(kind[u]);
            for (int w = 0; w < 4; w++)
            {
                int v = stand ? Step(ur, uc, w) : -1;
                next[u * 4 + w] = v;
                if (v >= 0) revStart[v + 1]++;
            }
        }
        for (int i = 0; i < n; i++) revStart[i + 1] += revStart[i];
        Array.Copy(revStart, cursor, n);
        for (int u = 0; u < n; u++)
            for (int w = 0; w < 4; w++)
            {
                int v = next[u * 4 + w];
                if (v >= 0) revList[cursor[v]++] = u;
            }
        // backwards from the surface row: a cell that cannot get there is a pit to keep out of
        Array.Clear(escapable);
        int head = 0, tail = 0;
        for (int c = 0; c < cols; c++)
            if (!Blocks(kind[c])) { escapable[c] = true; queue[tail++] = c; }
        while (head < tail)
        {
            int v = queue[head++];
            for (int i = revStart[v]; i < revStart[v + 1]; i++)
            {
                int u = revList[i];
                if (escapable[u]) continue;
                escapable[u] = true;
                queue[tail++] = u;
            }
        }
    }

    /// <summary>
    /// A step that keeps clear of rocks: out of a rock's column only sideways; into one only sideways and only
    /// under a resting rock, through the cell that holds it up (its countdown starts as the digger digs it);
    /// never to rest there without a safe way out to the side. A rock with an open cell below it may drop any
    /// moment, so its whole column is shut.
    /// </summary>
    private bool RockSafe(int u, int w, int rest)
    {
        if (underRock[u] && (w == Up || w == Down)) return false;
        int v = u + dRow[w] * cols + dCol[w];
        if (armed[v] || (underRock[v] && w == Up)) return false;
        for (int cell = v + cols; cell <= rest; cell += cols)
            if (underRock[cell]) return false;
        return !underRock[rest] || HasSideExit(rest / cols, rest % cols);
    }

    /// <summary>No cell from the one entered down to the rest is beside an enemy.</summary>
    private bool EnemySafe(int u, int w, int rest)
    {
        int v = u + dRow[w] * cols + dCol[w];
        for (int cell = v; cell <= rest; cell += cols)
            if (nearEnemy[cell]) return false;
        return true;
    }

    // ------------------------------------------------------------------ choosing the way

    private int Decide(int start, int carrying)
    {
        BuildMoves();
        bool wantBank = carrying > 0 && jewelsLeft > 1;
        bool bankFirst = wantBank && carrying >= bankAt;
        int way = Search(start, bankFirst, wantBank, rocks: true, enemies: true, escape: true);
        // the last jewel ends the stage, so it may lie in a pit
        if (way == NoWay && jewelsLeft == 1) way = Search(start, false, false, rocks: true, enemies: true, escape: false);
        // boxed in by rocks: the plain shortest way rather than stand and wait
        if (way == NoWay) way = Search(start, false, false, rocks: false, enemies: true, escape: true);
        if (way == NoWay) way = Search(start, false, false, rocks: false, enemies: true, escape: false);
        if (way == NoWay && nearEnemy[start]) way = Flee(start);
        return way;
    }

    /// <summary>
    /// Breadth first from <paramref name="start"/>; the first step towards the nearest jewel, or towards the
    /// surface when <paramref name="bankFirst"/> (or when the surface is no farther than any jewel and
    /// <paramref name="bankIfNear"/>).
    /// </summary>
    private int Search(int start, bool bankFirst, bool bankIfNear, bool rocks, bool enemies, bool escape)
    {
        Array.Fill(dist, -1);
        int head = 0, tail = 0;
        dist[start] = 0;
        first[start] = NoWay;
        queue[tail++] = start;
        int jewelWay = NoWay, jewelDist = int.MaxValue, surfaceWay = NoWay, surfaceDist = int.MaxValue;
        bool startOnSurface = start < cols;
        while (head < tail)
        {
            int u = queue[head++];
            for (int w = 0; w < 4; w++)
            {
                int rest = next[u * 4 + w];
                if (rest < 0 || dist[rest] >= 0) continue;
                if (escape && !escapable[rest]) continue;
                if (rocks && !RockSafe(u, w, rest)) continue;
                if (enemies && !EnemySafe(u, w, rest)) continue;
                int d = dist[u] + 1;
                int way = u == start ? w : first[u];
                // the cell entered is the one whose jewel is taken, or where the surface is reached
                int v = u + dRow[w] * cols + dCol[w];
                if (kind[v] == Jewel && d < jewelDist) { jewelDist = d; jewelWay = way; }
                if (v < cols && !startOnSurface && d < surfaceDist) { surfaceDist = d; surfaceWay = way; }
                dist[rest] = d;
                first[rest] = way;
                queue[tail++] = rest;
            }
        }
        if (surfaceWay != NoWay && (bankFirst || jewelWay == NoWay || (bankIfNear && surfaceDist <= jewelDist))) return surfaceWay;
        return jewelWay;
    }

    private bool HasSideExit(int r, int c)
    {
        for (int dc = -1; dc <= 1; dc += 2)
        {
            int k = c + dc;
            if (k < 0 || k >= cols) continue;
            int cell = r * cols + k;
            if (!Blocks(kind[cell]) && !underRock[cell] && !nearEnemy[cell]) return true;
        }
        return false;
    }

    /// <summary>Next to an enemy with nowhere safe to go: the passable neighbour farthest from every enemy.</summary>
    private int Flee(int start)
    {
        int sr = start / cols, sc = start % cols;
        int best = NoWay, bestScore = int.MinValue;
        for (int w = 0; w < 4; w++)
        {
            if (w == Up && ClimbFails(sr, sc)) continue;
            int vr = sr + dRow[w], vc = sc + dCol[w];
            if (vr < 0 || vr >= rows || vc < 0 || vc >= cols) continue;
            int v = vr * cols + vc;
            if (Blocks(kind[v]) || underRock[v]) continue;
            // farther from the enemies first, then away from corners and dead ends
            int score = EnemyDistance(vr, vc) * 8 + Exits(vr, vc);
            if (score > bestScore) { bestScore = score; best = w; }
        }
        return best;
    }

    private int Exits(int r, int c)
    {
        int n = 0;
        for (int w = 0; w < 4; w++)
        {
            int vr = r + dRow[w], vc = c + dCol[w];
            if (vr >= 0 && vr < rows && vc >= 0 && vc < cols && !Blocks(kind[vr * cols + vc])) n++;
        }
        return n;
    }

    private int EnemyDistance(int r, int c)
    {
        int best = int.MaxValue;
        var objects = Engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.ActiveInHierarchy || !go.CompareTag(TileTags.Enemy)) continue;
            var q = go.transform.position;
            int d = Math.Abs((int)MathF.Round(yMax - q.Y) - r) + Math.Abs((int)MathF.Round(q.X - xMin) - c);
            if (d < best) best = d;
        }
        return best;
    }
}
