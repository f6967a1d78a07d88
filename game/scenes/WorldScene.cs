using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The level world's templates and the scene object that carries a level's definition and tile grid.
/// Drawing layers: what lies behind a tile, the tiles, the effects in front; movers draw at 10, above all of these.
/// </summary>
public static class WorldScene
{

    private const float DigFps = 16f, FillFps = 12f, DustFps = 10f;
    /// <summary>The crumbling rim of a rock's hole settles after this long.</summary>
    private const float HoleSettleTime = 0.15f;

    private static SpriteRenderer Draw(GameObject go, string picture, int layer, int order = 0)
        => go.AddComponent(new SpriteRenderer { sprite = Art.Get(picture), sortingLayer = layer, sortingOrder = order });

    private static void Box(GameObject go) => go.AddComponent(new Collider2D { size = Vector2.One, isTrigger = true });

    /// <summary>A picture run that plays once and then takes its object away.</summary>
    private static void PlayOnce(GameObject go, string frames, float fps, int layer)
    {
        // effects are cloned with every cell dug or filled: their picture run is made once and shared
        AnimationSet? set;
        lock (playOnceSets)
            if (!playOnceSets.TryGetValue(frames, out set))
                playOnceSets[frames] = set = new AnimationSet().State(new AnimationClip(frames, Art.Frames(frames), fps, loop: false));
        var clip = set.First;
        go.AddComponent(new SpriteRenderer { sprite = clip.frames[0], sortingLayer = layer });
        go.AddComponent(new Animator { controller = set });
        go.AddComponent(new SelfDestroyTimer { lifeTime = clip.frames.Length / fps });
    }

    private static readonly Dictionary<string, AnimationSet> playOnceSets = new(StringComparer.Ordinal);

    // ------------------------------------------------------------------ the grid's tiles
    // Tiles and effects are pooled: the grid changes cell by cell all game long, and nothing holds a tile once the
    // grid has replaced it. Their recipes keep no references to their own parts (those are found when they wake).

    private static Template Dirt(int band) => new("dirt" + band + "Obj", go =>
    {
        go.tag = TileTags.Dirt;
        Draw(go, "world-dirt" + band, DrawLayers.Tile);
        Box(go);
    })
    { pooled = true };

    public static readonly Template dirt1Obj = Dirt(1), dirt2Obj = Dirt(2), dirt3Obj = Dirt(3), dirt4Obj = Dirt(4);

    /// <summary>An open cell. Drawn running up and down; a dig turns it to run the way dug.</summary>
    public static readonly Template blank = new("blank", go =>
    {
        go.tag = TileTags.Empty;
        Draw(go, "world-blank", DrawLayers.Tile);
        // the digger's step into an open cell is heard through this contact
        Box(go);
    })
    { pooled = true };

    public static readonly Template brick = new("brick", go =>
    {
        go.tag = TileTags.Brick;
        Draw(go, "world-brick", DrawLayers.Tile);
    })
    { pooled = true };

    // walls and border block like bricks; loose rocks may rest against them but not on them
    private static Template Wall(string name, string picture) => new(name, go =>
    {
        go.tag = TileTags.Brick;
        Draw(go, picture, DrawLayers.Tile);
    })
    { pooled = true };

    public static readonly Template rockA = Wall("rockA", "world-wall-straight");
    public static readonly Template rockB = Wall("rockB", "world-wall-end");
    public static readonly Template rockC = Wall("rockC", "world-wall-junction");
    public static readonly Template rockD = Wall("rockD", "world-wall-cross");
    public static readonly Template rockE = Wall("rockE", "world-wall-corner");
    public static readonly Template rockSoil = Wall("rockSoil", "world-border-side");
    public static readonly Template rockSoilCorner = Wall("rockSoilCorner", "world-border-corner");
    public static readonly Template rockSoilTop = Wall("rockSoilTop", "world-border-top");

