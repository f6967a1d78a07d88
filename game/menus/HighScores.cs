using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Delve.Host;

namespace Delve;

/// <summary>
/// The high-score table on screen: a heading and ten rows in the fixed-width font, one row picked out in
/// gold, and one row whose initials may be being typed.
/// </summary>
public sealed class HighScoreBoard : Behaviour
{
    public UIText?[] rows = new UIText?[ScoreTable.Size];
    public Color normalColour = Color.White, highlightColour = Color.White, emptyColour = Color.White;
    /// <summary>The slot cursor under the initials being typed; hidden when nothing is.</summary>
    public UIRect? cursor;
    /// <summary>Where the initials start in a row, in virtual pixels from its left edge.</summary>
    public float initialsX;
    /// <summary>The key to the assist mark, shown only while a row bears it.</summary>
    public GameObject? assistNote;
    /// <summary>The best score when no row holds it (a new save's default best, or one from before the table); empty otherwise.</summary>
    public UIText? bestNote;

    public int highlight = -1;
    public int editRank = -1;
    public readonly char[] letters = new char[ScoreTable.InitialsLength];
    public int slot;

    private double blinkFrom;

    public const string Heading = "     NAME  SCORE  LEVEL        DATE";
    public const string AssistNote = "* AN ASSIST WAS ON";

    protected override void Start() => Refresh();

    /// <summary>Rewrites every row from the table; cheap, called only when something changed.</summary>
    public void Refresh()
    {
        var book = ScoreBook.instance;
        var table = book != null ? book.Table : null;
        bool marked = false;
        for (int r = 0; r < rows.Length; r++)
        {
            var entry = table is not null && r < table.Count ? table[r] : null;
            if (entry is { assisted: true }) marked = true;
            var row = rows[r];
            if (row == null) continue;
            row.text = entry is not null ? Row(r, entry, r == editRank ? new string(letters) : null) : RankText(r) + "  ...";
            row.color = entry is null ? emptyColour : r == highlight || r == editRank ? highlightColour : normalColour;
        }
        if (assistNote != null) assistNote.SetActive(marked);
        if (bestNote != null)
        {
            int best = book != null ? book.Best : 0;
            bestNote.text = table is not null && best > table.Top ? BestApart(best) : "";
        }
        blinkFrom = Time.unscaledTime;
        PlaceCursor();
    }

    protected override void Update()
    {
        if (cursor == null || editRank < 0) return;
        // a steady cursor just after each change, then a slow blink
        bool on = ((int)((Time.unscaledTime - blinkFrom) * 3.0) & 1) == 0;
        if (cursor.gameObject.ActiveSelf != on) cursor.gameObject.SetActive(on);
    }

    private void PlaceCursor()
    {
        if (cursor == null) return;
        var row = editRank >= 0 && editRank < rows.Length ? rows[editRank] : null;
        var rowRect = row != null ? row.GetComponent<UIRect>() : null;
        cursor.gameObject.SetActive(rowRect != null);
        if (rowRect == null) return;
        cursor.position = new System.Numerics.Vector2(rowRect.position.X + initialsX + slot * (GameFont.GlyphWidth + 1), rowRect.position.Y + GameFont.GlyphHeight + 1);
    }

    public static string BestApart(int best) => "BEST SCORE " + best.ToString(CultureInfo.InvariantCulture);

    private static string RankText(int r) => (r + 1).ToString(CultureInfo.InvariantCulture).PadLeft(2) + ".";

    /// <summary>" 1.  ABC  12345     18  2026-12-23 *": the columns line up in the fixed-width font.</summary>
    public static string Row(int rank, ScoreEntry e, string? typing = null)
    {
        string level = e.level <= 0 ? "--" : e.level >= PersistenceScene.MaxLevels ? "END" : e.level.ToString(CultureInfo.InvariantCulture);
        string date = e.date.Length == 0 ? "----------" : e.date;
        return RankText(rank) + "  " + (typing ?? e.initials) + "  " + e.score.ToString(CultureInfo.InvariantCulture).PadLeft(5)
            + "  " + level.PadLeft(5) + "  " + date + (e.assisted ? " *" : "");
    }

    /// <summary>Where the initials start in a row: after the rank and two spaces.</summary>
    public static int InitialsColumn => 5;
}

/// <summary>
/// Typing three initials for a run that made the table. A letter key types its letter; up and down change
/// the letter under the cursor, left and right move it, confirm steps on and finishes on the last letter,
/// back steps back; the pad does the same, and the mouse picks letters from the strip below the table.
/// </summary>
public sealed class HighScoreEntry : Behaviour
{
    public HighScoreBoard? board;
    /// <summary>Shown while typing: the keys; replaced by <see cref="doneButton"/> once the initials are in.</summary>
    public GameObject? typingHelp;
    /// <summary>The line of the help that names the confirm and back keys as they are bound.</summary>
    public UIText? keysLine;
    public GameObject? letterStrip;
    public UIButton? doneButton;
    public UIText? title;
    public string typingTitle = "NEW HIGH SCORE!", doneTitle = "HIGH SCORES";

