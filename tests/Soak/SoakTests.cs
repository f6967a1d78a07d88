namespace Delve.Tests.Soak;

/// <summary>A short soak: minutes of simulated play through the flows with the invariants checked every frame.</summary>
[Collection("Game")]
public class SoakTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void ShortSoakKeepsEveryInvariant(int seed)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int status = Delve.Soak.Run(0.1, seed, o, e);
        Assert.True(status == 0, e.ToString() + o);
        Assert.Contains("0 exceptions", o.ToString());
    }
}
