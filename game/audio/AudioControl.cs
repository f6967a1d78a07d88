using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// Plays every sound effect and the music. One instance lives for the whole run; a copy brought in by a
/// later scene removes itself. Effects are one-shots on the object's own source, except the pickup, which
/// plays at the camera.
/// </summary>
public sealed class AudioControl : Behaviour
{
    private static readonly EngineLocal<AudioControl> one = new();

    /// <summary>The running game's sound, or null without one.</summary>
    public static AudioControl? instance => one.Value;

    /// <summary>Loudness of one-shots; the pickup has its own <see cref="volume"/>.</summary>
    public const float SourceVolume = 0.25f;

    public float volume;

    public AudioClip? pickup, playerDeath, playerCelebrate, playerMove, playerDig, rockStartDropping, rockDropping,
        rockLanded, enemyFiller, enemyFirefly, enemyDigger, enemyJumper, enemyDeath, doorMoving;
    /// <summary>The jingle of a load banked at the surface.</summary>
    public AudioClip? bank;

    /// <summary>Steps tick at this share of the one-shot volume: heard, never in the way.</summary>
    public float stepVolume = 0.8f;
    /// <summary>Real seconds between two step ticks at the least: the movers' steps together are one texture.</summary>
    public float stepGap = 0.15f;

    public AudioClip? music;
    public float musicVolume;
    /// <summary>Picks each scene's tune as it loads; without it <see cref="music"/> plays everywhere.</summary>
    public Func<string, AudioClip?>? musicFor;
    private Action<string>? onSceneLoaded;
    private bool started;

    public bool soundOn = true;
    public bool musicOn = true;

    private AudioSource? audioSource;
    private double lastStep = double.NegativeInfinity;
    private long deathFrame = -1;
    /// <summary>Until then a warning (a rock about to drop or dropping, a door) is sounding: no step over it.</summary>
    private double warningUntil = double.NegativeInfinity;
    private bool musicPlaying;
    private bool switchesRead;

    protected override void Awake()
    {
        // a copy must leave the live switches and the save record alone
        if (!OneInstance.Claim(one, this)) return;

        audioSource = GetComponent<AudioSource>();
        if (audioSource == null) audioSource = gameObject.AddComponent<AudioSource>();
        audioSource.volume = SourceVolume;

        switchesRead = ReadSwitches();
        SelectMusic(Scenes.ActiveScene);
        if (switchesRead) ApplyMusic();
    }

    protected override void OnEnable()
    {
        if (!OneInstance.Is(one, this)) return;
        onSceneLoaded ??= scene =>
        {
            SelectMusic(scene);
            // the first scene's tune waits for Start, which knows the switches
            if (started) ApplyMusic();
        };
        Scenes.sceneLoaded += onSceneLoaded;
    }

    protected override void OnDisable()
    {
        if (onSceneLoaded is not null) Scenes.sceneLoaded -= onSceneLoaded;
    }

    /// <summary>A scene with another tune stops the one playing; the switch then starts the new one.</summary>
    private void SelectMusic(string scene)
    {
        var want = musicFor?.Invoke(scene);
        if (want is null || ReferenceEquals(want, music)) return;
        music = want;
        if (!musicPlaying) return;
        Engine.Audio.StopMusic();
        musicPlaying = false;
    }

    protected override void Start()
    {
        if (!OneInstance.Is(one, this)) return;
        // the save data may be created after us in the same scene; the music waits for its switch
        if (!switchesRead) switchesRead = ReadSwitches();
        started = true;
        ApplyMusic();
    }

    protected override void OnDestroy()
    {
        if (!OneInstance.Release(one, this)) return;
        if (musicPlaying) Engine.Audio.StopMusic();
        musicPlaying = false;
    }

    // ------------------------------------------------------------------ switches

    public void ToggleSound()
    {
        soundOn = !soundOn;
        WriteSwitches();
    }

