using System.Numerics;

namespace Delve.Host;

/// <summary>What a window (or a test double) must do to show a frame. Coordinates are virtual pixels, y down.</summary>
public interface IRenderBackend
{
    void BeginFrame(Atlas atlas, Color clear);
    /// <summary>Draws a picture centred at <paramref name="centre"/>, <paramref name="size"/> pixels large, turned clockwise by <paramref name="rotation"/> degrees.</summary>
    void DrawSprite(Sprite sprite, Vector2 centre, Vector2 size, float rotation, bool flipX, bool flipY, Color tint);
    void DrawRect(float x, float y, float w, float h, Color color);
    void EndFrame();
}

/// <summary>Draws a sprite at its object's position.</summary>
public sealed class SpriteRenderer : EnabledComponent, IPoolable
{
    public Sprite? sprite;
    public Color color = Color.White;
    /// <summary>Order within the drawing layer: higher is drawn in front.</summary>
    public int sortingOrder;
    /// <summary>Drawing layer: higher layers are drawn in front of lower ones.</summary>
    public int sortingLayer;
    public bool flipX, flipY;
    internal int registration;

    internal override void OnAttachedAwake() => Engine.Renderer.Register(this);

    void IPoolable.Reset(Component recipe)
    {
        var r = (SpriteRenderer)recipe;
        sprite = r.sprite; color = r.color; sortingOrder = r.sortingOrder; sortingLayer = r.sortingLayer;
        flipX = r.flipX; flipY = r.flipY;
        registration = 0;
    }
}

/// <summary>The orthographic view into the world. The first active camera is the one drawn.</summary>
public sealed class Camera : EnabledComponent
{
    /// <summary>Half the view height in world units.</summary>
    public float orthographicSize = 8.4375f;
    public Color backgroundColor = Color.Black;
}

/// <summary>Collects and draws the world's sprites, then the on-screen widgets.</summary>
public sealed class Renderer2D
{
    private readonly Engine engine;
    private readonly List<SpriteRenderer> sprites = new(512);
    private readonly List<Animator> animators = new(64);
    private int registrations;
    private static readonly Comparison<SpriteRenderer> order = static (a, b) =>
    {
        int c = a.sortingLayer.CompareTo(b.sortingLayer);
        if (c != 0) return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.registration.CompareTo(b.registration);
    };

    /// <summary>Size of the picture in virtual pixels; the window scales it by whole numbers.</summary>
    public int VirtualWidth = 480, VirtualHeight = 270;
    public float PixelsPerUnit = 16f;
    public Atlas? Atlas;
    public Color ClearColor = Color.Black;
    public long FramesDrawn { get; private set; }
    public int LastDrawCount { get; private set; }

    internal Renderer2D(Engine engine) { this.engine = engine; }

    internal void Register(SpriteRenderer r)
    {
        r.registration = registrations++;
        sprites.Add(r);
    }

    internal void Register(Animator a) => animators.Add(a);

    internal void Compact()
    {
        int w = 0;
        for (int i = 0; i < sprites.Count; i++) if (!sprites[i].destroyed) sprites[w++] = sprites[i];
        sprites.RemoveRange(w, sprites.Count - w);
        w = 0;
        for (int i = 0; i < animators.Count; i++) if (!animators[i].destroyed) animators[w++] = animators[i];
        animators.RemoveRange(w, animators.Count - w);
    }

    internal void Animate(float dt)
    {
        int n = animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a.destroyed || !a.isActiveAndEnabled || a.gameObject.IsDying) continue;
            a.Tick(dt);
        }
    }

    private Camera? camera;

    /// <summary>The first active camera; looked up again only when the one in use goes away.</summary>
    public Camera? MainCamera
    {
        get
        {
            if (camera != null && camera.isActiveAndEnabled && !camera.gameObject.IsDying) return camera;
            camera = engine.FindObjectOfType<Camera>();
            return camera;
        }
    }

    // insertion sort: the order barely changes between frames, so this is close to one pass
    private void SortSprites()
    {
        var list = sprites;
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            if (order(list[j], x) <= 0) continue;
            while (j >= 0 && order(list[j], x) > 0) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    /// <summary>World point to virtual screen pixels for the given camera position.</summary>
    public Vector2 WorldToScreen(Vector3 world, Vector3 cam)
        => new(VirtualWidth * 0.5f + (world.X - cam.X) * PixelsPerUnit, VirtualHeight * 0.5f - (world.Y - cam.Y) * PixelsPerUnit);

    public Vector2 ScreenToWorld(Vector2 screen, Vector3 cam)
        => new(cam.X + (screen.X - VirtualWidth * 0.5f) / PixelsPerUnit, cam.Y - (screen.Y - VirtualHeight * 0.5f) / PixelsPerUnit);

    internal void Draw(IRenderBackend backend)
    {
        var atlas = Atlas;
        if (atlas is null) return;
        var cam = MainCamera;
        var camPos = cam is not null ? cam.transform.position : Vector3.Zero;
        backend.BeginFrame(atlas, cam is not null ? cam.backgroundColor : ClearColor);
        SortSprites();
        int drawn = 0;
        float halfW = VirtualWidth * 0.5f + 64, halfH = VirtualHeight * 0.5f + 64;
        for (int i = 0; i < sprites.Count; i++)
        {
            var r = sprites[i];
            if (r.destroyed || r.sprite is null || !r.isActiveAndEnabled || r.gameObject.IsDying) continue;
            var t = r.transform;
            var p = WorldToScreen(t.position, camPos);
            if (MathF.Abs(p.X - VirtualWidth * 0.5f) > halfW || MathF.Abs(p.Y - VirtualHeight * 0.5f) > halfH) continue;
            var s = r.sprite;
            var e = t.eulerAngles;
            bool mirrorY = MathF.Abs(Wrap(e.Y)) > 90f;
            bool mirrorX = MathF.Abs(Wrap(e.X)) > 90f;
            var scale = t.localScale;
            var size = new Vector2(s.width * MathF.Abs(scale.X), s.height * MathF.Abs(scale.Y));
            // a world turn counter-clockwise is clockwise-negative on a y-down screen; a mirror reverses it
            float rot = -e.Z;
            if (mirrorY ^ mirrorX) rot = -rot;
            // pivot offset from the centre, in pixels
            var pivotOff = new Vector2((0.5f - s.pivot.X) * size.X, (s.pivot.Y - 0.5f) * size.Y);
            backend.DrawSprite(s, p + Rotate(pivotOff, rot), size, rot, r.flipX ^ mirrorY, r.flipY ^ mirrorX, r.color);
            drawn++;
        }
        drawn += engine.UI.Draw(backend);
        engine.Ads.Draw(backend, engine.UI.Font, atlas.TryGet("white", out var white) ? white : null);
        backend.EndFrame();
        LastDrawCount = drawn;
        FramesDrawn++;
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg > 180f) deg -= 360f;
        if (deg < -180f) deg += 360f;
        return deg;
    }

    private static Vector2 Rotate(Vector2 v, float deg)
    {
        if (v == Vector2.Zero || deg == 0f) return v;
        float r = deg * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
