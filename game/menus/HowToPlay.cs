using Delve.Host;

namespace Delve;

/// <summary>
/// The rules on one screen. Reached from the main menu at any time; the first new game of all comes here
/// first, and goes on to the level select from here.
/// </summary>
public sealed class HowToPlay : Behaviour
{
    /// <summary>The lines under "CONTROLS"; filled from the keys as they are bound, the hint on the last one used.</summary>
    public UIText?[] controlLines = new UIText?[MaxControlLines];
    public Color lineColour = Color.White, hintColour = Color.White;
    /// <summary>How wide a control line may be, in pixels.</summary>
    public int lineWidth = 320;

    /// <summary>The move line, up to three lines of the other actions, and the hint.</summary>
    public const int MaxControlLines = 5;
    public const string TouchHint = "A TAP MOVES ONE CELL, HOLD TO KEEP GOING";
    /// <summary>Shown only when the screen stands before a first game: it goes on to play.</summary>
    public GameObject? playButton;
    public UIButton? backButton;

    protected override void Start()
    {
        var lines = ControlsText(Input.Bindings, lineWidth);
        for (int i = 0; i < controlLines.Length; i++)
        {
            var line = controlLines[i];
            if (line == null) continue;
            line.text = i < lines.Length ? lines[i] : "";
            line.color = i == lines.Length - 1 ? hintColour : lineColour;
        }
        var options = GameOptions.Of(Engine);
        bool first = options.howToPlayBeforeFirstGame;
        options.howToPlayBeforeFirstGame = false;
        if (playButton != null) playButton.SetActive(first);
        var start = first && playButton != null ? playButton.GetComponent<UIButton>() : backButton;
        if (start != null) Engine.UI.Selected = start;
    }

    /// <summary>
    /// The controls as the player has them: every key and pad button of each action. Pause, confirm and back share
    /// as few lines of at most <paramref name="width"/> pixels as hold them, as evenly as they go.
    /// </summary>
    public static string[] ControlsText(KeyBindings b, int width)
    {
        string move = "MOVE: " + KeyNames.Directions(b, 0) + " OR " + KeyNames.Directions(b, 1) + ", " + KeyNames.Directions(b, KeyBindings.PadSlot) + ", ON-SCREEN ARROWS";
        string pause = "PAUSE: " + KeyNames.All(b, InputAction.Pause);
        string confirm = "CONFIRM: " + KeyNames.All(b, InputAction.Confirm);
        string back = "BACK: " + KeyNames.All(b, InputAction.Back);
        const string gap = "  ";
        string[][] layouts =
        [
            [pause + gap + confirm + gap + back],
            [pause, confirm + gap + back],
            [pause + gap + confirm, back],
            [pause + gap + back, confirm],
        ];
        // long key names (R.CTRL, APOSTROPHE) take the move line onto a second line, after a comma
        string[] moves = [move];
        if (GameFont.Font.Measure(move, 1) > width)
        {
            int cut = move.LastIndexOf(", ", StringComparison.Ordinal);
            while (cut > 0 && GameFont.Font.Measure(move[..(cut + 1)], 1) > width) cut = move.LastIndexOf(", ", cut - 1, StringComparison.Ordinal);
            if (cut > 0) moves = [move[..(cut + 1)], "  " + move[(cut + 2)..]];
        }
        int room = MaxControlLines - 1 - moves.Length;
        string[]? best = null;
        int bestWidest = int.MaxValue;
        foreach (var layout in layouts)
        {
            int widest = 0;
            foreach (var line in layout) widest = Math.Max(widest, GameFont.Font.Measure(line, 1));
            if (widest > width || layout.Length > room || (best != null && (layout.Length > best.Length || widest >= bestWidest))) continue;
            (best, bestWidest) = (layout, widest);
        }
        best ??= room >= 3 ? [pause, confirm, back] : [pause + gap + confirm, back];
        return [.. moves, .. best, TouchHint];
    }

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