    public void ToggleMusic()
    {
        musicOn = !musicOn;
        ApplyMusic();
        WriteSwitches();
    }

    private void ApplyMusic()
    {
        if (musicOn && !musicPlaying && music != null)
        {
            Engine.Audio.StartMusic(music, musicVolume);
            musicPlaying = true;
        }
        else if (!musicOn && musicPlaying)
        {
            Engine.Audio.StopMusic();
            musicPlaying = false;
        }
    }

    /// <summary>Takes the switches from the save record; false when there is none yet.</summary>
    private bool ReadSwitches()
    {
        var dc = DataCtrl.instance;
        if (dc == null) return false;
        dc.RefreshData();
        var data = dc.data;
        if (data is null) return false;
        soundOn = data.playSound;
        musicOn = data.playMusic;
        return true;
    }

    /// <summary>
    /// The switches go to the save file at once, so they hold at the next start. Only they are written:
    /// the menu keeps a reset start score in memory that must not overwrite the stored resume point.
    /// </summary>
    private void WriteSwitches()
    {
        var dc = DataCtrl.instance;
        if (dc == null) return;
        dc.SaveSwitches(soundOn, musicOn);
    }

    // ------------------------------------------------------------------ effects

    public void PlayPickup()
    {
        if (!soundOn || pickup == null) return;
        var cam = Engine.Renderer.MainCamera;
        Vector3 at = cam != null ? cam.transform.position : transform.position;
        Engine.Audio.PlayClipAtPoint(pickup, at, volume);
    }

    public void PlayPlayerCelebrate() => OneShot(playerCelebrate);

    /// <summary>
    /// The sound does not follow the enemy; the position is kept for the callers' sake. One a frame: an enemy
    /// whose death is reported twice (by itself and through the controller) is heard once.
    /// </summary>
    public void PlayEnemyDeathExplosion(Vector3 position)
    {
        if (!soundOn || deathFrame == Time.frameCount) return;
        deathFrame = Time.frameCount;
        OneShot(enemyDeath);
    }

    /// <summary>An enemy crushed this frame: its death is heard, unless it already made itself heard.</summary>
    public void PlayEnemyCrushed() => PlayEnemyDeathExplosion(Vector3.Zero);

    public void PlayEnemyDigger() => Step(enemyDigger);
    public void PlayEnemyFirefly() => Step(enemyFirefly);
    public void PlayEnemyFiller() => Step(enemyFiller);
    public void PlayEnemyJumper() => Step(enemyJumper);
    public void PlayPlayerDig() => Step(playerDig);
    public void PlayPlayerMove() => Step(playerMove);
    public void PlayPlayerDeath() => OneShot(playerDeath);
    public void PlayDoorMoving() => Warning(doorMoving);
    public void PlayStartRockDrop() => Warning(rockStartDropping);
    public void PlayRockDropping() => Warning(rockDropping);
    public void PlayRockLanded() => OneShot(rockLanded);
    public void PlayBank() => OneShot(bank);

    /// <summary>
    /// A step of the digger or an enemy: quieter than the events, at most one in <see cref="stepGap"/>, and
    /// none while a warning sounds, so that the warnings are what a busy stage is heard by.
    /// </summary>
    private void Step(AudioClip? clip)
    {
        if (!soundOn || clip == null || audioSource == null) return;
        double now = Time.unscaledTime;
        if (now < warningUntil || now - lastStep < stepGap) return;
        lastStep = now;
        audioSource.PlayOneShot(clip, stepVolume);
    }

    private void Warning(AudioClip? clip)
    {
        if (!soundOn || clip == null || audioSource == null) return;
        warningUntil = Math.Max(warningUntil, Time.unscaledTime + clip.length);
        audioSource.PlayOneShot(clip);
    }

    private void OneShot(AudioClip? clip)
    {
        if (!soundOn || clip == null || audioSource == null) return;
        audioSource.PlayOneShot(clip);
    }
}
