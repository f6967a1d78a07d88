/*
 * An engine with nothing built steps once and counts one frame.
 */
namespace Delve.Tests;

public class SmokeTests
{
    [Fact]
    public void EngineStepsAnEmptyWorld()
    {
        using var e = new Delve.Host.Engine(1);
        e.Step(1 / 60f);
        Assert.Equal(1, e.Time.frameCount);
    }
}