    /// <summary>Called once the initials are in, or right away when there is nothing to type.</summary>
    public Action? finished;

    public const float RepeatDelay = 0.35f, RepeatStep = 0.08f;

    public int rank = -1;
    /// <summary>The initials are being typed, into the board the typing began on.</summary>
    [MemberNotNullWhen(true, nameof(typedOn))]
    public bool typing => typedOn is not null;
    private HighScoreBoard? typedOn;

    private int held;
    private double heldSince, lastRepeat;
    private bool navigationWas = true;
    // a screen's own back key (the finale's) would leave in the middle of the initials
    private readonly List<BackKey> backKeys = new();

    /// <summary>Starts typing the initials of the run at <paramref name="at"/> from the last initials used.</summary>
    public void Begin(int at)
    {
        rank = at;
        typedOn = at >= 0 && board != null ? board : null;
        var b = board;
        if (b != null)
        {
            string start = ScoreBook.instance != null ? ScoreBook.instance.lastInitials : ScoreBook.DefaultInitials;
            for (int i = 0; i < b.letters.Length; i++) b.letters[i] = i < start.Length ? start[i] : 'A';
            b.slot = 0;
            b.editRank = typing ? at : -1;
            b.highlight = at;
            b.Refresh();
        }
        if (keysLine != null)
        {
            keysLine.text = KeysText(Input.Bindings, keysLine.GetComponent<UIRect>() is { } r ? (int)r.size.X : int.MaxValue);
        }
        if (typing)
        {
            // the keys are ours while typing: the buttons beneath must not take them
            navigationWas = Engine.UI.NavigationEnabled;
            Engine.UI.NavigationEnabled = false;
            Engine.UI.Selected = null;
            backKeys.Clear();
            Engine.FindObjectsOfType(backKeys);
            foreach (var k in backKeys) k.enabled = false;
        }
        held = 0;
        ShowState();
    }

    /// <summary>
    /// "ENTER, SPACE: NEXT   ESC, BKSP: BACK": the keys as bound, less the letters, which type; only the first
    /// of each when all of them would not fit in <paramref name="width"/> pixels.
    /// </summary>
    public static string KeysText(KeyBindings b, int width)
    {
        string confirm = KeyNames.All(b, InputAction.Confirm, pad: false, letters: false);
        string back = KeyNames.All(b, InputAction.Back, pad: false, letters: false);
        string text = Line(confirm, back);
        return GameFont.Font.Measure(text, 1) <= width ? text : Line(FirstOf(confirm), FirstOf(back));

        static string Line(string confirm, string back) => (confirm == "-" ? "" : confirm + ": NEXT   ") + back + ": BACK";
        static string FirstOf(string keys) => keys.IndexOf(',') is >= 0 and int i ? keys[..i] : keys;
    }

    protected override void OnDisable() => StopTyping();

    private void StopTyping()
    {
        if (!typing) return;
        typedOn = null;
        Engine.UI.NavigationEnabled = navigationWas;
        foreach (var k in backKeys) if (k != null) k.enabled = true;
        backKeys.Clear();
    }

    private void ShowState()
    {
        if (typingHelp != null) typingHelp.SetActive(typing);
        if (letterStrip != null) letterStrip.SetActive(typing);
        if (doneButton != null) doneButton.gameObject.SetActive(!typing);
        if (title != null) title.text = typing ? typingTitle : doneTitle;
        if (!typing && doneButton != null) Engine.UI.Selected = doneButton;
    }

    protected override void Update()
    {
        if (!typing || board == null) return;
        var input = Input;
        // a letter key types itself, even one that is also bound to a direction
        for (int i = 0; i < LetterKeys.Length; i++)
            if (input.GetKeyDown(LetterKeys[i])) { Pick((char)('A' + i)); return; }
        if (ActionDown(input, InputAction.Confirm)) { Next(); return; }
        if (ActionDown(input, InputAction.Back)) { Back(); return; }
        if (ActionDown(input, InputAction.Right)) { MoveTo(board.slot + 1); return; }
        if (ActionDown(input, InputAction.Left)) { MoveTo(board.slot - 1); return; }

        // up and down step the letter, and keep stepping while held
        int dir = ActionHeld(input, InputAction.Up) ? 1 : ActionHeld(input, InputAction.Down) ? -1 : 0;
        double now = Time.unscaledTime;
        if (dir == 0) { held = 0; return; }
        if (dir != held)
        {
            held = dir;
            heldSince = lastRepeat = now;
            Step(dir);
        }
        else if (now - heldSince >= RepeatDelay && now - lastRepeat >= RepeatStep)
        {
            lastRepeat = now;
            Step(dir);
        }
    }

    private static readonly Key[] LetterKeys = BuildLetterKeys();

