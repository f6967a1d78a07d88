namespace Delve.Tests.Enemies;

/// <summary>The table of enemy kinds holds together: every row names what exists, and no two rows claim the same place.</summary>
public class EnemyKindsTests
{
    public static TheoryData<string> Kinds => new(EnemyKinds.All.Select(k => k.name));

    private static EnemyKind Kind(string name) => EnemyKinds.All.Single(k => k.name == name);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindsPictureSoundAndTemplateExist(string name)
    {
        var k = Kind(name);
        Assert.True(Art.Has(k.picture), $"no picture {k.picture}");
        if (k.sound is not null) Assert.Contains(k.sound, SoundBank.StepNames);
        Assert.NotNull(k.template());
        // a kind comes into a level one way: by the scheduler, by hand, or (the demon) of its own
        Assert.False(k.slot >= 0 && k.castKind is not null, "both scheduled and placed");
    }

    [Fact]
    public void TheSchedulersSlotsAreOnePerScheduledKindAndEachStageHasItsOwn()
    {
        var scheduled = EnemyKinds.All.Where(k => k.slot >= 0).ToList();
        Assert.Equal(Enumerable.Range(0, scheduled.Count), scheduled.Select(k => k.slot).Order());
        var stages = scheduled.Where(k => k.stage != EnemySchedule.EveryStage).Select(k => k.stage).ToList();
        Assert.Equal(stages.Distinct().Count(), stages.Count);
        // the digger comes first in a spawn pass, at every stage
        Assert.Equal(EnemySchedule.EveryStage, EnemyKinds.NewSlots()[EnemyKinds.DiggerSlot].stage);
    }

    [Fact]
    public void EveryHandPlacedKindHasItsOwnLetterOutsideTheLayoutAndBackAgain()
    {
        var placed = EnemyKinds.All.Where(k => k.castKind is not null).ToList();
        Assert.Equal(Enum.GetValues<CastKind>().Order(), placed.Select(k => k.castKind!.Value).Order());
        Assert.Equal(placed.Count, placed.Select(k => k.castLetter).Distinct().Count());
        foreach (var k in placed)
        {
            Assert.DoesNotContain(k.castLetter, LevelFile.LayoutCharacters);
            Assert.Equal(k.castKind, EnemyKinds.ByLetter(k.castLetter));
            Assert.Same(k, EnemyKinds.Of(k.castKind!.Value));
            Assert.NotEqual(CastScene.Cast.None, k.cast);
        }
        Assert.Null(EnemyKinds.ByLetter('3'));
    }
}
