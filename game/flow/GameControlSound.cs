/*
 * Forwards advertisement and sound requests to their singletons, looked up anew at each call, so a
 * scene lacking one plays on without it. Nothing is stored or returned, so a caller can't tell
 * whether its request was dropped. The enemy death explosion also puts an effect into the level.
 */
using System.Numerics;

namespace Delve;

/// <summary>The controller's advertisements and the sounds others play through it.</summary>
public sealed partial class GameControl
{
    // ------------------------------------------------------------------ ads and sound

    public void ShowInterstialAd()
    {
        // PauseGame calls this before it freezes the time scale; PauseWithoutAd skips it.
        if (AdsController.instance != null) AdsController.instance.ShowInterstitial();
    }

    // Sound requests of the level's objects; without the sound singleton they are dropped.

    public void PlayEnemyDeathExplosion(Vector3 position)
    {
        if (AudioControl.instance != null) AudioControl.instance.PlayEnemyDeathExplosion(position);
        // Tested apart from the sound, so the effect still appears, unrotated, when there is no
        // audio singleton.
        if (enemyDeathExplosion is not null) Instantiate(enemyDeathExplosion, position, Vector3.Zero);
    }

    public void PlayDoorMoving() { if (AudioControl.instance != null) AudioControl.instance.PlayDoorMoving(); }
    /// <summary>
    /// CheckCollectables asks for this as the stage's last jewel is taken, before the held points
    /// are banked.
    /// </summary>
    public void PlayPlayerCelebrateAudio() { if (AudioControl.instance != null) AudioControl.instance.PlayPlayerCelebrate(); }
    public void PlayEnemyDiggerAudio() { if (AudioControl.instance != null) AudioControl.instance.PlayEnemyDigger(); }
    public void PlayEnemyFireflyAudio() { if (AudioControl.instance != null) AudioControl.instance.PlayEnemyFirefly(); }
    public void PlayEnemyFillerAudio() { if (AudioControl.instance != null) AudioControl.instance.PlayEnemyFiller(); }
    public void PlayEnemyJumperAudio() { if (AudioControl.instance != null) AudioControl.instance.PlayEnemyJumper(); }
    public void PlayPlayerDigAudio() { if (AudioControl.instance != null) AudioControl.instance.PlayPlayerDig(); }
    public void PlayPlayerMoveAudio() { if (AudioControl.instance != null) AudioControl.instance.PlayPlayerMove(); }
    /// <summary>
    /// AddCollectables plays this even for a pickup worth 0 points, which gets no diamond
    /// explosion.
    /// </summary>
    public void PlayAudioPickup() { if (AudioControl.instance != null) AudioControl.instance.PlayPickup(); }
    public void PlayAudioPlayerDeath() { if (AudioControl.instance != null) AudioControl.instance.PlayPlayerDeath(); }
    /// <summary>
    /// The three rock sounds are independent requests; their order is up to the caller.
    /// </summary>
    public void PlayStartRockDrop() { if (AudioControl.instance != null) AudioControl.instance.PlayStartRockDrop(); }
    public void PlayRockDropping() { if (AudioControl.instance != null) AudioControl.instance.PlayRockDropping(); }
    public void PlayRockLanded() { if (AudioControl.instance != null) AudioControl.instance.PlayRockLanded(); }
}
