/*
 * Steps a bare engine at 60 frames a second to check the jewel rain and the timed effects: how
 * many jewels fall, where they start and when things disappear. Each test creates its own engine
 * and objects, with no level scene, and counts frames to place an event in time. Expected moments
 * have a tolerance of a frame or so, because a sum of 1/60 second steps may not hit a limit
 * exactly. The class is outside the "Game" collection, so xUnit may run it alongside the classes
 * there.
 */
using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Hazards;

public class JewelEffectTests
{
    private static Engine NewEngine(int seed = 3) => new(seed) { RethrowExceptions = true };

    private static readonly Template Drop = new("drop", go => go.AddComponent<DiamondDeath>());

    /// <summary>
    /// Holds what a jewel looked like on the frame it was first noticed, so its starting place and
    /// turn can still be checked after it has been destroyed.
    /// </summary>
    private sealed record Seen(GameObject go, Vector3 position, float turn);

    [Fact]
    public void RainDropsAboutSixtyJewelsInItsHalfMinuteEachGoneTenSecondsLater()
    {
        using var e = NewEngine();
        var source = e.CreateObject("rain");
        // Equal minimum and maximum fix the gap at half a second, so thirty seconds of rain give
        // about 30 / 0.5 = 60 jewels whatever the random seed.
        var src = source.AddComponent(new DiamondSource { minTime = 0.5f, maxTime = 0.5f, DiamondTemplate = Drop });
        var seen = new Dictionary<GameObject, Seen>();
        long sourceGoneAt = -1;
        // Covers 45 seconds: 30 of rain, 10 for the last jewel to live out its time and 5 to
        // spare. A shorter loop would find late jewels still alive at the end.
        for (long f = 1; f <= 60 * 45; f++)
        {
            e.Step(1 / 60f);
            if (sourceGoneAt < 0 && source.IsDestroyed) sourceGoneAt = f;
            foreach (var go in e.Objects)
                if (go.name == "drop" && !seen.ContainsKey(go))
                    seen[go] = new Seen(go, go.transform.position, go.transform.eulerAngles.Z);
        }
        Assert.InRange(sourceGoneAt, 30 * 60 - 1, 30 * 60 + 1);
        Assert.InRange(seen.Count, 58, 61);
        Assert.Equal(seen.Count, src.count);
        Assert.All(seen.Values, s =>
        {
            Assert.InRange(s.position.X, -8f, 12f);
            Assert.Equal(7.5f, s.position.Y);
            Assert.InRange(s.turn, 0f, 45f);
            Assert.True(s.go.IsDestroyed, "every falling jewel is gone by the end");
        });
    }

    [Fact]
    public void FallingJewelLivesTenSeconds()
    {
        using var e = NewEngine();
        var go = e.Instantiate(Drop, Vector3.Zero, Vector3.Zero);
        // 598 frames are about 9.97 seconds, just inside the life of a jewel; the three that
        // follow bring it to 601 frames, about 10.02 seconds.
        for (int i = 0; i < 598; i++) e.Step(1 / 60f);
        Assert.False(go.IsDestroyed);
        for (int i = 0; i < 3; i++) e.Step(1 / 60f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void ZeroLifeTimeActsInTheFirstFrame()
    {
        using var e = NewEngine();
        var hidden = e.CreateObject("hidden");
        // The two timers end differently: DestroyAfterDelay switches its object off and leaves it
        // existing, in spite of its name, while SelfDestroyTimer really destroys it. Hence the
        // checks on ActiveSelf for one and IsDestroyed for the other.
        hidden.AddComponent(new DestroyAfterDelay { lifeTime = 0f });
        var gone = e.CreateObject("gone");
        gone.AddComponent(new SelfDestroyTimer { lifeTime = 0f });
        e.Step(1 / 60f);
        Assert.False(hidden.IsDestroyed);
        Assert.False(hidden.ActiveSelf);
        Assert.True(gone.IsDestroyed);
    }

    [Theory]
    [InlineData(0.5f, 29, 31)]
    [InlineData(1f, 59, 61)]
    public void TimersRunOutAfterTheirLifeTime(float lifeTime, int notBefore, int byFrame)
    {
        using var e = NewEngine();
        var hidden = e.CreateObject("hidden");
        hidden.AddComponent(new DestroyAfterDelay { lifeTime = lifeTime });
        var gone = e.CreateObject("gone");
        gone.AddComponent(new SelfDestroyTimer { lifeTime = lifeTime });
        // Runs notBefore - 1 frames. For half a second that is 28, when nothing may have happened
        // yet; the second loop goes on through frame 31, by when both timers must have acted.
        for (int f = 1; f < notBefore; f++) e.Step(1 / 60f);
        Assert.True(hidden.ActiveSelf);
        Assert.False(gone.IsDestroyed);
        for (int f = notBefore; f <= byFrame; f++) e.Step(1 / 60f);
        Assert.False(hidden.ActiveSelf);
        Assert.True(gone.IsDestroyed);
    }

    [Fact]
    public void NothingAdvancesWhileTimeStandsStill()
    {
        using var e = NewEngine();
        e.Time.timeScale = 0f;
        var rain = e.CreateObject("rain");
        var src = rain.AddComponent(new DiamondSource { minTime = 0.1f, maxTime = 0.1f, DiamondTemplate = Drop });
        var hidden = e.CreateObject("hidden");
        hidden.AddComponent(new DestroyAfterDelay { lifeTime = 0.1f });
        var gone = e.CreateObject("gone");
        gone.AddComponent(new SelfDestroyTimer { lifeTime = 0.1f });
        var drop = e.Instantiate(Drop, Vector3.Zero, Vector3.Zero);
        // Forty seconds of frames outlast every lifetime set up here, including the rain's thirty
        // seconds and the jewel's ten, so a timer that ignored the time scale would show.
        for (int i = 0; i < 60 * 40; i++) e.Step(1 / 60f);
        Assert.Equal(0, src.count);
        Assert.False(rain.IsDestroyed);
        Assert.True(hidden.ActiveSelf);
        Assert.False(gone.IsDestroyed);
        Assert.False(drop.IsDestroyed);
    }

    [Fact]
    public void EffectTemplatesPlayOnceAndClearThemselvesAway()
    {
        using var e = NewEngine();
        var burst = e.Instantiate(PlayerScene.playerDeathExplosion, new Vector3(2, 3, 0), Vector3.Zero);
        var glint = e.Instantiate(PlayerScene.diamondExplosion, new Vector3(-1, 0, 0), Vector3.Zero);
        var drop = e.Instantiate(PlayerScene.fallingJewel, new Vector3(0, 7.5f, 0), Vector3.Zero);
        e.Step(1 / 60f);
        Assert.NotNull(burst.GetComponent<SpriteRenderer>()!.sprite);
        Assert.True(drop.transform.position.Y < 7.5f, "a jewel of the rain falls");
        // Together with the first step this makes 61 frames, just over a second: long enough for
        // both explosions to end but well within the life of the falling jewel.
        for (int i = 0; i < 60; i++) e.Step(1 / 60f);
        Assert.True(burst.IsDestroyed);
        Assert.True(glint.IsDestroyed);
        Assert.False(drop.IsDestroyed);
    }
}
