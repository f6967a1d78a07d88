using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>The sound object every scene stands up; only the first one of a run stays.</summary>
public static class AudioScene
{
    public static readonly Template AudioControl = new("AudioControl", go =>
    {
        go.AddComponent<AudioSource>();
        var ac = go.AddComponent<Delve.AudioControl>();
        // the reward chime is the brightest sound of the set: a little under the one-shots at 0.25 keeps
        // the others within reach of it on small speakers
        ac.volume = 0.18f;
        ac.pickup = SoundBank.Clip(SoundBank.Pickup);
        ac.playerDeath = SoundBank.Clip(SoundBank.PlayerDeath);
        ac.playerCelebrate = SoundBank.Clip(SoundBank.PlayerCelebrate);
        ac.playerMove = SoundBank.Clip(SoundBank.PlayerMove);
        ac.playerDig = SoundBank.Clip(SoundBank.PlayerDig);
        ac.rockStartDropping = SoundBank.Clip(SoundBank.RockStartDropping);
        ac.rockDropping = SoundBank.Clip(SoundBank.RockDropping);
        ac.rockLanded = SoundBank.Clip(SoundBank.RockLanded);
        ac.enemyFiller = SoundBank.Clip(SoundBank.EnemyFiller);
        ac.enemyFirefly = SoundBank.Clip(SoundBank.EnemyFirefly);
        ac.enemyDigger = SoundBank.Clip(SoundBank.EnemyDigger);
        ac.enemyJumper = SoundBank.Clip(SoundBank.EnemyJumper);
        ac.enemyDeath = SoundBank.Clip(SoundBank.EnemyDeath);
        ac.doorMoving = SoundBank.Clip(SoundBank.DoorMoving);
        ac.bank = SoundBank.Clip(SoundBank.Bank);
        // music stays under the effects
        ac.music = SoundBank.MusicClip;
        ac.musicVolume = 0.15f;
        ac.musicFor = Tunes.ClipFor;
    });

    /// <summary>Anywhere in a scene's builder: the switches are read from the save object whether it comes before or after.</summary>
    public static void AddTo(Engine e) => e.Instantiate(AudioControl, Vector3.Zero, Vector3.Zero);
}
