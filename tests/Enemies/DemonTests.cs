/*
 * Checks the demon's pursuit of the player and what its touch costs, in a level that EnemyRig
 * advances one physics step per frame. Player and Control are set only by Build, so each test
 * builds first, then spawns its enemy and steps time. The contact test puts a digger through the
 * same steps as the demon.
 */
using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Enemies;

public class DemonTests
{
    [Fact]
    public void DriftsStraightAtThePlayerAtItsSpeedAndSettlesOnIt()
    {
        using var rig = new EnemyRig().Build(new Vector3(3, 4, 0));
        var start = new Vector3(-5, -20, 0);
        var demon = rig.Demon(start);
        var target = rig.Player!.transform.position;
        // The start is about 25.3 units from the player (8 across, 24 up), so the distance check
        // below needs a speed under about 2.5; a faster demon would already have arrived.
        rig.Seconds(10);
        var p = demon.transform.position;
        // on the line to the player, as far along as its speed allows
        Assert.Equal(10 * EnemyScene.DemonSpeed, Vector3.Distance(start, p), 2);
        var along = Vector3.Normalize(target - start);
        Assert.Equal(0f, Vector3.Distance(start + along * Vector3.Distance(start, p), p), 3);

        // it never overshoots: once there it stays on the player
        rig.Seconds(Vector3.Distance(p, target) / EnemyScene.DemonSpeed + 1);
        Assert.Equal(target, demon.transform.position);
        rig.Seconds(1);
        Assert.Equal(target, demon.transform.position);
    }

    [Fact]
    public void FollowsThePlayerWhereverItGoesEvenWhileItIsAway()
    {
        using var rig = new EnemyRig().Build(new Vector3(0, 4, 0));
        var demon = rig.Demon(new Vector3(0, 0, 0));
        rig.Player!.gameObject.SetActive(false);
        // From the origin the new place lies straight along negative X, while the old one at (0,
        // 4) would show up as movement in Y.
        rig.Player.transform.position = new Vector3(-4, 0, 0);
        rig.Seconds(1);
        var p = demon.transform.position;
        Assert.Equal(-EnemyScene.DemonSpeed, p.X, 3);
        Assert.Equal(0f, p.Y, 3);
    }

    public static TheoryData<string, bool> Touches => new()
    {
        { "demon", true }, { "demon", false }, { "digger", true }, { "digger", false },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void TouchingThePlayerCostsALifeOnlyWhileTheStageIsInPlay(string kind, bool inPlay)
    {
        using var rig = new EnemyRig().Cell(0, 0, '.').Build(new Vector3(0, 4, 0));
        // Set after Build, because loading the grid starts the stage.
        rig.Control.isActive = inPlay;
        int lives = rig.Control.currentLives;
        HostObject enemy = kind == "demon" ? rig.Demon(new Vector3(0, 2, 0)) : rig.Digger(0, 2, 1, 0);
        var go = ((Component)enemy).gameObject;
        rig.Tick();
        // Two cells apart nothing is lost yet, so the later loss comes from the contact.
        Assert.Equal(lives, rig.Control.currentLives);
        // brought onto the player
        go.transform.position = new Vector3(0, 3.8f, 0);
        rig.Tick();
        Assert.Equal(inPlay ? lives - 1 : lives, rig.Control.currentLives);
        // the contact does not remove it
        rig.Tick();
        Assert.True(enemy != null);
    }
}
