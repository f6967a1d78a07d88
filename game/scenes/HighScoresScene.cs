/*
 * Builds the high-score table in two settings: a menu scene that only shows it, and an overlay
 * where a finished run types its initials. Build and AddEntry each make their own box and hand it
 * to AddBoard, which lays out the same rows in both. AddToGameOver and AddToFinale differ in where
 * they centre the overlay and in the finale flag. The code here only creates and wires objects;
 * the components it adds do the work once the scene runs.
 */
using Delve.Host;
using static Delve.TextColours;

namespace Delve;

/// <summary>
/// The high-score table: its own scene from the main menu ("HighScores"), and the entry over the game-over
/// panel when a run makes the table.
/// </summary>
public static class HighScoresScene
{
    public const string SceneName = "HighScores";

    /// <summary>
    /// Sizes are in picture pixels. The full height leaves room under the rows for the typing help
    /// and letters; the menu scene has neither and takes 30 off.
    /// </summary>
    public const int BoardWidth = 232, BoardHeight = 216;
    public const int RowStep = 10, RowsTop = 44;

    private static readonly Color Faint = Palette.Get('g');

    public static void Register(Engine e) => e.Scenes.Register(SceneName, Build);

    public static void Build(Engine e)
    {
        e.Build(() =>
        {
            MenuScenes.AddCommon(e, 0f);
            MenuScenes.AddBackToMainMenu(e);
            var canvas = Widgets.Canvas(e, "HighScoresCanvas", 5);
            // Added before the buttons because the BACK button is handed this component's method.
            var menu = canvas.AddComponent<HighScoresMenu>();
            var box = Widgets.Box(e, canvas, "HighScoresBox", 240 - BoardWidth / 2f, 36, BoardWidth, BoardHeight - 30);
            var title = Widgets.Label(e, box, "HIGH SCORES", 0, 8, BoardWidth, Gold, scale: 2);
            _ = title;
            menu.board = AddBoard(e, box);
            // a best no row holds stands under the table
            menu.board.bestNote = Widgets.Label(e, box, "", 0, RowsTop + ScoreTable.Size * RowStep + 12, BoardWidth, Dim);
            ReplayHooks.AddToTable(e, box, BoardWidth + 4, RowsTop, RowStep);
            var back = Widgets.Button(e, canvas, "BackButton", "BACK", 4, 244, menu.ShowMainMenu).button;
            e.UI.Selected = back;
            Widgets.Label(e, canvas, KeyNames.BackHint(e.Input.Bindings), 0, 222, 480, Dim);
            Widgets.Cursor(e, canvas);
        });
    }

    /// <summary>The heading, ten rows, the typing cursor and the assist note, inside a box <see cref="BoardWidth"/> wide.</summary>
    public static HighScoreBoard AddBoard(Engine e, GameObject box)
    {
        var board = box.AddComponent<HighScoreBoard>();
        board.normalColour = Light;
        board.highlightColour = Gold;
        board.emptyColour = Faint;
        // The heading's measured width serves the rows too: heading and rows share one x and align
        // left, so their columns line up while the block as a whole sits centred.
        float w = GameFont.Font.Measure(HighScoreBoard.Heading, 1);
        float x = MathF.Round((BoardWidth - w) / 2f);
        Widgets.Label(e, box, HighScoreBoard.Heading, x, RowsTop - 12, w, Dim, align: 0f);
        for (int r = 0; r < ScoreTable.Size; r++)
            board.rows[r] = Widgets.Label(e, box, "", x, RowsTop + r * RowStep, w, Light, align: 0f);
        // An offset from the start of a row, not from the box: x is not included. Each column is a
        // glyph plus one pixel of spacing.
        board.initialsX = HighScoreBoard.InitialsColumn * (GameFont.GlyphWidth + 1);
        var cursor = Widgets.Rect(e, box, "TypingCursor", 0, 0, GameFont.GlyphWidth, 1);
        Widgets.Fill(cursor, Gold);
        board.cursor = cursor.GetComponent<UIRect>();
        cursor.SetActive(false);
        board.assistNote = Widgets.Label(e, box, HighScoreBoard.AssistNote, 0, RowsTop + ScoreTable.Size * RowStep + 2, BoardWidth, Faint).gameObject;
        return board;
    }

    /// <summary>
    /// Over the game-over panel: the table with the run's initials to type, the keys, a strip of letters for
    /// the mouse, and the button back to the panel.
    /// </summary>
    public static GameOverScores AddToGameOver(Engine e, GameObject panelRoot, UIButton? panelButton) =>
        AddEntry(e, panelRoot, panelButton, (LevelScenes.GridLeft + LevelScenes.GridRight) / 2f, (LevelScenes.GridTop + LevelScenes.GridBottom) / 2f);

