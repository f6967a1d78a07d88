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

    /// <summary>
    /// Carrying this many jewels, the autopilot banks them before it digs on. By default it makes no trip up for
    /// the load alone: what it carries counts towards the stage as banked jewels do, and each trip leaves the
    /// stage open longer to the demon. It banks when the surface is as near as the next jewel, or under threat.
    /// </summary>
    public int bankAt = int.MaxValue;

    private TileManager? tiles;
    private int rows, cols;
    private float xMin, yMax;

    // one entry per cell, reused from frame to frame
    private byte[] kind = Array.Empty<byte>();
    private bool[] underRock = Array.Empty<bool>();
    // under a rock whose cell below is already open: it is counting down or falling
    private bool[] armed = Array.Empty<bool>();
    private bool[] nearEnemy = Array.Empty<bool>();
    // the soonest, in seconds, that any enemy about could be in each cell, going its own way at its own pace
    private float[] threat = Array.Empty<float>();
    private int[] reach = Array.Empty<int>();
    private int[] dist = Array.Empty<int>();
    private int[] first = Array.Empty<int>();
    private int[] queue = Array.Empty<int>();
    private bool[] escapable = Array.Empty<bool>();
    // the cells that lose their way up when one loose rock comes down, and the grid they were worked out for
    private bool[] dropRisk = Array.Empty<bool>();
    private byte[] dropFor = Array.Empty<byte>();
    // scratch for the grid with one rock dropped: the grid, its steps, and the cells that still reach the surface
    private byte[] dropGrid = Array.Empty<byte>();
    private int[] dropNext = Array.Empty<int>(), dropRevStart = Array.Empty<int>(), dropRevList = Array.Empty<int>();
    private bool[] dropEscapable = Array.Empty<bool>();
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
    private bool banking;
    // the jewel it is on its way to: kept while the way there stays about as short as the best
    private int goal = -1;
    private const int GoalHold = 4;
    private int jewelsLeft;

    /// <summary>The way the autopilot is steering now, for tests and the state dump.</summary>
    internal int Steering => steering;

    /// <summary>At its last choice the digger stood where no way, open or dug, led up to the surface: shut in.</summary>
    internal bool ShutIn { get; private set; }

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
        threat = new float[n];
        steps = new int[n];
        reach = new int[n];
        dist = new int[n];
        first = new int[n];
        queue = new int[n];
        escapable = new bool[n];
        dropRisk = new bool[n];
        dropFor = new byte[n];
        dropGrid = new byte[n];
        dropNext = new int[n * 4];
        dropRevStart = new int[n + 1];
        dropRevList = new int[n * 4];
        dropEscapable = new bool[n];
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

    /// <summary>
    /// The cells of enemies and their neighbours, and how soon each cell could be reached by one of them; anything
    /// tagged "Enemy" counts. What is read is what a player sees: where each one is, what it can pass and how fast
    /// it goes, never where it has chosen to go.
    /// </summary>
    private void MarkEnemies()
    {
        Array.Clear(nearEnemy);
        Array.Fill(threat, float.MaxValue);
        var objects = Engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.ActiveInHierarchy || !go.CompareTag(TileTags.Enemy)) continue;
            var q = go.transform.position;
            int r0 = (int)MathF.Round(yMax - q.Y), c0 = (int)MathF.Round(q.X - xMin);
            var demon = go.GetComponent<EnemyDemon>();
            // the demon drifts through everything and never stops: it gets a wider berth
            int berth = demon != null ? 2 : 1;
            for (int r = r0 - berth; r <= r0 + berth; r++)
                for (int c = c0 - berth; c <= c0 + berth; c++)
                    if (r >= 0 && r < rows && c >= 0 && c < cols) nearEnemy[r * cols + c] = true;
            if (demon != null) DemonThreat(q, demon.moveSpeed);
            else if (go.GetComponent<Enemy>() is { } enemy) GridThreat(r0, c0, enemy.moveTime, enemy is TunnelWalker, steps: rows * cols);
            // a worm's body only ever moves into the cell ahead of it
            else GridThreat(r0, c0, WormSegmentPace, tunnelsOnly: false, steps: 1);
        }
    }

    private const float WormSegmentPace = 0.3f;
    /// <summary>
    /// How far ahead an enemy's worst case is looked at, in seconds: past that it has turned a few times, and
    /// the way is chosen afresh long before.
    /// </summary>
    public const float Foresight = 1.5f;
    /// <summary>The demon never turns: where it will be is plain for longer.</summary>
    public const float DemonForesight = 5f;

    /// <summary>Breadth first over what the enemy can pass (tunnels only, or anything but brick and rock), from a cell it may be half way out of.</summary>
    private void GridThreat(int r0, int c0, float pace, bool tunnelsOnly, int steps)
    {
        if (r0 < 0 || r0 >= rows || c0 < 0 || c0 >= cols) return;
        if (pace <= 0f) pace = 0.25f;
        Array.Fill(reach, -1);
        int head = 0, tail = 0, start = r0 * cols + c0;
        reach[start] = 0;
        queue[tail++] = start;
        while (head < tail)
        {
            int u = queue[head++];
            float t = MathF.Max(0f, (reach[u] - 0.5f) * pace);
            if (t > Foresight) continue;
            if (t < threat[u]) threat[u] = t;
            if (reach[u] >= steps) continue;
            int ur = u / cols, uc = u % cols;
            for (int w = 0; w < 4; w++)
            {
                int vr = ur + dRow[w], vc = uc + dCol[w];
                if (vr < 0 || vr >= rows || vc < 0 || vc >= cols) continue;
                int v = vr * cols + vc;
                if (reach[v] >= 0) continue;
                byte b = kind[v];
                if (b == Brick || b == Rock || b == None) continue;
                // the tunnel walkers keep to open cells and the surface row
                if (tunnelsOnly && b != Empty && b != OpenDoor && vr != 0) continue;
                reach[v] = reach[u] + 1;
                queue[tail++] = v;
            }
        }
    }

    /// <summary>The demon goes straight through everything at its steady speed.</summary>
    private void DemonThreat(Vector3 at, float speed)
    {
        if (speed <= 0f) return;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                float dx = xMin + c - at.X, dy = yMax - r - at.Y;
                // touching begins a little short of the cell's centre
                float t = MathF.Max(0f, MathF.Sqrt(dx * dx + dy * dy) - 0.8f) / speed;
                if (t > DemonForesight) continue;
                int cell = r * cols + c;
                if (t < threat[cell]) threat[cell] = t;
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
        Reachers(next, revStart, revList, escapable);
    }

    /// <summary>
    /// Every step of the grid as <see cref="kind"/> now holds it into <paramref name="steps"/> (and read backwards
    /// into <paramref name="from"/>, <paramref name="fromList"/>), and the cells from which the surface can be
    /// reached at all into <paramref name="reaches"/>.
    /// </summary>
    private void Reachers(int[] steps, int[] from, int[] fromList, bool[] reaches, int changedCol = -1)
    {
        int n = rows * cols;
        Array.Clear(from);
        for (int u = 0; u < n; u++)
        {
            int ur = u / cols, uc = u % cols;
            // a step reads the columns beside the one it ends in: one column changed leaves the rest as they were
            if (changedCol >= 0 && Math.Abs(uc - changedCol) > 2)
            {
                for (int w = 0; w < 4; w++)
                {
                    int kept = next[u * 4 + w];
                    steps[u * 4 + w] = kept;
                    if (kept >= 0) from[kept + 1]++;
                }
                continue;
            }
            bool stand = !Blocks(kind[u]);
            for (int w = 0; w < 4; w++)
            {
                int v = stand ? Step(ur, uc, w) : -1;
                steps[u * 4 + w] = v;
                if (v >= 0) from[v + 1]++;
            }
        }
        for (int i = 0; i < n; i++) from[i + 1] += from[i];
        Array.Copy(from, cursor, n);
        for (int u = 0; u < n; u++)
            for (int w = 0; w < 4; w++)
            {
                int v = steps[u * 4 + w];
                if (v >= 0) fromList[cursor[v]++] = u;
            }
        // backwards from the surface row: a cell that cannot get there is a pit to keep out of
        Array.Clear(reaches);
        int head = 0, tail = 0;
        for (int c = 0; c < cols; c++)
            if (!Blocks(kind[c])) { reaches[c] = true; queue[tail++] = c; }
        while (head < tail)
        {
            int v = queue[head++];
            for (int i = from[v]; i < from[v + 1]; i++)
            {
                int u = fromList[i];
                if (reaches[u]) continue;
                reaches[u] = true;
                queue[tail++] = u;
            }
        }
    }

    /// <summary>
    /// The cells that reach the surface now but not once some loose rock comes down as far as it can through
    /// what holds it up (an enemy or the digger digging that out). A rock dropping into the one way out of a
    /// chamber buries the digger there: it makes its stays in such places short.
    /// </summary>
    private void BuildDropRisk()
    {
        int n = rows * cols;
        if (kind.AsSpan().SequenceEqual(dropFor)) return;
        kind.AsSpan().CopyTo(dropFor);
        Array.Clear(dropRisk);
        var real = kind;
        for (int rock = 0; rock + cols < n; rock++)
        {
            if (real[rock] != Rock) continue;
            byte below = real[rock + cols];
            if (below != Dirt && below != Jewel && below != Empty) continue;
            int land = rock + cols;
            while (land + cols < n && real[land + cols] == Empty) land += cols;
            real.AsSpan().CopyTo(dropGrid);
            for (int cell = rock; cell < land; cell += cols) dropGrid[cell] = Empty;
            dropGrid[land] = Rock;
            // the rules read the grid through kind: they are asked about the dropped one for a moment
            kind = dropGrid;
            Reachers(dropNext, dropRevStart, dropRevList, dropEscapable, rock % cols);
            kind = real;
            for (int i = 0; i < n; i++)
                if (escapable[i] && !dropEscapable[i]) dropRisk[i] = true;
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

    /// <summary>
    /// The seconds to spare between the digger, <paramref name="n"/> steps from now, being through the cells from
    /// the one entered down to the rest, and the soonest an enemy could be in one of them; none beside an enemy.
    /// </summary>
    private float Spare(int u, int w, int rest, int n)
    {
        int v = u + dRow[w] * cols + dCol[w];
        float by = n * stepSeconds, spare = float.MaxValue;
        for (int cell = v; cell <= rest; cell += cols)
        {
            if (nearEnemy[cell]) return float.MinValue;
            spare = MathF.Min(spare, threat[cell] - by);
        }
        return spare;
    }

    private float stepSeconds = 0.2f;

    // ------------------------------------------------------------------ choosing the way

    /// <summary>Seconds to spare between the digger passing a cell and the soonest an enemy could be there: a wide berth first, then a close one.</summary>
    public const float WideBerth = 0.6f, CloseBerth = 0.1f;
    /// <summary>Carrying jewels with an enemy this few seconds away, the digger banks them first.</summary>
    public const float ThreatenedSeconds = 2f;
    /// <summary>With an enemy this close and no way to go, standing still is waiting to be caught.</summary>
    private const float StayPutSeconds = 1f;
    /// <summary>With an enemy this few seconds away and nothing to fetch, the digger moves to where it has more time.</summary>
    private const float RoamSeconds = 3f;

    private int Decide(int start, int carrying)
    {
        BuildMoves();
        BuildDropRisk();
        if (player != null && player.moveTime > 0f) stepSeconds = player.moveTime;
        bool wantBank = carrying > 0 && jewelsLeft > 1;
        // once it has turned for the surface with a threatened load it goes on up, or it would turn back and forth
        // as the threat comes and goes
        if (carrying == 0) banking = false;
        else if (wantBank && threat[start] < ThreatenedSeconds) banking = true;
        bool bankFirst = wantBank && (carrying >= bankAt || banking);
        ShutIn = !escapable[start];
        int way = Search(start, bankFirst, wantBank, rocks: true, escape: true);
        int roam = roamWay;
        // the last jewel ends the stage, so it may lie in a pit
        if (way == NoWay && jewelsLeft == 1) way = Search(start, false, false, rocks: true, escape: false);
        // boxed in by rocks: the plain shortest way rather than stand and wait
        if (way == NoWay) way = Search(start, false, false, rocks: false, escape: true);
        // already in a pit (an enemy dug the cavity round it): whatever can still be fetched from here
        if (way == NoWay && !escapable[start]) way = Search(start, false, false, rocks: false, escape: false);
        // a pit shut by a rock that rests on dirt: dig the dirt from the side and step back, and the rock drops
        // out of the way
        if (way == NoWay && !escapable[start]) way = DropRockWay(start);
        // nothing to fetch: keep out of reach rather than wait to be caught
        if (way == NoWay && threat[start] < RoamSeconds) way = roam;
        if (way == NoWay && (nearEnemy[start] || underRock[start] || threat[start] < StayPutSeconds)) way = Flee(start);
        return way;
    }

    /// <summary>
    /// Cheapest first from <paramref name="start"/>; the first step towards the nearest jewel, or towards the
    /// surface when <paramref name="bankFirst"/> (or when the surface is no farther than any jewel and
    /// <paramref name="bankIfNear"/>). A step costs one, and more where an enemy could be there soon after the
    /// digger; a cell an enemy could reach before the digger is through it is never entered. With nowhere to go,
    /// <see cref="roamWay"/> is the first step towards the reachable cell with the most time to spare.
    /// </summary>
    private int Search(int start, bool bankFirst, bool bankIfNear, bool rocks, bool escape)
    {
        Array.Fill(dist, -1);
        heapCount = 0;
        dist[start] = 0;
        steps[start] = 0;
        first[start] = NoWay;
        Push(0, start);
        int jewelWay = NoWay, jewelDist = int.MaxValue, surfaceWay = NoWay, surfaceDist = int.MaxValue;
        int goalWay = NoWay, goalDist = int.MaxValue, jewelAt = -1;
        roamWay = NoWay;
        float roamSpare = threat[start];
        bool startOnSurface = start < cols;
        while (heapCount > 0)
        {
            int top = Pop(), u = top & 0xFFFF, du = top >> 16;
            if (du != dist[u]) continue;
            for (int w = 0; w < 4; w++)
            {
                int rest = next[u * 4 + w];
                if (rest < 0) continue;
                if (escape && !escapable[rest]) continue;
                if (rocks && !RockSafe(u, w, rest)) continue;
                int n = steps[u] + 1;
                float spare = Spare(u, w, rest, n);
                if (spare < CloseBerth) continue;
                int d = du + 1 + (spare < WideBerth ? CrowdedCost : 0) + (u == start ? TurnCost(w) : 0)
                    + (Widens(u, w) ? WidenCost : 0) + (Opens(u, w) ? OpenCost : 0) + (escape && dropRisk[rest] ? DropRiskCost : 0);
                int way = u == start ? w : first[u];
                // the cell entered is the one whose jewel is taken, or where the surface is reached; a step into a
                // jewel may come to rest where another way already got to, so this is asked before that
                int v = u + dRow[w] * cols + dCol[w];
                if (kind[v] == Jewel && d < jewelDist) { jewelDist = d; jewelWay = way; jewelAt = v; }
                if (v == goal && kind[v] == Jewel && d < goalDist) { goalDist = d; goalWay = way; }
                if (v < cols && !startOnSurface && d < surfaceDist) { surfaceDist = d; surfaceWay = way; }
                if (dist[rest] >= 0 && dist[rest] <= d) continue;
                dist[rest] = d;
                steps[rest] = n;
                first[rest] = way;
                if (spare > roamSpare) { roamSpare = spare; roamWay = way; }
                Push(d, rest);
            }
        }
        if (surfaceWay != NoWay && (bankFirst || jewelWay == NoWay || (bankIfNear && surfaceDist <= jewelDist))) return surfaceWay;
        if (goalWay != NoWay && goalDist <= jewelDist + GoalHold) return goalWay;
        if (jewelWay != NoWay) goal = jewelAt;
        return jewelWay;
    }

    /// <summary>
    /// Changing its mind costs a step, and turning back three: a way chosen afresh every frame among near equals
    /// would have the digger dither between two cells while an enemy closes in.
    /// </summary>
    private int TurnCost(int w)
    {
        if (steering == NoWay || w == steering) return 0;
        return w == (steering ^ 1) ? 3 : 1;
    }

    /// <summary>
    /// A sideways dig that leaves the cell it steps out of with a climb the game turns back: the hole grows wider
    /// than can be climbed, and an enemy digging round it later shuts the digger in. It costs a step, no more: a
    /// refusal keeps the digger from jewels it can still fetch and climb back from.
    /// </summary>
    private bool Widens(int u, int w)
    {
        if (w != Left && w != Right) return false;
        int ur = u / cols, uc = u % cols, v = u + dCol[w];
        if (ur <= 1 || (kind[v] != Dirt && kind[v] != Jewel) || ClimbFails(ur, uc)) return false;
        byte keep = kind[v];
        kind[v] = Empty;
        bool shut = ClimbFails(ur, uc);
        kind[v] = keep;
        return shut;
    }

    private const int WidenCost = 1, OpenCost = 4;
    /// <summary>
    /// Each step that ends where one falling rock would shut the way up costs this much more: such places are
    /// worth a visit, not a stay. Any more and the digger turns from jewels it could fetch and leave in time.
    /// </summary>
    private const int DropRiskCost = 1;

    /// <summary>
    /// A dig that leaves a square of four open cells below the top row: no cell of it can be climbed out of, and
    /// an enemy digging by later turns it into a pit. Dearer than widening, since every cell of the square is lost.
    /// </summary>
    private bool Opens(int u, int w)
    {
        int v = u + dRow[w] * cols + dCol[w];
        if (kind[v] != Dirt && kind[v] != Jewel) return false;
        int vr = v / cols, vc = v % cols;
        for (int r = vr - 1; r <= vr; r++)
        {
            if (r < 1 || r + 1 >= rows) continue;
            for (int c = vc - 1; c <= vc; c++)
            {
                if (c < 0 || c + 1 >= cols) continue;
                bool all = true;
                for (int k = 0; k < 4 && all; k++)
                {
                    int cell = (r + (k >> 1)) * cols + c + (k & 1);
                    all = cell == v || cell == u || kind[cell] == Empty;
                }
                if (all) return true;
            }
        }
        return false;
    }

    /// <summary>A step into a cell an enemy could be in soon after the digger costs this many steps more.</summary>
    private const int CrowdedCost = 6;
    private int roamWay = NoWay;
    private int[] steps = Array.Empty<int>();
    private int[] heap = Array.Empty<int>();
    private int heapCount;

    private void Push(int cost, int cell)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, Math.Max(16, heap.Length * 2));
        int i = heapCount++, key = (cost << 16) | cell;
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (heap[parent] <= key) break;
            heap[i] = heap[parent];
            i = parent;
        }
        heap[i] = key;
    }

    private int Pop()
    {
        int top = heap[0], last = heap[--heapCount], i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heap[child + 1] < heap[child]) child++;
            if (heap[child] >= last) break;
            heap[i] = heap[child];
            i = child;
        }
        if (heapCount > 0) heap[i] = last;
        return top;
    }

    /// <summary>
    /// In a pit: the first step towards the nearest cell beside the dirt that holds up a rock whose drop would
    /// open a way to the surface from there; from that cell, the step into the dirt. None when no rock will do.
    /// </summary>
    private int DropRockWay(int start)
    {
        // plain breadth first over the steps as they are
        Array.Fill(dist, -1);
        int head = 0, tail = 0;
        dist[start] = 0;
        first[start] = NoWay;
        queue[tail++] = start;
        while (head < tail)
        {
            int u = queue[head++];
            for (int w = 0; w < 4; w++)
            {
                int v = next[u * 4 + w];
                if (v < 0 || dist[v] >= 0 || nearEnemy[v]) continue;
                dist[v] = dist[u] + 1;
                first[v] = u == start ? w : first[u];
                queue[tail++] = v;
            }
        }
        int best = NoWay, bestDist = int.MaxValue;
        for (int rock = 0; rock + cols < rows * cols; rock++)
        {
            if (kind[rock] != Rock) continue;
            int s = rock + cols;
            if (kind[s] != Dirt && kind[s] != Jewel) continue;
            int sr = s / cols, sc = s % cols;
            for (int side = Right; side <= Left; side++)
            {
                int xc = sc - dCol[side];
                if (xc < 0 || xc >= cols) continue;
                int x = sr * cols + xc;
                // from x the step the way `side` goes into s
                if (dist[x] < 0 || dist[x] >= bestDist || underRock[x] || Blocks(kind[x])) continue;
                if (!EscapesOnceDropped(rock, s, x)) continue;
                bestDist = dist[x];
                best = x == start ? side : first[x];
            }
        }
        return best;
    }

    /// <summary>Can the surface row be reached from <paramref name="from"/> on the grid as it now stands?</summary>
    private bool Reaches(int from)
    {
        Array.Clear(cursor);
        int head = 0, tail = 0;
        queue[tail++] = from;
        cursor[from] = 1;
        while (head < tail)
        {
            int u = queue[head++];
            if (u < cols) return true;
            for (int w = 0; w < 4; w++)
            {
                int v = Step(u / cols, u % cols, w);
                if (v < 0 || cursor[v] != 0) continue;
                cursor[v] = 1;
                queue[tail++] = v;
            }
        }
        return false;
    }

    /// <summary>Could the digger, back at <paramref name="x"/>, reach the surface once the rock has dropped through <paramref name="s"/>?</summary>
    private bool EscapesOnceDropped(int rock, int s, int x)
    {
        int land = s;
        while (land + cols < rows * cols && kind[land + cols] == Empty) land += cols;
        byte keepS = kind[s], keepLand = kind[land];
        kind[rock] = Empty;
        kind[s] = Empty;
        kind[land] = Rock;
        bool found = Reaches(x);
        kind[land] = keepLand;
        kind[s] = keepS;
        kind[rock] = Rock;
        return found;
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
            if (Blocks(kind[v]) || armed[v] || (underRock[v] && !underRock[start])) continue;
            // running from one enemy into a pit is waiting there for the next
            if (escapable[start] && !escapable[v]) continue;
            // out from under a rock first, then the cell an enemy needs longest to reach, then away from corners
            // and dead ends
            int score = (underRock[v] ? 0 : 1 << 20) + (int)MathF.Min(threat[v] * 100f, 1 << 16) * 8 + Exits(vr, vc);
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
}
