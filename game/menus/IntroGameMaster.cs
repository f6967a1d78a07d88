namespace Delve;

/// <summary>
/// The demo's enemy scheduler: the level scheduler's clock and spawn pass, driven by the
/// <see cref="IntroGameControl"/>. Enemies enter at fixed points just off either end of the surface row, always
/// at level 0's pace; there is no demon, since there is nobody for it to drift at, and a digger is left to wake
/// by itself.
/// </summary>
public sealed class IntroGameMaster : EnemySchedule
{
    internal IntroGameControl? gameControl;

    /// <summary>Where enemies enter: just off the ends of the surface row of the standard grid.</summary>
    public const float EntryX = 11f;

    protected override void Awake() => gameControl = FindObjectOfType<IntroGameControl>();

    protected override bool Spawning => gameControl != null && gameControl.spawnEnemies;
    protected override int Stage => gameControl != null ? gameControl.stageCount : -1;
    // the demo is always level 0
    protected override Difficulty Row => GameMaster.DifficultyFor(0);
    protected override float EntryAt(int side) => side == 1 ? EntryX : -EntryX;

    protected override void ReadLevel()
    {
        if (gameControl != null) level = gameControl.level;
    }
}