    /// <summary>The same over the finale, for a run that cleared the whole road.</summary>
    public static GameOverScores AddToFinale(Engine e, GameObject canvas, UIButton? menuButton)
    {
        var scores = AddEntry(e, canvas, menuButton, 240, 135);
        scores.atFinale = true;
        return scores;
    }

    /// <summary>
    /// cx and cy are the box's centre in the 480 x 270 picture. Over the game-over panel that is
    /// (240, 154), so the box starts at (124, 46) and ends at y 262, still inside the picture.
    /// </summary>
    private static GameOverScores AddEntry(Engine e, GameObject panelRoot, UIButton? panelButton, float cx, float cy)
    {
        // This component sits on the panel and not on the overlay, which starts inactive.
        var scores = panelRoot.AddComponent<GameOverScores>();
        scores.panelButton = panelButton;
        var overlay = Widgets.Rect(e, panelRoot, "HighScoreEntry", 0, 0, 480, 270);
        overlay.GetRequiredComponent<UIRect>().stretch = true;
        Widgets.Fill(overlay, new Color(8, 4, 12, 90), raycast: true);
        var box = Widgets.Box(e, overlay, "HighScoreBox", MathF.Round(cx - BoardWidth / 2f), MathF.Round(cy - BoardHeight / 2f), BoardWidth, BoardHeight);
        var entry = overlay.AddComponent<HighScoreEntry>();
        entry.title = Widgets.Label(e, box, entry.typingTitle, 0, 8, BoardWidth, Gold, scale: 2);
        entry.board = AddBoard(e, box);

        // With ten rows this is 44 + 100 + 16 = 160, below the assist note at 146. The letter
        // strip then runs from 184 to 208 in a box 216 high, so a longer table needs a taller box.
        float y = RowsTop + ScoreTable.Size * RowStep + 16;
        var help = Widgets.Rect(e, box, "TypingHelp", 0, y, BoardWidth, 20);
        Widgets.Label(e, help, "TYPE THEM, OR UP DOWN AND LEFT RIGHT", 0, 0, BoardWidth, Dim);
        entry.keysLine = Widgets.Label(e, help, HighScoreEntry.KeysText(e.Input.Bindings, BoardWidth), 0, 10, BoardWidth, Dim);
        entry.typingHelp = help;

        entry.letterStrip = AddLetterStrip(e, box, entry, y + 24);
        float bx = MathF.Round((BoardWidth - Widgets.ButtonWidth) / 2f);
        // This button overlaps the help lines, so it starts hidden and should not show together
        // with them.
        entry.doneButton = Widgets.Button(e, box, "DoneButton", "OK", bx, y + 8, entry.Done).button;
        entry.doneButton.gameObject.SetActive(false);

        scores.overlay = overlay;
        scores.entry = entry;
        overlay.SetActive(false);
        return scores;
    }

    /// <summary>
    /// LetterStep is the pixels from one letter to the next, LetterRow the letters in a row; two
    /// rows of 13 make the 26.
    /// </summary>
    public const int LetterStep = 10, LetterRow = 13;

    /// <summary>A to Z in two rows, then a step back and OK: clicked, a letter goes under the cursor.</summary>
    private static GameObject AddLetterStrip(Engine e, GameObject box, HighScoreEntry entry, float y)
    {
        float w = LetterRow * LetterStep + 2 * LetterStep + 8;
        var strip = Widgets.Rect(e, box, "LetterStrip", MathF.Round((BoardWidth - w) / 2f), y, w, 24);
        for (int i = 0; i < 26; i++)
        {
            // Declared inside the loop so that each click handler keeps its own letter. For i = 15
            // it is P, in column 2 of the second row, at x 20, y 13.
            char c = (char)('A' + i);
            TextButton(e, strip, "Letter" + c, c.ToString(), i % LetterRow * LetterStep, i / LetterRow * 13, LetterStep - 1, () => entry.Pick(c));
        }
        float x = LetterRow * LetterStep + 4;
        TextButton(e, strip, "BackLetter", "<", x, 0, 2 * LetterStep - 1, entry.Back);
        TextButton(e, strip, "EndLetters", "OK", x, 13, 2 * LetterStep - 1, entry.Finish);
        return strip;
    }

    private static void TextButton(Engine e, GameObject parent, string name, string text, float x, float y, float w, Action click)
    {
        var go = Widgets.Rect(e, parent, name, x, y, w, 11);
        Widgets.Fill(go, Palette.Get('g'), raycast: true);
        var b = go.AddComponent<UIButton>();
        // The arrow keys already change letters and move along the initials, so these buttons stay
        // out of key navigation.
        b.navigable = false;
        b.normalTint = new Color(150, 148, 160);
        b.hoverTint = Color.White;
        b.pressedTint = new Color(110, 108, 120);
        b.onClick.Add(click);
        Widgets.Label(e, go, text, 0, 2, w, Light);
    }
}
