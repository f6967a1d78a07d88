using System.Numerics;

namespace Delve.Tests.Enemies;

/// <summary>
/// How near the digger an enemy may come into play, and what the soak counts as beside it: the digger's own cell and
/// the cell it is stepping into (or, standing, the one it holds a way towards) both count, rows and columns alike.
/// </summary>
public class AppearanceTests
{
    public enum Digger { Standing, HoldingRight, HoldingUp, SteppingRight, SteppingRightLetGo, Gone }

    /// <summary>The digger in the middle of the field at (0, -2); the enemy at (x, y).</summary>
    private static (bool tooNear, bool beside) Judge(Digger how, float x, float y)
    {
        using var rig = new EnemyRig().Build(player: new Vector3(0f, -2f, 0f));
        var p = rig.Player!;
        rig.Tick();
        switch (how)
        {
            case Digger.HoldingRight: p.hzInput = 1f; break;
            case Digger.HoldingUp: p.vertInput = 1f; break;
            case Digger.SteppingRight:
            case Digger.SteppingRightLetGo:
                p.MobileMoveRight();
                Assert.True(rig.Until(() => p.Moving, 1f));
                Assert.Equal(new Vector3(1f, -2f, 0f), p.StartPosition + p.Move);
                // a tapped key: the step runs on to its cell with nothing held
                if (how == Digger.SteppingRightLetGo) p.hzInput = 0f;
                break;
            case Digger.Gone: p.gameObject.SetActive(false); break;
        }
        var at = new Vector3(x, y, 0f);
        return (Appearance.TooNear(p, at), Appearance.BesideDigger(p, at));
    }

    [Theory]
    // standing: an entry needs more than 3 cells, and the soak counts fewer than 3 as beside
    [InlineData(Digger.Standing, 3f, -2f, true, false)]
    [InlineData(Digger.Standing, 4f, -2f, false, false)]
    [InlineData(Digger.Standing, 2f, -2f, true, true)]
    [InlineData(Digger.Standing, 0f, 2f, false, false)]
    [InlineData(Digger.Standing, -3f, 1f, true, false)]    // a diagonal counts its longer side
    [InlineData(Digger.Standing, -2f, 0f, true, true)]
    // mid-step, the cell it is stepping into counts as much as the one it left
    [InlineData(Digger.SteppingRight, 4f, -2f, true, false)]
    [InlineData(Digger.SteppingRight, 3f, -2f, true, true)]
    [InlineData(Digger.SteppingRight, -3f, -2f, true, false)]
    [InlineData(Digger.SteppingRight, -4f, -2f, false, false)]
    [InlineData(Digger.SteppingRightLetGo, 3f, -2f, true, true)]
    // standing with a way held: the soak counts the cell of the step it is about to take
    [InlineData(Digger.HoldingRight, 3f, -2f, true, true)]
    [InlineData(Digger.HoldingRight, -3f, -2f, true, false)]
    [InlineData(Digger.HoldingUp, 0f, 1f, true, true)]
    [InlineData(Digger.HoldingUp, 0f, -5f, true, false)]
    // a digger that is not in play keeps no one out
    [InlineData(Digger.Gone, 0f, -2f, false, false)]
    public void AnEnemyComesInNoNearerThanTheDiggersCellsAllow(Digger how, float x, float y, bool tooNear, bool beside)
    {
        var (n, b) = Judge(how, x, y);
        Assert.Equal(tooNear, n);
        Assert.Equal(beside, b);
    }
}