    private static Key[] BuildLetterKeys()
    {
        var keys = new Key[26];
        for (int i = 0; i < 26; i++) keys[i] = Enum.Parse<Key>(((char)('A' + i)).ToString());
        return keys;
    }

    private static bool IsLetter(Key k) => Array.IndexOf(LetterKeys, k) >= 0;

    /// <summary>The action's keys and button as bound, letters left out: they type.</summary>
    private static bool ActionDown(Input input, InputAction a)
    {
        if (KeyBindings.HasFixedKey(a) && input.GetKeyDown(KeyBindings.FixedKey)) return true;
        for (int slot = 0; slot < KeyBindings.SlotCount; slot++)
            if (input.Bindings.Get(a, slot) is { } k && !IsLetter(k) && input.GetKeyDown(k)) return true;
        return false;
    }

    private static bool ActionHeld(Input input, InputAction a)
    {
        for (int slot = 0; slot < KeyBindings.SlotCount; slot++)
            if (input.Bindings.Get(a, slot) is { } k && !IsLetter(k) && input.GetKey(k)) return true;
        return false;
    }

    /// <summary>The letter under the cursor one on (or back), Z wrapping to A.</summary>
    public void Step(int dir)
    {
        if (!typing) return;
        var b = typedOn;
        int c = b.letters[b.slot] - 'A';
        c = ((c + dir) % 26 + 26) % 26;
        b.letters[b.slot] = (char)('A' + c);
        b.Refresh();
    }

    public void MoveTo(int slot)
    {
        if (!typing) return;
        var b = typedOn;
        b.slot = Math.Clamp(slot, 0, b.letters.Length - 1);
        b.Refresh();
    }

    /// <summary>From the mouse: the letter goes under the cursor, which steps on.</summary>
    public void Pick(char letter)
    {
        if (!typing || letter < 'A' || letter > 'Z') return;
        var b = typedOn;
        b.letters[b.slot] = letter;
        if (b.slot < b.letters.Length - 1) b.slot++;
        b.Refresh();
    }

    public void Next()
    {
        if (!typing) return;
        var b = typedOn;
        if (b.slot < b.letters.Length - 1) MoveTo(b.slot + 1);
        else Finish();
    }

    public void Back()
    {
        if (!typing) return;
        MoveTo(typedOn.slot - 1);
    }

    /// <summary>The initials go into the table and the file.</summary>
    public void Finish()
    {
        if (!typing) return;
        var b = typedOn;
        string initials = new(b.letters);
        if (ScoreBook.instance != null) ScoreBook.instance.SetInitials(rank, initials);
        StopTyping();
        b.editRank = -1;
        b.highlight = rank;
        b.Refresh();
        ShowState();
    }

    public void Done()
    {
        StopTyping();
        finished?.Invoke();
    }
}

/// <summary>
/// Where a run ends (the game-over panel, the finale): the run goes into the table the moment the panel shows,
/// and when it made the table the initials are typed over the panel, which comes back once they are in.
/// </summary>
public sealed class GameOverScores : Behaviour
{
    public GameObject? overlay;
    public HighScoreEntry? entry;
    public GameControl? gameControl;
    /// <summary>Selected again when the table gives way to the panel.</summary>
    public UIButton? panelButton;
    /// <summary>In the finale: the whole road was cleared, and the save holds the closing score.</summary>
    public bool atFinale;

    /// <summary>The run's place in the table, -1 when it did not make it.</summary>
    public int rank = -1;

    protected override void Awake()
    {
        gameControl = FindObjectOfType<GameControl>();
        if (entry != null) entry.finished = Close;
    }

    protected override void OnEnable()
    {
        // a custom level keeps a best of its own, out of the table
        if (!atFinale && gameControl != null && gameControl.offRoad == null) Offer(gameControl.finalScore, gameControl.level, gameControl);
    }

    protected override void Start()
    {
        var data = DataCtrl.instance;
        if (atFinale && data != null) Offer(data.StartScore, PersistenceScene.MaxLevels, null);
    }

    private void Offer(int score, int level, object? source)
    {
        rank = -1;
        var book = ScoreBook.instance;
        if (book != null) rank = book.RecordRun(score, level, source);
        if (overlay != null) overlay.SetActive(rank >= 0);
        if (rank >= 0 && entry != null) entry.Begin(rank);
    }

    protected override void OnDisable()
    {
        if (overlay != null) overlay.SetActive(false);
    }

    private void Close()
    {
        if (overlay != null) overlay.SetActive(false);
        if (panelButton != null) Engine.UI.Selected = panelButton;
    }
}

/// <summary>The table from the main menu.</summary>
public sealed class HighScoresMenu : Behaviour
{
    public HighScoreBoard? board;

    protected override void Start()
    {
        if (board != null) board.Refresh();
    }

    public void ShowMainMenu() => Scenes.LoadScene("MainMenu");
}
