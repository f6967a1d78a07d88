using Delve.Host;

namespace Delve;

/// <summary>
/// The rules on one screen. Reached from the main menu at any time; the first new game of all comes here
/// first, and goes on to the level select from here.
/// </summary>
public sealed class HowToPlay : Behaviour
{
    /// <summary>The lines under "CONTROLS"; filled from the keys as they are bound.</summary>
    public UIText?[] controlLines = new UIText?[3];
    /// <summary>Shown only when the screen stands before a first game: it goes on to play.</summary>
    public GameObject? playButton;
    public UIButton? backButton;

    protected override void Start()
    {
        var lines = ControlsText(Input.Bindings);
        for (int i = 0; i < controlLines.Length && i < lines.Length; i++)
        {
            var line = controlLines[i];
            if (line != null) line.text = lines[i];
        }
        var options = GameOptions.Of(Engine);
        bool first = options.howToPlayBeforeFirstGame;
        options.howToPlayBeforeFirstGame = false;
        if (playButton != null) playButton.SetActive(first);
        var start = first && playButton != null ? playButton.GetComponent<UIButton>() : backButton;
        if (start != null) Engine.UI.Selected = start;
    }

    /// <summary>The controls as the player has them.</summary>
    public static string[] ControlsText(KeyBindings b) =>
    [
        "MOVE: " + KeyNames.Directions(b, 0) + " OR " + KeyNames.Directions(b, 1) + ", " + KeyNames.Directions(b, KeyBindings.PadSlot) + ", ON-SCREEN ARROWS",
        "PAUSE: " + KeyNames.First(b, InputAction.Pause, "ESC") + "  CONFIRM: " + KeyNames.First(b, InputAction.Confirm, null) + "  BACK: ESC" + KeyNames.Pad(b, InputAction.Back),
        "A TAP MOVES ONE CELL, HOLD TO KEEP GOING",
    ];

    public void Play() => Scenes.LoadScene("LevelSelect");
    public void ShowMainMenu() => Scenes.LoadScene("MainMenu");

    // ------------------------------------------------------------------ first run

    /// <summary>
    /// Sends a first game to this screen once: true when it did (the caller then stops), false when the
    /// screen has been seen and the game goes on as usual.
    /// </summary>
    public static bool ShowBeforeFirstGame(Engine e)
    {
        if (FirstRun.Seen(e) || !e.Scenes.Exists(HowToPlayScene.SceneName)) return false;
        FirstRun.MarkSeen(e);
        GameOptions.Of(e).howToPlayBeforeFirstGame = true;
        e.Scenes.LoadScene(HowToPlayScene.SceneName);
        return true;
    }
}

/// <summary>
/// Whether this player has been shown how to play, kept as a small file beside the save so it holds between
/// runs. Without a data directory nothing holds between runs, and no game is held up for it.
/// </summary>
public static class FirstRun
{
    public const string FileName = "seen-how-to-play";

    private static string? PathIn(Engine e) => e.DataPath is null ? null : System.IO.Path.Join(e.DataPath, FileName);

    public static bool Seen(Engine e)
    {
        var p = PathIn(e);
        return p is null || File.Exists(p);
    }

    public static void MarkSeen(Engine e)
    {
        var p = PathIn(e);
        if (p is null || e.DataReadOnly) return;
        try { SaveStore.WriteAtomically(p, "1\n"u8.ToArray(), File.Exists); }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            e.Log.Info("Could not save " + FileName + ": " + x.Message);
        }
    }
}
