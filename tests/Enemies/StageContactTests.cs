/*
 * Checks what happens when a stage enemy shares a cell with the player, a rock, a door, another
 * enemy or scenery. A table of contacts feeds one theory, which puts a single enemy and a single
 * thing on the same surface cell, runs one tick and reads the result from lives, removal, sound,
 * explosion and heading. Two further tests cover a filler already marked dead and a real meeting
 * of jumper and filler.
 */
namespace Delve.Tests.Enemies;

public class StageContactTests
{
    /// <summary>
    /// Of the four kinds, only the variant costs a life even when the stage is not in play.
    /// </summary>
    public static TheoryData<string, string, bool, string> Contacts => new()
    {
        // kind, what touches it, stage in play; what follows: "life" (the player loses one), "nothing",
        // "gone" (removed silently), "bang" (removed with the death sound), "burst" (with the sound and the
        // explosion), "turn" (it turns round)
        { "filler", "Player", true, "life" },
        { "filler", "Player", false, "nothing" },
        { "filler", "Rock", true, "bang" },
        { "filler", "Door", true, "bang" },
        { "filler", "Enemy", true, "gone" },
        { "filler", "Dirt", true, "nothing" },
        { "firefly", "Player", true, "life" },
        { "firefly", "Player", false, "nothing" },
        { "firefly", "Rock", true, "bang" },
        { "firefly", "Door", true, "bang" },
        { "firefly", "Enemy", true, "turn" },
        { "firefly", "Jewel", true, "nothing" },
        { "jumper", "Player", true, "life" },
        { "jumper", "Player", false, "nothing" },
        { "jumper", "Rock", true, "burst" },
        { "jumper", "Door", true, "burst" },
        { "jumper", "Enemy", true, "nothing" },
        { "jumper", "Dirt", true, "nothing" },
        { "variant", "Player", true, "life" },
        { "variant", "Player", false, "life" },
        { "variant", "Rock", true, "gone" },
        { "variant", "Door", true, "gone" },
        { "variant", "Enemy", true, "gone" },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void WhatATouchDoes(string kind, string tag, bool inPlay, string outcome)
    {
        using var rig = new EnemyRig().Build();
        rig.Control.isActive = inPlay;
        // Read before the contact, so the check is on the difference and not on a fixed number of
        // lives.
        int lives = rig.Control.currentLives;
        Enemy e = kind switch
        {
            "filler" => rig.Filler(3, 4, 1, 0),
            "firefly" => rig.Firefly(3, 4, 1, 0),
            "jumper" => rig.Jumper(3, 4, 1, 0),
            _ => rig.Variant(3, 4, 1, 0),
        };
        rig.E.Step(0f);
        // held mid-step, so that it stands where it is and only its contact rules act
        e.moving = true;
        rig.Thing(tag, 3, 4, mover: tag is "Player" or "Enemy");
        rig.Tick();

        // Each outcome word sets all the checks below: "burst" expects unchanged lives, the enemy
        // removed, the death sound and the explosion, while "gone" expects removal with neither
        // sound nor explosion.
        Assert.Equal(outcome == "life" ? lives - 1 : lives, rig.Control.currentLives);
        bool removed = outcome is "gone" or "bang" or "burst";
        Assert.Equal(removed, e == null);
        Assert.Equal(outcome is "bang" or "burst", rig.Played(SoundBank.EnemyDeath) > 0);
        Assert.Equal(outcome == "burst", rig.E.FindByName("EnemyDeathExplosion") != null);
        // Every enemy starts with heading 1, so -1 proves a turn; a removed enemy has no heading
        // to check.
        if (!removed) Assert.Equal(outcome == "turn" ? -1f : 1f, e!.moveH);
    }

    [Fact]
    public void AFillerThatIsNoLongerAliveTouchesNothing()
    {
        using var rig = new EnemyRig().Build();
        var f = rig.Filler(3, 4, 1, 0);
        rig.E.Step(0f);
        // In the table these same two contacts cost a life and destroy a living filler.
        f.isAlive = false;
        rig.Thing("Player", 3, 4, mover: true);
        rig.Thing("Rock", 3, 4);
        int lives = rig.Control.currentLives;
        rig.Tick();
        Assert.True(f != null);
        Assert.Equal(lives, rig.Control.currentLives);
    }

    [Fact]
    public void AJumperTouchedByAFillerIsUnharmedAndTheFillerIsGone()
    {
        // brick under the surface row, so that the jumper stays up there
        var setup = new EnemyRig();
        // Cells are laid on the rig before Build.
        for (float x = -9; x <= 9; x++) setup.Cell(x, 3, 'B');
        using var rig = setup.Build();
        var j = rig.Jumper(-3, 4, 1, 0);
        var f = rig.Filler(3, 4, -1, 0);
        // They start six columns apart and walk towards each other.
        Assert.True(rig.Until(() => f == null, 3f));
        rig.Tick();
        Assert.True(j != null && j.isAlive);
    }
}
