namespace Delve.Host;

/// <summary>The clocks of one engine. Inside a physics step <see cref="deltaTime"/> is the step length.</summary>
public sealed class HostTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Longest frame the simulation accepts; a stall beyond it is not caught up with a burst of steps.</summary>
    public float maximumDeltaTime = 0.1f;

    public float timeScale = 1f;
    public float fixedDeltaTime = DefaultFixedDeltaTime;

    internal float frameDelta;
    internal bool inFixedStep;

    /// <summary>Scaled seconds since the engine started.</summary>
    public double time { get; internal set; }
    /// <summary>Real seconds since the engine started; runs on at time scale 0.</summary>
    public double unscaledTime { get; internal set; }
    public double realtimeSinceStartup => unscaledTime;
    public float unscaledDeltaTime { get; internal set; }
    public long frameCount { get; internal set; }

    /// <summary>The scaled frame time, or the physics step length while a physics step runs.</summary>
    public float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;
}

/// <summary>The shared random generator. The game never seeds it; the host does, from the command line or the clock.</summary>
public sealed class HostRandom
{
    private ulong s0, s1;

    public HostRandom(int seed) { Seed(seed); }

    public int SeedValue { get; private set; }

    /// <summary>The generator's whole state, so a run can be taken up again exactly where it stood.</summary>
    public (ulong S0, ulong S1) State
    {
        get => (s0, s1);
        set => (s0, s1) = value;
    }

    public void Seed(int seed)
    {
        SeedValue = seed;
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = SplitMix(ref z);
        s1 = SplitMix(ref z);
    }

    private static ulong SplitMix(ref ulong z)
    {
        ulong r = z += 0x9E3779B97F4A7C15UL;
        r = (r ^ (r >> 30)) * 0xBF58476D1CE4E5B9UL;
        r = (r ^ (r >> 27)) * 0x94D049BB133111EBUL;
        return r ^ (r >> 31);
    }

    private ulong Next()
    {
        ulong a = s0, b = s1, r = a + b;
        b ^= a;
        s0 = ((a << 55) | (a >> 9)) ^ b ^ (b << 14);
        s1 = (b << 36) | (b >> 28);
        return r;
    }

    /// <summary>An integer in [min, max); max itself never comes. Returns min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(Next() % span));
    }

    /// <summary>A float in [min, max], either end included.</summary>
    public float Range(float min, float max)
    {
        double u = (Next() >> 11) * (1.0 / ((1UL << 53) - 1));
        return (float)(min + (max - min) * u);
    }

    /// <summary>A float in [0, 1].</summary>
    public float value => Range(0f, 1f);
}
