using Delve.Host;
using Cast = Delve.CastScene.Cast;

namespace Delve;

/// <summary>
/// One kind of enemy: its template (the designer's values and its looks, in <see cref="EnemyScene"/> or
/// <see cref="CastScene"/>), the sound of its step, how it comes into a level (a slot of the scheduler, or by hand
/// as a level's cast), its letter and picture in the level editor and its line on the how-to-play screen.
/// </summary>
public sealed class EnemyKind
{
    public required string name;
    public required Func<Template> template;
    /// <summary>The picture that stands for it on the how-to-play screen and in the editor's palette.</summary>
    public required string picture;
    /// <summary>Its line on the how-to-play screen, on two rows; null: not listed there.</summary>
    public (string line1, string line2)? howTo;
    /// <summary>The sound-bank name of its step, or null when its step is silent or shares another's.</summary>
    public string? sound;
    /// <summary>Its slot of the scheduler, or -1 when the scheduler does not bring it.</summary>
    public int slot = -1;
    /// <summary>The stage its slot tops it up in (<see cref="EnemySchedule.EveryStage"/>: all of them).</summary>
    public int stage = EnemySchedule.EveryStage;
    /// <summary>Placed by hand: the flag a level's row names it by, and its kind and letter in a level file and the editor.</summary>
    public Cast cast;
    public CastKind? castKind;
    public char castLetter;
}

/// <summary>
/// Every enemy kind in one table. A new scheduled kind takes a row with a slot and a stage (and its template in
/// <see cref="EnemyScene"/>); a hand-placed one a row with a cast flag, a <see cref="CastKind"/> and a letter (and
/// its template and placement in <see cref="CastScene"/>).
/// </summary>
public static class EnemyKinds
{
    public const int DiggerSlot = 0, FillerSlot = 1, FireflySlot = 2, JumperSlot = 3;

    public static readonly EnemyKind Digger = new()
    {
        name = "DIGGER", template = () => EnemyScene.Digger, picture = "enemyDigger_walk_0",
        howTo = ("DIGGER: DIGS TUNNELS", "AND EATS YOUR JEWELS"), sound = SoundBank.EnemyDigger,
        slot = DiggerSlot, stage = EnemySchedule.EveryStage,
    };

    public static readonly EnemyKind Digger2 = new()
    {
        name = "DIGGER 2", template = () => CastScene.enemyDigger2, picture = "enemyDigger2_0",
        howTo = ("DIGGER 2: ZIG-ZAGS", "AFTER YOU, ROCK-PROOF"), sound = SoundBank.EnemyDigger,
        cast = Cast.Digger2, castKind = CastKind.Digger2, castLetter = 'G',
    };

    public static readonly EnemyKind Filler = new()
    {
        name = "FILLER", template = () => EnemyScene.Filler, picture = "enemyFiller_walk_0",
        howTo = ("FILLER: CLOSES YOUR", "TUNNELS BEHIND IT"), sound = SoundBank.EnemyFiller,
        slot = FillerSlot, stage = 0,
    };

    public static readonly EnemyKind Firefly = new()
    {
        name = "FIREFLY", template = () => EnemyScene.Firefly, picture = "enemyFirefly_0",
        howTo = ("FIREFLY: RUNS THE", "OPEN TUNNELS"), sound = SoundBank.EnemyFirefly,
        slot = FireflySlot, stage = 1,
    };

    public static readonly EnemyKind Jumper = new()
    {
        name = "JUMPER", template = () => EnemyScene.Jumper, picture = "enemyJumper_walk_0",
        howTo = ("JUMPER: PLUNGES", "STRAIGHT THROUGH DIRT"), sound = SoundBank.EnemyJumper,
        slot = JumperSlot, stage = 2,
    };

    public static readonly EnemyKind Worm = new()
    {
        name = "WORM", template = () => CastScene.worm, picture = "worm-head_0",
        howTo = ("WORM: BURROWS, EATS", "JEWELS AND GROWS"), sound = SoundBank.EnemyDigger,
        cast = Cast.Worm | Cast.SecondWorm, castKind = CastKind.Worm, castLetter = 'W',
    };

    /// <summary>The replaying worm: the how-to-play screen has room for one worm, the other's line.</summary>
    public static readonly EnemyKind EnemyWorm = new()
    {
        name = "REPLAY WORM", template = () => CastScene.enemyWorm, picture = "wormB-head_0", sound = SoundBank.EnemyDigger,
        cast = Cast.EnemyWorm, castKind = CastKind.EnemyWorm, castLetter = 'V',
    };

    public static readonly EnemyKind Demon = new()
    {
        name = "DEMON", template = () => EnemyScene.Demon, picture = "enemyDemon_0",
        howTo = ("DEMON: DRIFTS AT YOU", "THROUGH ANYTHING"),
    };

    /// <summary>Every kind, in the how-to-play screen's order.</summary>
    public static readonly EnemyKind[] All = { Digger, Digger2, Filler, Firefly, Jumper, Worm, EnemyWorm, Demon };

    /// <summary>The scheduler's slots, one for each kind it brings, in slot order (the order of a spawn pass).</summary>
    public static ScheduleSlot[] NewSlots()
    {
        int n = 0;
        foreach (var k in All) if (k.slot >= 0) n++;
        var slots = new ScheduleSlot[n];
        foreach (var k in All)
            if (k.slot >= 0) slots[k.slot] = new ScheduleSlot { stage = k.stage };
        return slots;
    }

    /// <summary>Gives a scheduler every scheduled kind's template.</summary>
    public static void Fill(EnemySchedule schedule)
    {
        foreach (var k in All)
            if (k.slot >= 0) schedule.slots[k.slot].template = k.template();
    }

    /// <summary>The hand-placed kind a level file or the editor names.</summary>
    public static EnemyKind Of(CastKind kind)
    {
        foreach (var k in All) if (k.castKind == kind) return k;
        throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such cast kind");
    }

    /// <summary>The hand-placed kind of an editor letter, or null for a letter of the layout.</summary>
    public static CastKind? ByLetter(char letter)
    {
        foreach (var k in All) if (k.castKind is { } c && k.castLetter == letter) return c;
        return null;
    }
}