    /// <summary>
    /// A rock's contact is a narrow column: it crushes what is under it, not a digger already half a cell
    /// aside (the movers' boxes are 0.8 wide, so they meet it less than 0.55 of a cell off its middle).
    /// </summary>
    public static readonly Vector2 RockContactSize = new(0.3f, 1f);

    public static readonly Template rock = new("rock", go =>
    {
        go.tag = TileTags.Rock;
        // the picture sits on a child, so the rock can shake in place without leaving its cell
        Draw(go.Engine.CreateObject("RockLook", go), "world-rock", DrawLayers.Tile, 1);
        go.AddComponent(new Collider2D { size = RockContactSize, isTrigger = true });
        go.AddComponent(new RockControl { timeDelay = PlayerScene.RockStartDelay, moveTime = PlayerScene.RockFallTime, crushFlash = FeelScene.crushFlash });
    });

    private static Template Jewel(int kind) => new("jewel" + kind, go =>
    {
        go.tag = TileTags.Jewel;
        Draw(go, "world-jewel" + kind, DrawLayers.Tile, 1);
        Box(go);
        go.AddComponent(new Diamond { scoreCount = PlayerScene.JewelScore(kind) });
    })
    { pooled = true };

    /// <summary>Red, green, blue, purple: from the commonest to the rarest.</summary>
    public static readonly Template jewel1 = Jewel(1), jewel2 = Jewel(2), jewel3 = Jewel(3), jewel4 = Jewel(4);

    public static readonly Template door = DoorScene.door;

    public static readonly Template compositeDoor = DoorScene.compositeDoor;

    // ------------------------------------------------------------------ what digging and refilling leave

    private static Template DugDirt(int band) => new("dirt" + band + "Sprite", go => Draw(go, "world-dug" + band, DrawLayers.Back)) { pooled = true };

    public static readonly Template dirt1Sprite = DugDirt(1), dirt2Sprite = DugDirt(2), dirt3Sprite = DugDirt(3), dirt4Sprite = DugDirt(4);

    public static readonly Template dirt1FlipSprite = new("dirt1FlipSprite", go => Draw(go, "world-dug1", DrawLayers.Back).flipX = true);

    /// <summary>Crumbs thrown ahead of the digger; drawn digging downwards.</summary>
    public static readonly Template digAnim = new("digAnim", go => PlayOnce(go, "world-dig", DigFps, DrawLayers.Front)) { pooled = true };

    /// <summary>The tunnel closing behind a filler; drawn for a filler moving up.</summary>
    public static readonly Template fillAnim = new("fillAnim", go => PlayOnce(go, "world-fill", FillFps, DrawLayers.Front)) { pooled = true };

    public static readonly Template rockHole = new("rockHole", go => Draw(go, "world-rockhole_1", DrawLayers.Back));

    /// <summary>The rim of the cell a rock fell out of crumbles, then settles.</summary>
    public static readonly Template rockHoleAnimation = new("rockHoleAnimation", go =>
    {
        Draw(go, "world-rockhole_0", DrawLayers.Back);
        go.AddComponent(new SpriteFlipper(HoleSettleTime, Art.Get("world-rockhole_1")));
    })
    { pooled = true };

    /// <summary>Dust settling in the cell a rock left.</summary>
    public static readonly Template excavatedBlank = new("excavatedBlank", go => PlayOnce(go, "world-excavated", DustFps, DrawLayers.Front)) { pooled = true };

