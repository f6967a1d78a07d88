/*
 * Times the bare host twice over one scene, first headless and then with a backend that discards
 * the drawing calls, so the gap between the two figures is what drawing costs the host. Measure
 * builds the scene, steps it until it is warm, then times the frames and counts the bytes
 * allocated on its own thread. Circler keeps the movers in motion during those frames, and Report
 * prints the result, as it does for other benchmarks.
 */
using System.Diagnostics;
using System.Numerics;
using Delve.Host;

namespace Delve.Bench;

/// <summary>Moves in a small circle, as a mover would.</summary>
internal sealed class Circler : Behaviour
{
    private Vector3 centre;
    private float phase;
    /// <summary>
    /// The phase starts from the mover's x, so movers placed 1 unit apart run 1 radian apart and
    /// not in step.
    /// </summary>
    protected override void Start() { centre = transform.position; phase = transform.position.X; }
    protected override void Update()
    {
        phase += Time.deltaTime * 2f;
        // Computed from the fixed centre and not from the last position, so rounding does not
        // build up into drift. At 2 radians a second a lap takes about 3.14 s.
        transform.position = centre + new Vector3(MathF.Cos(phase) * 1.5f, MathF.Sin(phase) * 1.5f, 0);
    }
}

/// <summary>A drawing backend that draws nothing, so the host's own cost of a drawn frame is measured.</summary>
internal sealed class NullRender : IRenderBackend
{
    public int Sprites;
    public void BeginFrame(Atlas atlas, Color clear) { }
    public void DrawSprite(Sprite sprite, Vector2 centre, Vector2 size, float rotation, bool flipX, bool flipY, Color tint) => Sprites++;
    public void DrawRect(float x, float y, float w, float h, Color color) { }
    public void EndFrame() { }
}

/// <summary>The bare host: 300 resting sprites with colliders and 20 moving ones, headless.</summary>
public static class HostBench
{
    public static void Run(int frames = 200_000)
    {
        Measure(frames, drawn: false);
        Measure(frames, drawn: true);
    }

    private static void Measure(int frames, bool drawn)
    {
        var b = new AtlasBuilder();
        b.Add("px", 16, 16, new uint[256]);
        var atlas = b.Build(64);
        using var e = new Engine(1);
        e.Renderer.Atlas = atlas;
        var sprite = atlas["px"];
        e.Build(() =>
        {
            e.CreateObject("camera").AddComponent<Camera>();
            for (int i = 0; i < 300; i++)
            {
                var go = e.CreateObject("tile");
                // Rows of 21, filled from the top: i = 20 lands at (10, 4), i = 21 at (-10, 3) and
                // i = 299 at (-5, -10).
                go.transform.position = new Vector3(-10 + i % 21, 4 - i / 21, 0);
                go.AddComponent(new SpriteRenderer { sprite = sprite });
                go.AddComponent(new Collider2D());
            }
            for (int i = 0; i < 20; i++)
            {
                var go = e.CreateObject("mover");
                go.transform.position = new Vector3(-9 + i, 0, 0);
                go.AddComponent(new SpriteRenderer { sprite = sprite, sortingLayer = 10 });
                go.AddComponent<Rigidbody2D>();
                go.AddComponent(new Collider2D { size = new Vector2(0.8f, 0.8f) });
                go.AddComponent<Circler>();
            }
        });
        var draw = drawn ? new NullRender() : null;
        for (int i = 0; i < 2000; i++) e.Step(1 / 60f, draw); // warm up: JIT, list capacities, contact sets
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) e.Step(1 / 60f, draw);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        // The cast matters: dividing two integers would print 0 for anything under one byte a
        // frame.
        Report.Line(drawn ? "host+draw" : "host", $"{frames / sw.Elapsed.TotalSeconds:N0} frames/s, {bytes / (double)frames:N2} bytes/frame (300 resting + 20 moving sprites with colliders{(drawn ? ", drawn to a null backend" : ", headless")})");
    }
}

public static class Report
{
    public static void Line(string name, string figures) => Console.WriteLine($"{name,-10} {figures}");
}
