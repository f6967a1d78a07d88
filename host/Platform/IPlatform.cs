namespace Delve.Host;

/// <summary>A window with its input and sound device. The headless runner has none.</summary>
public interface IPlatform : IDisposable
{
    /// <summary>Draws into the virtual picture; <see cref="IRenderBackend.EndFrame"/> shows it letterboxed in the window.</summary>
    IRenderBackend Render { get; }

    /// <summary>The window asked to close (its close button; Escape never does).</summary>
    bool CloseRequested { get; }

    /// <summary>Seconds since the last call (real time); the runner feeds it to the simulation.</summary>
    float FrameSeconds();

    /// <summary>Keyboard, gamepad and pointer now, the pointer in virtual pixels.</summary>
    InputState PollInput();

    /// <summary>Writes the last frame drawn as a PNG; false with a log line when it cannot.</summary>
    bool SaveScreenshot(string path);

    /// <summary>The sound device, or null when there is none (the game then runs silent).</summary>
    IAudioBackend? OpenAudio(Log log);

    /// <summary>The files dropped onto the window since the last call (none for a platform that takes no drops).</summary>
    string[] TakeDroppedFiles() => Array.Empty<string>();
}

/// <summary>How the host runs: the part of the command line the host itself understands.</summary>
public sealed class HostOptions
{
    public string Scene = "MainMenu";
    /// <summary>--scene was on the command line (a replay otherwise starts where it was recorded).</summary>
    public bool SceneGiven;
    public int? Seed;
    public bool Headless;
    public long? Frames;
    public float? FrameTime;
    public string? Screenshot;
    public string? DataDir;
    public bool Fullscreen;
    public bool Mute;
    public bool Verbose;
    public string? Record;
    public string? Replay;
    public string? InputFile;
    public string? DumpState;
    /// <summary>The game's own switches that change how a run plays; a recording keeps them for its replay.</summary>
    public readonly List<string> Flags = new();
    /// <summary>The script of --replay or --input when the game has read it already (to take its flags).</summary>
    public InputScript? Script;
}