    /// <summary>Gives a tile manager every template of the level world.</summary>
    public static void SetTemplates(TileManager tm)
    {
        tm.dirt1Obj = dirt1Obj; tm.dirt2Obj = dirt2Obj; tm.dirt3Obj = dirt3Obj; tm.dirt4Obj = dirt4Obj;
        tm.brick = brick;
        tm.rockA = rockA; tm.rockB = rockB; tm.rockC = rockC; tm.rockD = rockD; tm.rockE = rockE;
        tm.blank = blank;
        tm.rock = rock;
        tm.jewel1 = jewel1; tm.jewel2 = jewel2; tm.jewel3 = jewel3; tm.jewel4 = jewel4;
        tm.door = door;
        tm.compositeDoor = compositeDoor;
        tm.dirt1Sprite = dirt1Sprite; tm.dirt2Sprite = dirt2Sprite; tm.dirt3Sprite = dirt3Sprite; tm.dirt4Sprite = dirt4Sprite;
        tm.dirt1FlipSprite = dirt1FlipSprite;
        tm.digAnim = digAnim;
        tm.fillAnim = fillAnim;
        tm.rockHole = rockHole;
        tm.rockHoleAnimation = rockHoleAnimation;
        tm.excavatedBlank = excavatedBlank;
        tm.rockSoil = rockSoil; tm.rockSoilCorner = rockSoilCorner;
        tm.rockSoilTop = rockSoilTop;
    }

    /// <summary>A new level definition of the given number, from its row of the level table; null for a number without one.</summary>
    public static Level? NewLevel(int level) => LevelTable.Has(level) ? NewLevel(LevelTable.For(level)) : null;

    public static Level NewLevel(LevelSettings row) => new TableLevel(row.level, row.rows);

    /// <summary>The level's definition with its layout, and the tile manager with its container of tiles.
    /// The grid is built by the game controller's first load.</summary>
    public static TileManager AddLevel(Engine e, int level) => AddLevel(e, LevelTable.For(level));

    public static TileManager AddLevel(Engine e, LevelSettings row) => AddLevel(e, NewLevel(row), row);

    /// <summary>As <see cref="AddLevel(Engine, int)"/>, on a definition of the caller's (a test layout).</summary>
    public static TileManager AddLevel(Engine e, Level definition, LevelSettings settings)
    {
        var def = e.CreateObject("Level");
        var lv = def.AddComponent(definition);
        lv.numCollectables = settings.numCollectables;
        lv.numRocks = settings.numRocks;
        if (settings.maxRockRow is { } maxRockRow) lv.maxRockRow = maxRockRow;
        def.AddComponent<LevelLayout>();

        var go = e.CreateObject("TileManager");
        var tm = go.AddComponent<TileManager>();
        tm.tiles = e.CreateObject("Tiles", go);
        SetTemplates(tm);
        AddBackdrop(e, go, lv);
        return tm;
    }

    /// <summary>Behind the grid: tunnel dark wherever a cell is open, and the band's dirt around the wall pieces,
    /// which draw only their stone. The layout never changes within a scene, so this is built once.</summary>
    internal static GameObject AddBackdrop(Engine e, GameObject parent, Level lv)
    {
        lv.FillLayout();
        var layout = lv.current_level_string;
        int rows = lv.numRows, cols = lv.numCols;
        var back = e.CreateObject("Backdrop", parent);
        back.transform.position = new Vector3(lv.xPosStart + (cols - 1) * 0.5f, lv.yPosStart - (rows - 1) * 0.5f, 0f);
        back.transform.localScale = new Vector3(cols, rows, 1f);
        back.AddComponent(new SpriteRenderer { sprite = Art.Get("white"), color = Palette.Get('t'), sortingLayer = DrawLayers.Backdrop });
        for (int r = 0; r < rows && r < layout.GetLength(0); r++)
        {
            var line = layout[r, 0];
            char band = '\0';
            foreach (var ch in line) if (ch is >= '1' and <= '4') { band = ch; break; }
            if (band == '\0') continue;
            for (int c = 0; c < cols && c < line.Length; c++)
            {
                if (line[c] is < 'a' or > 'o') continue;
                var under = e.CreateObject("WallBackdrop", back);
                under.transform.position = new Vector3(lv.xPosStart + c, lv.yPosStart - r, 0f);
                under.AddComponent(new SpriteRenderer { sprite = Art.Get("world-dirt" + band), sortingLayer = DrawLayers.Backdrop, sortingOrder = 1 });
            }
        }
        return back;
    }
}
