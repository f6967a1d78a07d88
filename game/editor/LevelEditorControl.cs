using System.Globalization;
using System.Numerics;
using Delve.Host;
using static Delve.TextColours;

namespace Delve;

/// <summary>
/// Runs the editor scene: painting with the pointer or the keys, the palette, the commands, the panels over the
/// grid (header values, typing a name, questions), and redrawing the grid from the document after each change.
/// </summary>
public sealed class LevelEditorControl : Behaviour
{
    public TileManager? tileManager;
    public EditedLevel? definition;
    public UIText? titleLabel, statusLabel, pieceLabel;
    public GameObject? headerPanel, textPanel, promptPanel;
    public UIText? textTitle, textValue, textNote, promptText;
    public UIButton?[] promptButtons = new UIButton?[3];
    public UIText?[] promptLabels = new UIText?[3];
    public UIText?[] headerValues = new UIText?[10];
    public UIButton? headerFirst;

    /// <summary>The palette's top-left cell in the world, left of the grid, three pieces a row.</summary>
    public const float PaletteX = -14f, PaletteY = 3f;
    public const int PaletteColumns = 3;

    private readonly LevelEditor.Document doc;
    private Vector2 lastPointer;
    private bool lastPointerPresent;
    private bool stroking, strokeChanged;
    private GameObject? gridFrame, paletteFrame, faultFrame;
    private readonly List<GameObject> castMarks = new();
    private GameObject? backdrop;
    private Action<string>? textDone;
    private string textBuffer = "";
    private int textMax;
    private bool textIsFileName, panelWasOpen, pickedOnScreen;
    private readonly Action?[] promptActions = new Action?[3];
    private string status = "", textNoteText = "";
    private bool statusIsFault;

    private static readonly Color FaultColour = Palette.Get('R');

    private LevelFile Level => doc.level;

    /// <summary>The editor works on the document its scene was built for.</summary>
    public LevelEditorControl(LevelEditor.Document doc) => this.doc = doc;

    protected override void Start()
    {
        var input = Input;
        lastPointer = input.pointerPosition;
        lastPointerPresent = input.pointerPresent;
        BuildPalette();
        gridFrame = Frame("GridCursor", Palette.Get('w'), 11);
        paletteFrame = Frame("PaletteCursor", Gold, 11);
        faultFrame = Frame("FaultCell", Palette.Get('r'), 12);
        Redraw();
        // a level opened with a fault keeps the fault on show: mending it is what the player came for
        // --edit names a file to make as well as one to open
        if (!statusIsFault)
            Say(doc.path is null ? "A NEW LEVEL: PICK A PIECE, PAINT THE GRID"
                : File.Exists(doc.path) ? "OPENED " + Path.GetFileName(doc.path)
                : "A NEW LEVEL: SAVES AS " + Path.GetFileName(doc.path));
        CloseAll();
    }

    protected override void OnDestroy() => Engine.UI.NavigationEnabled = true;

    // ------------------------------------------------------------------ frame

    protected override void Update()
    {
        var input = Input;
        // the cursor follows the pointer as it moves: one left resting where it clicked a button takes it nowhere
        bool moved = input.pointerPresent && (!lastPointerPresent || input.pointerPosition != lastPointer);
        lastPointer = input.pointerPosition;
        lastPointerPresent = input.pointerPresent;
        if (AnyPanelOpen)
        {
            Engine.UI.NavigationEnabled = true;
            panelWasOpen = true;
            if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadB)) CloseAll();
            else if (textPanel != null && textPanel.ActiveSelf) TypeKeys(input);
            pickedOnScreen = Engine.UI.Selected != null;
            return;
        }
        Engine.UI.NavigationEnabled = false;
        // the key or click that closed a panel is not also a command to the grid under it
        if (panelWasOpen)
        {
            panelWasOpen = false;
            return;
        }

        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.PadLeft)) MoveCursor(0, -1);
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.PadRight)) MoveCursor(0, 1);
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.PadUp)) MoveCursor(-1, 0);
        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.PadDown)) MoveCursor(1, 0);
        if (input.GetKeyDown(Key.A)) Select(doc.selected - 1);
        if (input.GetKeyDown(Key.D)) Select(doc.selected + 1);
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.PadA)) Apply(doc.cursorRow, doc.cursorCol, true);
        if (input.GetKeyDown(Key.Backspace)) Undo();
        if (input.GetKeyDown(Key.W)) Redo();
        if (input.GetKeyDown(Key.S)) Save();
        if (input.GetKeyDown(Key.P)) TestPlay();
        if (input.GetKeyDown(Key.M) || input.GetKeyDown(Key.PadStart)) OpenHeader();
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadB)) Leave();

        Pointer(input, moved);
    }

    private void Pointer(Input input, bool moved)
    {
        if (!input.pointerPresent) return;
        if (!input.PointerHeld) stroking = false;
        if (Engine.UI.PointerOver != null && !stroking) return;
        var cam = Engine.Renderer.MainCamera;
        var w = Engine.Renderer.ScreenToWorld(input.pointerPosition, cam != null ? cam.transform.position : Vector3.Zero);
        int col = (int)MathF.Round(w.X + 10f), row = (int)MathF.Round(4f - w.Y);
        bool inGrid = (uint)row < LevelFile.Rows && (uint)col < LevelFile.Cols;
        if (inGrid && (moved || input.PointerPressed || stroking) && (row != doc.cursorRow || col != doc.cursorCol))
        {
            doc.cursorRow = row;
            doc.cursorCol = col;
            PlaceFrames();
        }
        if (input.PointerPressed)
        {
            int p = PaletteAt(w);
            if (p >= 0) { Select(p); return; }
            if (!inGrid) return;
            stroking = true;
            strokeChanged = false;
            Apply(row, col, true);
            // placing the cast is one click a cell; only the layout is painted in strokes
            if (!LevelEditor.IsLayoutPiece(LevelEditor.Pieces[doc.selected].piece)) stroking = false;
            return;
        }
        if (stroking && input.PointerHeld && inGrid) Apply(row, col, !strokeChanged);
    }

    private static int PaletteAt(Vector2 w)
    {
        int c = (int)MathF.Round(w.X - PaletteX), r = (int)MathF.Round(PaletteY - w.Y);
        if (c < 0 || c >= PaletteColumns || r < 0) return -1;
        int i = r * PaletteColumns + c;
        return i < LevelEditor.Pieces.Length ? i : -1;
    }

    private void MoveCursor(int dr, int dc)
    {
        doc.cursorRow = Math.Clamp(doc.cursorRow + dr, 0, LevelFile.Rows - 1);
        doc.cursorCol = Math.Clamp(doc.cursorCol + dc, 0, LevelFile.Cols - 1);
        PlaceFrames();
    }

    // ------------------------------------------------------------------ editing

    /// <summary>The selected piece at a cell: a layout character paints it, a cast piece places or takes away.</summary>
    private void Apply(int row, int col, bool snapshot)
    {
        char piece = LevelEditor.Pieces[doc.selected].piece;
        bool changed;
        if (LevelEditor.IsLayoutPiece(piece)) changed = doc.Paint(row, col, piece, snapshot);
        else if (LevelEditor.CastOf(piece) is { } kind)
        {
            changed = doc.ToggleCast(row, col, kind);
            if (!changed) Say("AN ENEMY STANDS ON DIRT OR IN THE OPEN, " + LevelFile.MaxCast + " OF A KIND AT MOST", true);
        }
        else changed = doc.Erase(row, col);
        if (!changed) return;
        strokeChanged = true;
        Redraw();
    }

    public void Select(int index)
    {
        int n = LevelEditor.Pieces.Length;
        doc.selected = ((index % n) + n) % n;
        PlaceFrames();
    }

    public void Undo()
    {
        if (doc.Undo()) { Redraw(); Say("UNDONE"); }
        else Say("NOTHING TO UNDO");
    }

    public void Redo()
    {
        if (doc.Redo()) { Redraw(); Say("REDONE"); }
        else Say("NOTHING TO REDO");
    }

    /// <summary>Draws the document: the grid built as it will play, the cast on it, the title and the first fault.</summary>
    private void Redraw()
    {
        var tm = tileManager;
        if (tm != null && definition != null)
        {
            definition.FillLayout();
            tm.level_string = (string[,])definition.current_level_string.Clone();
            tm.LoadCurrentLevel();
            if (backdrop != null) Destroy(backdrop);
            backdrop = WorldScene.AddBackdrop(Engine, tm.gameObject, definition);
        }
        foreach (var m in castMarks) Destroy(m);
        castMarks.Clear();
        foreach (var c in Level.cast)
            castMarks.Add(Sprite("Cast", CastPicture(c.kind), new Vector3(-10f + c.col, 4f - c.row, 0f), 10).gameObject);
        if (titleLabel != null)
            titleLabel.text = CustomLevelsScreen.Fit("EDITOR: " + Level.name.ToUpperInvariant() + "  (" +
                (doc.path is null ? "NOT SAVED" : Path.GetFileName(doc.path) + (doc.dirty ? ", CHANGED" : "")) + ")", 78);
        ShowFault();
        PlaceFrames();
        RefreshHeader();
    }

    private void ShowFault()
    {
        var fault = LevelFile.Check(Level);
        if (faultFrame != null)
        {
            var inCell = fault is { row: >= 0 } ? fault : null;
            faultFrame.SetActive(inCell is not null);
            if (inCell is not null) faultFrame.transform.position = new Vector3(-10f + inCell.cellCol, 4f - inCell.row, 0f);
        }
        if (fault is not null) Say("NOT PLAYABLE: " + fault.message.ToUpperInvariant(), true);
        else if (statusIsFault) Say("THE LEVEL IS PLAYABLE");
    }

    private static string CastPicture(CastKind k) => EnemyKinds.Of(k).picture;

    private void Say(string text, bool fault = false)
    {
        status = text;
        statusIsFault = fault;
        if (statusLabel != null)
        {
            statusLabel.text = CustomLevelsScreen.Fit(text, 78);
            statusLabel.color = fault ? FaultColour : Light;
        }
    }

    // ------------------------------------------------------------------ the palette and frames

    private void BuildPalette()
    {
        var tm = tileManager;
        for (int i = 0; i < LevelEditor.Pieces.Length; i++)
        {
            var at = PaletteCell(i);
            char piece = LevelEditor.Pieces[i].piece;
            if (LevelEditor.CastOf(piece) is { } kind)
            {
                Sprite("PaletteBack", "world-blank", at, DrawLayers.Tile);
                Sprite("Palette", CastPicture(kind), at, 10);
                continue;
            }
            if (piece == '-')
            {
                Sprite("PaletteBack", "world-blank", at, DrawLayers.Tile);
                var x = Sprite("Palette", "white", at, 10);
                x.transform.localScale = new Vector3(0.5f, 0.125f, 1f);
                x.color = Palette.Get('r');
                continue;
            }
            // the wall pieces draw their stone only: the dirt they stand in goes under them, as in the grid
            if (piece is >= 'a' and <= 'o') Sprite("PaletteBack", "world-dirt2", at, DrawLayers.Backdrop);
            // the border is shown as it stands along the left side
            int row = piece == 'X' ? 5 : 5, col = piece == 'X' ? 0 : 5;
            if (tm != null && tm.TemplateFor(piece, row, col, out var template, out var turn))
                Instantiate(template, at, turn);
            else
            {
                Sprite("Palette", "white", at, DrawLayers.Tile).color = Palette.Get('t');
            }
        }
    }

    private static Vector3 PaletteCell(int i) => new(PaletteX + i % PaletteColumns, PaletteY - i / PaletteColumns, 0f);

    private SpriteRenderer Sprite(string name, string picture, Vector3 at, int layer)
    {
        var go = Engine.CreateObject(name);
        go.transform.position = at;
        return go.AddComponent(new SpriteRenderer { sprite = Art.Get(picture), sortingLayer = layer });
    }

    /// <summary>A one-cell frame of four thin bars.</summary>
    private GameObject Frame(string name, Color colour, int layer)
    {
        var go = Engine.CreateObject(name);
        const float t = 1f / 16f;
        var bars = new (Vector3 at, Vector3 scale)[]
        {
            (new(0f, 0.5f - t / 2, 0f), new(1f, t, 1f)), (new(0f, -0.5f + t / 2, 0f), new(1f, t, 1f)),
            (new(-0.5f + t / 2, 0f, 0f), new(t, 1f, 1f)), (new(0.5f - t / 2, 0f, 0f), new(t, 1f, 1f)),
        };
        foreach (var (at, scale) in bars)
        {
            var bar = Engine.CreateObject("Bar", go);
            bar.transform.localPosition = at;
            bar.transform.localScale = scale;
            bar.AddComponent(new SpriteRenderer { sprite = Art.Get("white"), color = colour, sortingLayer = layer });
        }
        return go;
    }

    private void PlaceFrames()
    {
        if (gridFrame != null) gridFrame.transform.position = new Vector3(-10f + doc.cursorCol, 4f - doc.cursorRow, 0f);
        if (paletteFrame != null) paletteFrame.transform.position = PaletteCell(doc.selected);
        if (pieceLabel != null) pieceLabel.text = LevelEditor.Pieces[doc.selected].name;
    }

    // ------------------------------------------------------------------ commands

    public void TestPlay()
    {
        var fault = LevelFile.Check(Level);
        if (fault is not null) { Say("CANNOT TEST: " + fault.message.ToUpperInvariant(), true); return; }
        string key = doc.path is not null ? Path.GetFileName(doc.path) : "";
        CustomLevels.Play(Engine, Level.Clone(), key, LevelEditor.SceneName);
    }

    public void Save()
    {
        if (doc.path is null) { SaveAs(); return; }
        SaveTo(doc.path);
    }

    public void SaveAs()
    {
        if (CustomLevels.Folder(Engine) is not { } folder) { Say("NO DATA FOLDER: THE LEVEL CANNOT BE SAVED", true); return; }
        string start = Path.GetFileNameWithoutExtension(doc.path ?? CustomLevels.FileNameFor(Level.name));
        OpenText("SAVE AS (INTO THE LEVELS FOLDER)", start, 24, true, name =>
        {
            var file = Path.Combine(folder, CustomLevels.FileNameFor(name));
            if (File.Exists(file) && file != doc.path)
                Ask("REPLACE " + Path.GetFileName(file) + "?", ("REPLACE", () => SaveTo(file)), ("CANCEL", null), (null, null));
            else SaveTo(file);
        });
    }

    private void SaveTo(string file)
    {
        CloseAll();
        if (doc.SaveTo(file, out var problem)) { Redraw(); Say("SAVED AS " + Path.GetFileName(file)); }
        else Say("NOT SAVED: " + (problem ?? ""), true);
    }

    public void Leave()
    {
        if (!doc.dirty) { GoHome(); return; }
        Ask("YOUR CHANGES ARE NOT SAVED", ("SAVE", () => { Save(); if (!doc.dirty) GoHome(); }), ("DISCARD", GoHome), ("STAY", null));
    }

    private void GoHome()
    {
        var session = CustomLevels.Of(Engine);
        session.editing = null;
        Scenes.LoadScene(doc.home == LevelEditor.SceneName ? "MainMenu" : doc.home);
    }

    // ------------------------------------------------------------------ the header panel

    public void OpenHeader()
    {
        CloseAll();
        if (headerPanel == null) return;
        headerPanel.SetActive(true);
        RefreshHeader();
        if (headerFirst != null) Engine.UI.Selected = headerFirst;
    }

    /// <summary>Steps a number of the header: 0 jewels, 1 rocks, 2 bonus, 3 lives, 4 difficulty (the table's pace),
    /// 5 to 7 a pace of the level's own (seconds per enemy step, the shortest and the longest spawn interval).</summary>
    public void Step(int which, int by)
    {
        if (which >= 5) { StepPace(which - 5, by); return; }
        var f = Level;
        int now = which switch { 0 => f.jewels, 1 => f.rocks, 2 => f.bonus, 3 => f.lives, _ => f.difficulty };
        int next = which switch
        {
            0 => Math.Clamp(now + by, 1, 200),
            1 => Math.Clamp(now + by, 0, 100),
            2 => Math.Clamp(now + by, 1, LevelFile.MaxBonus),
            3 => Math.Clamp(now + by, 1, LevelFile.MaxLives),
            _ => Math.Clamp(now + by, 0, LevelFile.MaxDifficulty),
        };
        if (next == now && !(which == 4 && f.pace is not null)) return;
        doc.Snapshot();
        f = Level;
        switch (which)
        {
            case 0: f.jewels = next; break;
            case 1: f.rocks = next; break;
            case 2: f.bonus = next; break;
            case 3: f.lives = next; break;
            default: f.difficulty = next; f.pace = null; break;
        }
        Redraw();
    }

    /// <summary>A pace of the level's own, starting from the one it has now.</summary>
    private void StepPace(int part, int by)
    {
        var p = Level.pace ?? GameMaster.DifficultyFor(Level.difficulty);
        float move = p.moveTime, min = p.minTime, max = p.maxTime;
        switch (part)
        {
            case 0: move = Math.Clamp(MathF.Round((move + by * 0.05f) * 100f) / 100f, 0.1f, 2f); break;
            case 1: min = Math.Clamp(min + by * 0.25f, 0f, max); break;
            default: max = Math.Clamp(max + by * 0.25f, min, 60f); break;
        }
        var next = new Difficulty(move, min, max);
        if (Level.pace == next) return;
        doc.Snapshot();
        Level.pace = next;
        Redraw();
    }

    public void EditName() => OpenText("LEVEL NAME", Level.name.ToUpperInvariant(), LevelFile.MaxNameLength, false, s =>
    {
        if (s.Trim().Length == 0) return;
        doc.Snapshot();
        Level.name = s.Trim();
        OpenHeader();
        Redraw();
    });

    public void EditAuthor() => OpenText("AUTHOR", Level.author.ToUpperInvariant(), LevelFile.MaxNameLength, false, s =>
    {
        doc.Snapshot();
        Level.author = s.Trim();
        OpenHeader();
        Redraw();
    });

    private void RefreshHeader()
    {
        var f = Level;
        var inv = CultureInfo.InvariantCulture;
        string[] values =
        {
            f.name.ToUpperInvariant(), f.author.Length > 0 ? f.author.ToUpperInvariant() : "-",
            f.jewels.ToString(inv), f.rocks.ToString(inv), f.bonus.ToString(inv), f.lives.ToString(inv),
            f.pace is null ? f.difficulty.ToString(inv) : "OWN PACE",
        };
        var pace = f.pace ?? GameMaster.DifficultyFor(f.difficulty);
        string from = f.pace is null ? " (TABLE)" : "";
        values = values.Concat(new[]
        {
            string.Create(inv, $"{pace.moveTime:0.00} S") + from,
            string.Create(inv, $"{pace.minTime:0.00} S") + from,
            string.Create(inv, $"{pace.maxTime:0.00} S") + from,
        }).ToArray();
        for (int i = 0; i < headerValues.Length && i < values.Length; i++)
        {
            var label = headerValues[i];
            if (label != null) label.text = CustomLevelsScreen.Fit(values[i], 14);
        }
    }

    // ------------------------------------------------------------------ typing a name

    /// <summary>What a file name takes: <see cref="CustomLevels.FileNameFor"/> would drop the rest without a word.</summary>
    public const string FileNameLetters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789 -";
    private const string NameTakes = "A-Z 0-9 SPACE - . ' !", FileNameTakes = "A-Z 0-9 -";

    private void OpenText(string title, string start, int max, bool fileName, Action<string> done)
    {
        CloseAll();
        if (textPanel == null) return;
        textDone = done;
        textMax = max;
        textIsFileName = fileName;
        textBuffer = start.Length > max ? start[..max] : start;
        if (textTitle != null) textTitle.text = title;
        ShowText();
        NoteTakes();
        textPanel.SetActive(true);
        // nothing picked on screen, so Space and Enter type and confirm; the first arrow or pad press shows the pick
        Engine.UI.Selected = null;
        pickedOnScreen = false;
    }

    /// <summary>The keyboard types into the open field: a character key its character (with Shift, as printed on
    /// the key), Backspace deletes, Enter confirms.</summary>
    private void TypeKeys(Input input)
    {
        // with an on-screen key picked, the confirm keys have pressed it already; typing takes the pick away
        var confirm = input.Bindings.Mask(InputAction.Confirm);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        for (int i = 0; i < TypingKeys.Length; i++)
        {
            var (key, plain, shifted) = TypingKeys[i];
            if (!input.GetKeyDown(key) || (pickedOnScreen && (confirm & (UInt128.One << (int)key)) != UInt128.Zero)) continue;
            Type(shift ? shifted : plain);
            Engine.UI.Selected = null;
            if (textPanel == null || !textPanel.ActiveSelf) return;
        }
        if (input.GetKeyDown(Key.Backspace))
        {
            TypeBack();
            Engine.UI.Selected = null;
        }
        if (input.GetKeyDown(Key.Enter) && !pickedOnScreen) TypeDone();
    }

    /// <summary>The keys that type, with what they type alone and with Shift.</summary>
    private static readonly (Key key, char plain, char shifted)[] TypingKeys = BuildTypingKeys();

    private static (Key, char, char)[] BuildTypingKeys()
    {
        var keys = new List<(Key, char, char)>();
        for (char c = 'A'; c <= 'Z'; c++) keys.Add((Enum.Parse<Key>(c.ToString()), c, c));
        const string shiftedDigits = ")!@#$%^&*(";
        for (int d = 0; d < 10; d++) keys.Add((Key.Digit0 + d, (char)('0' + d), shiftedDigits[d]));
        keys.Add((Key.Space, ' ', ' '));
        keys.Add((Key.Minus, '-', '_'));
        keys.Add((Key.Period, '.', '>'));
        keys.Add((Key.Apostrophe, '\'', '"'));
        return keys.ToArray();
    }

    public void Type(char ch)
    {
        ch = char.ToUpperInvariant(ch);
        string allowed = textIsFileName ? FileNameLetters : EditorPanels.Letters;
        if (allowed.IndexOf(ch) < 0)
        {
            string shown = ch == '\'' ? "\"'\"" : "'" + ch + "'";
            Note(textIsFileName ? "NO " + shown + " IN A FILE NAME: ONLY " + FileNameTakes : "NO " + shown + " HERE: ONLY " + NameTakes, true);
            return;
        }
        if (textBuffer.Length >= textMax)
        {
            Note("FULL: AT MOST " + textMax.ToString(CultureInfo.InvariantCulture) + " CHARACTERS", true);
            return;
        }
        // a file name is shown as it will be written
        if (textIsFileName) ch = ch == ' ' ? '-' : char.ToLowerInvariant(ch);
        textBuffer += ch;
        ShowText();
        NoteTakes();
    }

    private void NoteTakes() => Note(textIsFileName ? "TAKES " + FileNameTakes + ", A SPACE TYPES -" : "TAKES " + NameTakes, false);

    public void TypeBack()
    {
        if (textBuffer.Length > 0) textBuffer = textBuffer[..^1];
        ShowText();
    }

    public void TypeDone()
    {
        var done = textDone;
        textDone = null;
        if (textPanel != null) textPanel.SetActive(false);
        done?.Invoke(textBuffer);
        if (!AnyPanelOpen) CloseAll();
    }

    private void ShowText()
    {
        if (textValue != null) textValue.text = textBuffer;
    }

    /// <summary>The line under the field: what it takes, or why a character was refused.</summary>
    private void Note(string text, bool refused)
    {
        textNoteText = text;
        if (textNote == null) return;
        textNote.text = CustomLevelsScreen.Fit(text, 40);
        textNote.color = refused ? FaultColour : Dim;
    }

    // ------------------------------------------------------------------ questions

    private void Ask(string question, (string? label, Action? act) a, (string? label, Action? act) b, (string? label, Action? act) c)
    {
        CloseAll();
        if (promptPanel == null) return;
        if (promptText != null) promptText.text = question;
        var options = new[] { a, b, c };
        for (int i = 0; i < 3; i++)
        {
            promptActions[i] = options[i].act;
            var button = promptButtons[i];
            if (button != null) button.gameObject.SetActive(options[i].label is not null);
            var label = promptLabels[i];
            if (label != null) label.text = options[i].label ?? "";
        }
        promptPanel.SetActive(true);
        if (promptButtons[0] != null) Engine.UI.Selected = promptButtons[0];
    }

    public void Answer(int i)
    {
        var act = promptActions[i];
        CloseAll();
        act?.Invoke();
    }

    // ------------------------------------------------------------------ panels

    private bool AnyPanelOpen =>
        (headerPanel != null && headerPanel.ActiveSelf) || (textPanel != null && textPanel.ActiveSelf) || (promptPanel != null && promptPanel.ActiveSelf);

    public void CloseAll()
    {
        if (headerPanel != null) headerPanel.SetActive(false);
        if (textPanel != null) textPanel.SetActive(false);
        if (promptPanel != null) promptPanel.SetActive(false);
        Engine.UI.Selected = null;
    }

    /// <summary>For tests: the status line as it reads now.</summary>
    public string Status => status;
    public int SelectedPiece => doc.selected;
    /// <summary>For tests: the open field's text and the line under it.</summary>
    public (string text, string note) Field => (textBuffer, textNoteText);
    public (int row, int col) Cursor => (doc.cursorRow, doc.cursorCol);
}
