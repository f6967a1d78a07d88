using System.Globalization;
using System.Numerics;
using Delve.Host;
using static Delve.TextColours;

namespace Delve;

/// <summary>
/// Runs the editor scene: painting with the pointer or the keys (a brush, a rectangle, a fill), the palette, the
/// commands, the panels over the grid (header values, typing a name, questions), and redrawing the grid from the
/// document after each change.
/// </summary>
public sealed class LevelEditorControl : Behaviour
{
    public TileManager? tileManager;
    public EditedLevel? definition;
    public UIText? titleLabel, statusLabel, hintLabel, hintLabel2, pieceLabel, toolLabel, tipLabel;
    public GameObject? headerPanel, tip;
    internal NameField? nameField;
    internal Question? question;
    public UIText?[] headerValues = new UIText?[10];
    public UIButton? headerFirst;
    public UIButton?[] toolButtons = new UIButton?[3];
    public UIButton? gridButton;

    /// <summary>The palette's top-left cell in the world, left of the grid, three pieces a row.</summary>
    public const float PaletteX = -14f, PaletteY = 3f;
    public const int PaletteColumns = 3;
    /// <summary>How long the pointer rests on a palette piece before its name shows.</summary>
    public const float TipSeconds = 0.4f;
    /// <summary>The palette's pieces drawn a little smaller than a cell, so the wall pieces stand apart.</summary>
    private const float PaletteScale = 0.8f;

    private readonly LevelEditor.Document doc;
    private Vector2 lastPointer;
    private bool lastPointerPresent;
    private bool stroking, erasing, strokeChanged, dragging;
    /// <summary>The rectangle's first corner while one is being drawn.</summary>
    private (int row, int col)? anchor;
    private float rested;
    private GameObject? gridFrame, paletteFrame, faultFrame, rectPreview, gridLines;
    private readonly List<GameObject> castMarks = new(), borderMarks = new();
    private GameObject? backdrop;
    private bool panelWasOpen;
    private string status = "";
    private bool statusIsFault;

    private static readonly Color FaultColour = Palette.Get('R');
    private static readonly Color ToolOn = new(255, 222, 130), ToolOff = new(200, 198, 210);

    /// <summary>
    /// Read through the document each time, because undo and redo put a different LevelFile there
    /// and a kept reference would go stale.
    /// </summary>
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
        rectPreview = Engine.CreateObject("RectPreview");
        rectPreview.AddComponent(new SpriteRenderer { sprite = Art.Get("white"), color = new Color(255, 212, 94, 110), sortingLayer = 11 });
        rectPreview.SetActive(false);
        gridLines = BuildGridLines();
        gridLines.SetActive(doc.gridLines);
        ShowHints();
        Redraw();
        // a level opened with a fault keeps the fault on show: mending it is what the player came for
        if (!statusIsFault) Say(doc.comingBack ?? Welcome());
        doc.comingBack = null;
        CloseAll();
        OfferRestore();
    }

    /// <summary>What the editor says as it opens on a level: where it came from and where it will be saved.</summary>
    private string Welcome()
    {
        if (doc.path is null)
            return doc.origin is { } from ? "A COPY OF THE " + from + ": SAVE KEEPS IT IN YOUR LEVELS" : "A NEW LEVEL: PICK A PIECE, PAINT THE GRID";
        // --edit names a file to make as well as one to open
        return File.Exists(doc.path) ? "OPENED " + Path.GetFileName(doc.path) : "A NEW LEVEL: SAVES AS " + Path.GetFileName(doc.path);
    }

    /// <summary>A copy of unsaved changes kept when the game closed on this level is offered back, once.</summary>
    private void OfferRestore()
    {
        if (doc.restoreOffered || doc.path is null || IsKeptCopy(doc.path) || LevelEditor.UnsavedCopyPath(Engine, doc) is not { } copyPath || !File.Exists(copyPath)) return;
        doc.restoreOffered = true;
        var copy = CustomLevels.LoadForEditing(copyPath, out _);
        if (copy is null || copy.Write() == Level.Write()) return;
        Ask("UNSAVED CHANGES WERE KEPT: " + Path.GetFileName(copyPath), 0,
            ("RESTORE", () =>
            {
                doc.Restore(copy);
                Redraw();
                Say("RESTORED THE KEPT CHANGES: SAVE TO KEEP THEM IN " + Path.GetFileName(doc.path));
            }
        ),
            ("NOT NOW", null));
    }

    private static bool IsKeptCopy(string path) => Path.GetFileNameWithoutExtension(path).EndsWith(LevelEditor.UnsavedSuffix, StringComparison.Ordinal);

    /// <summary>
    /// Update switches navigation off while the grid has the keys. The UI belongs to the engine, so
    /// without this the next scene's buttons would not answer the arrows.
    /// </summary>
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
            ShowTip(-1);
            // in the name field every key but Escape (and the pad's B) types, the back keys as bound too
            if (nameField is { IsOpen: true } field)
            {
                if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadB)) CloseAll();
                else field.Update(input, Time.unscaledDeltaTime);
            }
            else if (input.GetActionDown(InputAction.Back)) CloseAll();
            return;
        }
        Engine.UI.NavigationEnabled = false;
        // the click that closed a panel is not also a stroke on the grid under it
        if (panelWasOpen)
        {
            panelWasOpen = false;
            return;
        }
        Keys(input);
        if (AnyPanelOpen) return;
        Pointer(input, moved);
    }

    private void Keys(Input input)
    {
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (ctrl)
        {
            if (input.GetKeyDown(Key.Z)) { if (shift) Redo(); else Undo(); }
            if (input.GetKeyDown(Key.Y)) Redo();
            if (input.GetKeyDown(Key.S)) { if (shift) SaveAs(); else Save(); }
            return;
        }
        if (input.GetActionDown(InputAction.Left)) MoveCursor(0, -1);
        if (input.GetActionDown(InputAction.Right)) MoveCursor(0, 1);
        if (input.GetActionDown(InputAction.Up)) MoveCursor(-1, 0);
        if (input.GetActionDown(InputAction.Down)) MoveCursor(1, 0);
        if (input.GetActionDown(InputAction.Confirm)) ApplyKey();
        if (Command(input, Key.Q) || input.GetKeyDown(Key.PadLeftShoulder) || input.GetKey(Key.WheelUp)) Select(doc.selected - 1);
        if (Command(input, Key.E) || input.GetKeyDown(Key.PadRightShoulder) || input.GetKey(Key.WheelDown)) Select(doc.selected + 1);
        for (int d = 0; d <= 9; d++)
            if (Command(input, Key.Digit0 + d)) SelectPiece(d == 6 ? '5' : (char)('0' + d));
        if (Command(input, Key.B)) UseTool(EditorTool.Brush);
        if (Command(input, Key.R)) UseTool(EditorTool.Rectangle);
        if (Command(input, Key.F)) UseTool(EditorTool.Fill);
        if (Command(input, Key.I)) Pick(doc.cursorRow, doc.cursorCol);
        if (Command(input, Key.G)) ToggleGridLines();
        if (Command(input, Key.T)) TestPlay();
        if (Command(input, Key.M) || input.GetKeyDown(Key.PadStart)) OpenHeader();
        if (input.GetActionDown(InputAction.Back))
        {
            if (anchor is not null) CancelRectangle();
            else Leave();
        }
    }

    /// <summary>A one-key command: only while the key is bound to no action, so it never steals a steering key.</summary>
    private static bool Command(Input input, Key k) => input.GetKeyDown(k) && !input.Bindings.Find(k, out _, out _);

    private static bool Free(Input input, Key k) => !input.Bindings.Find(k, out _, out _);

    private void Pointer(Input input, bool moved)
    {
        if (!input.pointerPresent) { ShowTip(-1); return; }
        bool right = input.GetKey(Key.MouseRight);
        if (!input.PointerHeld && !right) stroking = erasing = false;
        bool overWidget = Engine.UI.PointerOver != null;
        if (overWidget && !stroking && !dragging) { ShowTip(-1); return; }
        var cam = Engine.Renderer.MainCamera;
        var w = Engine.Renderer.ScreenToWorld(input.pointerPosition, cam != null ? cam.transform.position : Vector3.Zero);
        int col = (int)MathF.Round(w.X + 10f), row = (int)MathF.Round(4f - w.Y);
        bool inGrid = (uint)row < LevelFile.Rows && (uint)col < LevelFile.Cols;
        int overPiece = PaletteAt(w);
        rested = moved ? 0f : rested + Time.unscaledDeltaTime;
        ShowTip(rested >= TipSeconds ? overPiece : -1);
        if (inGrid && (moved || input.PointerPressed || stroking || dragging) && (row != doc.cursorRow || col != doc.cursorCol))
        {
            doc.cursorRow = row;
            doc.cursorCol = col;
            PlaceFrames();
        }
        if (input.GetKeyDown(Key.MouseMiddle) && inGrid) Pick(row, col);
        if (input.GetKeyDown(Key.MouseRight) && inGrid)
        {
            stroking = erasing = true;
            strokeChanged = false;
        }
        if (erasing && right && inGrid)
        {
            if (doc.EraseCell(row, col, !strokeChanged)) { strokeChanged = true; Redraw(); }
            return;
        }
        if (input.PointerPressed)
        {
            if (overPiece >= 0) { Select(overPiece); return; }
            if (!inGrid) return;
            if (UsesArea(doc.tool))
            {
                if (doc.tool == EditorTool.Fill) { Changed(doc.Flood(row, col, SelectedChar)); return; }
                anchor = (row, col);
                dragging = true;
                PlaceFrames();
                return;
            }
            stroking = true;
            strokeChanged = false;
            Apply(row, col, true);
            // placing the cast is one click a cell; only the layout is painted in strokes
            if (!LevelEditor.IsLayoutPiece(SelectedChar)) stroking = false;
            return;
        }
        if (dragging)
        {
            if (!input.PointerHeld)
            {
                dragging = false;
                FinishRectangle();
            }
            return;
        }
        if (stroking && input.PointerHeld && inGrid) Apply(row, col, !strokeChanged);
    }

    private char SelectedChar => LevelEditor.Pieces[doc.selected].piece;

    /// <summary>The rectangle and the fill work on the layout; an enemy or the eraser goes one cell at a time.</summary>
    private bool UsesArea(EditorTool tool) => tool != EditorTool.Brush && LevelEditor.IsLayoutPiece(SelectedChar);

    /// <summary>
    /// The reverse of PaletteCell; -1 means no piece there, including the unused cells at the end
    /// of the last row. A point at (-12.8, 0.9) gives column 1, row 2, so index 2 * 3 + 1 = 7.
    /// </summary>
    private static int PaletteAt(Vector2 w)
    {
        int c = (int)MathF.Round(w.X - PaletteX), r = (int)MathF.Round(PaletteY - w.Y);
        if (c < 0 || c >= PaletteColumns || r < 0) return -1;
        int i = r * PaletteColumns + c;
        return i < LevelEditor.Pieces.Length ? i : -1;
    }

    /// <summary>
    /// Stops at the grid's edges, where Select wraps round.
    /// </summary>
    private void MoveCursor(int dr, int dc)
    {
        doc.cursorRow = Math.Clamp(doc.cursorRow + dr, 0, LevelFile.Rows - 1);
        doc.cursorCol = Math.Clamp(doc.cursorCol + dc, 0, LevelFile.Cols - 1);
        PlaceFrames();
    }

    // ------------------------------------------------------------------ editing

    /// <summary>The confirm key at the cursor: the brush paints, the fill floods, the rectangle takes its first
    /// corner and then fills up to the second.</summary>
    private void ApplyKey()
    {
        int row = doc.cursorRow, col = doc.cursorCol;
        if (!UsesArea(doc.tool)) { Apply(row, col, true); return; }
        if (doc.tool == EditorTool.Fill) { Changed(doc.Flood(row, col, SelectedChar)); return; }
        if (anchor is null)
        {
            anchor = (row, col);
            PlaceFrames();
            Say("RECTANGLE FROM HERE: MOVE TO ITS OTHER CORNER AND PRESS " + ConfirmKeyName() + " AGAIN");
            return;
        }
        FinishRectangle();
    }

    private void FinishRectangle()
    {
        if (anchor is not { } a) return;
        anchor = null;
        PlaceFrames();
        Changed(doc.PaintRect(a.row, a.col, doc.cursorRow, doc.cursorCol, SelectedChar));
    }

    private void CancelRectangle()
    {
        anchor = null;
        dragging = false;
        PlaceFrames();
        Say("RECTANGLE CANCELLED");
    }

    private void Changed(bool changed)
    {
        if (changed) Redraw();
    }

    /// <summary>The selected piece at a cell: a layout character paints it, a cast piece places or takes away.</summary>
    private void Apply(int row, int col, bool snapshot)
    {
        char piece = SelectedChar;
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
        // The remainder in C# keeps the sign, so n is added before the second one. With 28 pieces,
        // index -1 gives -1, then 27, the last piece; index 28 gives 0.
        doc.selected = ((index % n) + n) % n;
        PlaceFrames();
    }

    private void SelectPiece(char piece)
    {
        int i = Array.FindIndex(LevelEditor.Pieces, p => p.piece == piece);
        if (i >= 0) Select(i);
    }

    /// <summary>Takes the piece that stands at a cell.</summary>
    public void Pick(int row, int col)
    {
        Select(doc.PieceAt(row, col));
        Say("PICKED " + LevelEditor.Pieces[doc.selected].name);
    }

    public void UseTool(EditorTool tool)
    {
        doc.tool = tool;
        anchor = null;
        dragging = false;
        PlaceFrames();
        Say(tool switch
        {
            EditorTool.Rectangle => "RECTANGLE: DRAG ACROSS THE GRID, OR " + ConfirmKeyName() + " AT TWO CORNERS",
            EditorTool.Fill => "FILL: PAINTS THE CELL AND ALL ITS LIKE JOINED TO IT",
            _ => "BRUSH: PAINTS CELL BY CELL",
        });
    }

    public void ToggleGridLines()
    {
        doc.gridLines = !doc.gridLines;
        if (gridLines != null) gridLines.SetActive(doc.gridLines);
        PlaceFrames();
    }

    public void Undo()
    {
        // Redraw may write a fault to the status line, so the message comes after it and is what
        // stays on show. The fault frame still marks the cell.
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
            MarkInnerBorder(tm);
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

    /// <summary>A border piece painted inside the grid builds no tile; it is drawn as the border's stone, so the
    /// cell shows what was painted there while the fault frame says why it cannot stay.</summary>
    private void MarkInnerBorder(TileManager tm)
    {
        foreach (var m in borderMarks) Destroy(m);
        borderMarks.Clear();
        if (!tm.TemplateFor('X', 5, 0, out var stone, out var turn)) return;
        for (int r = 0; r < LevelFile.Rows - 1; r++)
            for (int c = 1; c < LevelFile.Cols - 1; c++)
                if (Level.layout[r][c] == 'X') borderMarks.Add(Instantiate(stone, new Vector3(-10f + c, 4f - r, 0f), turn));
    }

    private void ShowFault()
    {
        var fault = LevelFile.Check(Level);
        if (faultFrame != null)
        {
            // A fault that belongs to no single cell has a negative row; it gets the message but
            // no frame.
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

    private string ConfirmKeyName() => Input.Bindings.Get(InputAction.Confirm, 0) is { } k ? KeyNames.Of(k) : "A";

    /// <summary>The key lines as the controls are bound: a letter bound to an action is no command here, so it is
    /// not offered.</summary>
    private void ShowHints()
    {
        var input = Input;
        var b = input.Bindings;
        var line = new System.Text.StringBuilder();
        line.Append(KeyNames.Directions(b, 0)).Append('/').Append(KeyNames.Directions(b, 1)).Append(" MOVE  ");
        line.Append(ConfirmKeyName()).Append(" PAINTS  ");
        line.Append(Free(input, Key.Q) && Free(input, Key.E) ? "Q/E OR WHEEL PIECE  " : "WHEEL PIECE  ");
        if (Free(input, Key.I)) line.Append("I PICK  ");
        if (Free(input, Key.B) && Free(input, Key.R) && Free(input, Key.F)) line.Append("B/R/F TOOL  ");
        if (Free(input, Key.G)) line.Append("G GRID");
        if (hintLabel != null) hintLabel.text = CustomLevelsScreen.Fit(line.ToString().TrimEnd(), 80);
        var second = "CTRL+Z UNDO  CTRL+Y REDO  CTRL+S SAVE  CTRL+SHIFT+S SAVE AS";
        if (Free(input, Key.T)) second += "  T TEST";
        if (Free(input, Key.M)) second += "  M HEADER";
        if (hintLabel2 != null) hintLabel2.text = CustomLevelsScreen.Fit(second, 80);
    }

    /// <summary>For tests: the two key lines.</summary>
    public (string first, string second) Hints => (hintLabel?.text ?? "", hintLabel2?.text ?? "");

    // ------------------------------------------------------------------ the palette and frames

    private void BuildPalette()
    {
        var tm = tileManager;
        var small = new Vector3(PaletteScale, PaletteScale, 1f);
        for (int i = 0; i < LevelEditor.Pieces.Length; i++)
        {
            var at = PaletteCell(i);
            char piece = LevelEditor.Pieces[i].piece;
            if (LevelEditor.CastOf(piece) is { } kind)
            {
                Sprite("PaletteBack", "world-blank", at, DrawLayers.Tile).transform.localScale = small;
                Sprite("Palette", CastPicture(kind), at, 10).transform.localScale = small;
                continue;
            }
            if (piece == '-')
            {
                Sprite("PaletteBack", "world-blank", at, DrawLayers.Tile).transform.localScale = small;
                var x = Sprite("Palette", "white", at, 10);
                x.transform.localScale = new Vector3(0.5f, 0.125f, 1f);
                x.color = Palette.Get('r');
                continue;
            }
            // the wall pieces draw their stone only: the dirt they stand in goes under them, as in the grid
            if (piece is >= 'a' and <= 'o') Sprite("PaletteBack", "world-dirt2", at, DrawLayers.Backdrop).transform.localScale = small;
            // the border is shown as it stands along the left side
            int row = 5, col = piece == 'X' ? 0 : 5;
            if (tm != null && tm.TemplateFor(piece, row, col, out var template, out var turn))
            {
                var go = Instantiate(template, at, turn);
                go.transform.localScale = Vector3.Multiply(go.transform.localScale, small);
            }
            else
            {
                var blank = Sprite("Palette", "white", at, DrawLayers.Tile);
                blank.color = Palette.Get('t');
                blank.transform.localScale = small;
            }
        }
    }

    /// <summary>
    /// The row comes from whole-number division. Piece 7 is in column 1 of row 2, at x = -14 + 1 =
    /// -13 and y = 3 - 2 = 1.
    /// </summary>
    private static Vector3 PaletteCell(int i) => new(PaletteX + i % PaletteColumns, PaletteY - i / PaletteColumns, 0f);

    private SpriteRenderer Sprite(string name, string picture, Vector3 at, int layer)
    {
        var go = Engine.CreateObject(name);
        go.transform.position = at;
        return go.AddComponent(new SpriteRenderer { sprite = Art.Get(picture), sortingLayer = layer });
    }

    /// <summary>Thin lines between the grid's cells, shown on request.</summary>
    private GameObject BuildGridLines()
    {
        var root = Engine.CreateObject("GridLines");
        const float t = 1f / 16f;
        var colour = new Color(20, 16, 28, 150);
        // a pixel wide, just right of (and under) the cells' edge, so each line covers one whole pixel
        for (int c = 1; c < LevelFile.Cols; c++) Line(root, new Vector3(-10.5f + c + t / 2, 4f - (LevelFile.Rows - 1) / 2f, 0f), new Vector3(t, LevelFile.Rows, 1f), colour);
        for (int r = 1; r < LevelFile.Rows; r++) Line(root, new Vector3(0f, 4.5f - r - t / 2, 0f), new Vector3(LevelFile.Cols, t, 1f), colour);
        return root;
    }

    private void Line(GameObject parent, Vector3 at, Vector3 scale, Color colour)
    {
        var bar = Engine.CreateObject("Line", parent);
        bar.transform.position = at;
        bar.transform.localScale = scale;
        bar.AddComponent(new SpriteRenderer { sprite = Art.Get("white"), color = colour, sortingLayer = 10, sortingOrder = 5 });
    }

    /// <summary>A one-cell frame of four thin bars.</summary>
    private GameObject Frame(string name, Color colour, int layer)
    {
        var go = Engine.CreateObject(name);
        const float t = 1f / 16f;
        // Each bar is moved in by half its thickness, so the outer edges lie exactly on the cell's
        // border: centre at 0.5 - 1/32, edge at 0.5. Being children of one object, the bars move
        // and hide together.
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
        if (toolLabel != null) toolLabel.text = doc.tool switch { EditorTool.Rectangle => "RECTANGLE", EditorTool.Fill => "FILL", _ => "BRUSH" };
        if (rectPreview != null)
        {
            rectPreview.SetActive(anchor is not null);
            if (anchor is { } a)
            {
                int r0 = Math.Min(a.row, doc.cursorRow), r1 = Math.Max(a.row, doc.cursorRow);
                int c0 = Math.Min(a.col, doc.cursorCol), c1 = Math.Max(a.col, doc.cursorCol);
                rectPreview.transform.position = new Vector3(-10f + (c0 + c1) / 2f, 4f - (r0 + r1) / 2f, 0f);
                rectPreview.transform.localScale = new Vector3(c1 - c0 + 1, r1 - r0 + 1, 1f);
            }
        }
        for (int i = 0; i < toolButtons.Length; i++)
            if (toolButtons[i] is { } b) b.normalTint = i == (int)doc.tool ? ToolOn : ToolOff;
        if (gridButton != null) gridButton.normalTint = doc.gridLines ? ToolOn : ToolOff;
    }

    /// <summary>The name of the palette piece under the resting pointer, beside it; -1 hides it.</summary>
    private void ShowTip(int piece)
    {
        if (tip == null) return;
        tip.SetActive(piece >= 0);
        if (piece < 0) return;
        var name = LevelEditor.Pieces[piece].name;
        if (tipLabel != null) tipLabel.text = name;
        var rect = tip.GetComponent<UIRect>()!;
        float w = name.Length * (GameFont.GlyphWidth + 1) + 5;
        rect.size = new Vector2(w, 11);
        if (tipLabel != null) tipLabel.GetComponent<UIRect>()!.size = new Vector2(w, GameFont.GlyphHeight);
        var p = Input.pointerPosition;
        rect.position = new Vector2(Math.Clamp(p.X + 8, 0, 480 - w), Math.Clamp(p.Y - 14, 0, 259));
    }

    // ------------------------------------------------------------------ commands

    public void TestPlay()
    {
        var fault = LevelFile.Check(Level);
        if (fault is not null) { Say("CANNOT TEST: " + fault.message.ToUpperInvariant(), true); return; }
        string key = doc.path is not null ? Path.GetFileName(doc.path) : "";
        doc.comingBack = "BACK FROM THE TEST RUN";
        CustomLevels.Play(Engine, Level.Clone(), key, LevelEditor.SceneName);
    }

    /// <summary>Saves to the level's file; a level never saved asks for its name first. <paramref name="then"/>
    /// runs once it is saved.</summary>
    public void Save(Action? then = null)
    {
        if (doc.path is null) { SaveAs(then); return; }
        SaveTo(doc.path, then);
    }

    public void SaveAs(Action? then = null)
    {
        if (CustomLevels.Folder(Engine) is not { } folder) { Say("NO DATA FOLDER: THE LEVEL CANNOT BE SAVED", true); return; }
        string start = Path.GetFileNameWithoutExtension(doc.path ?? CustomLevels.FileNameFor(Level.name));
        OpenText("SAVE AS (INTO THE LEVELS FOLDER)", start, 24, true, name =>
        {
            var file = Path.Combine(folder, CustomLevels.FileNameFor(name));
            if (File.Exists(file) && file != doc.path)
                Ask("REPLACE " + Path.GetFileName(file) + "?", 1, ("REPLACE", () => SaveTo(file, then)), ("CANCEL", null));
            else SaveTo(file, then);
        });
    }

    private void SaveTo(string file, Action? then)
    {
        CloseAll();
        // the changes the game kept when it closed on this file are behind it once it is saved: they go to the bin
        // (a level never saved has no kept copy of its own: an untitled one there may be another level's)
        var copy = doc.path is not null && !IsKeptCopy(doc.path) ? LevelEditor.UnsavedCopyPath(Engine, doc) : null;
        if (!doc.SaveTo(file, out var problem)) { Say("NOT SAVED: " + (problem ?? ""), true); return; }
        if (copy is not null && File.Exists(copy) && copy != file) CustomLevels.MoveToTrash(Engine, copy, out string? _);
        Redraw();
        Say("SAVED AS " + Path.GetFileName(file));
        then?.Invoke();
    }

    public void Leave()
    {
        if (!doc.dirty) { GoHome(); return; }
        Ask("YOUR CHANGES ARE NOT SAVED", 2, ("SAVE", () => Save(GoHome)), ("DISCARD", GoHome), ("STAY", null));
    }

    private void GoHome()
    {
        var session = CustomLevels.Of(Engine);
        // Clearing the session's document makes the menu open a new level next time, and keeps
        // UnsavedLevelKeeper from writing out changes the player discarded.
        session.editing = null;
        // A home that is the editor itself would lead straight back here, so it becomes the main
        // menu.
        Scenes.LoadScene(doc.home == LevelEditor.SceneName ? "MainMenu" : doc.home);
    }

    // ------------------------------------------------------------------ the header panel

    public void OpenHeader()
    {
        // Closing everything first keeps one panel open at a time. It also clears the selection,
        // so the first button is picked after it.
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
        // A value already at its limit takes no undo step. Difficulty is the exception while the
        // level has its own pace: stepping down from 0 leaves 0 but still has to drop that pace.
        if (next == now && !(which == 4 && f.pace is not null)) return;
        doc.Snapshot();
        f = Level;
        switch (which)
        {
            case 0: f.jewels = next; break;
            case 1: f.rocks = next; break;
            case 2: f.bonus = next; break;
            case 3: f.lives = next; break;
            // Choosing a difficulty goes back to the table's pace, so the level's own is removed.
            default: f.difficulty = next; f.pace = null; break;
        }
        Redraw();
    }

    /// <summary>A pace of the level's own, starting from the one it has now.</summary>
    private void StepPace(int part, int by)
    {
        // A level without its own pace starts from the table's values for its difficulty, so the
        // first step changes one time and copies the other two.
        var p = Level.pace ?? GameMaster.DifficultyFor(Level.difficulty);
        float move = p.moveTime, min = p.minTime, max = p.maxTime;
        switch (part)
        {
            // Steps of 0.05 have no exact float form, so the result is rounded to hundredths to
            // stop errors adding up. The quarter steps below are exact and need no rounding.
            case 0: move = Math.Clamp(MathF.Round((move + by * 0.05f) * 100f) / 100f, 0.1f, 2f); break;
            // Each interval is bounded by the other, so the shortest cannot pass the longest.
            // Math.Clamp throws when its bounds are reversed, so this relies on max being at least
            // 0 and min at most 60.
            case 1: min = Math.Clamp(min + by * 0.25f, 0f, max); break;
            default: max = Math.Clamp(max + by * 0.25f, min, 60f); break;
        }
        var next = new Difficulty(move, min, max);
        // A null pace differs from any value, so a first step that hits a limit still turns the
        // table's pace into the level's own.
        if (Level.pace == next) return;
        doc.Snapshot();
        Level.pace = next;
        Redraw();
    }

    /// <summary>
    /// The field starts with the name in capitals, and confirming stores what it holds, so even an
    /// unedited name is saved in capitals. A blank name is dropped and the old one kept.
    /// </summary>
    public void EditName() => OpenText("LEVEL NAME", Level.name.ToUpperInvariant(), LevelFile.MaxNameLength, false, s =>
    {
        if (s.Trim().Length == 0) return;
        doc.Snapshot();
        Level.name = s.Trim();
        // Opening the header inside the callback leaves a panel open, which TypeDone sees and does
        // not close.
        OpenHeader();
        Redraw();
    });

    /// <summary>
    /// A blank author is accepted, unlike a blank name, and shows as a dash.
    /// </summary>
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
        var pace = f.pace ?? GameMaster.DifficultyFor(f.difficulty);
        string from = f.pace is null ? " (TABLE)" : "";
        string[] values =
        {
            f.name.ToUpperInvariant(), f.author.Length > 0 ? f.author.ToUpperInvariant() : "-",
            f.jewels.ToString(inv), f.rocks.ToString(inv), f.bonus.ToString(inv), f.lives.ToString(inv),
            f.pace is null ? f.difficulty.ToString(inv) : "OWN PACE",
            string.Create(inv, $"{pace.moveTime:0.00} S") + from,
            string.Create(inv, $"{pace.minTime:0.00} S") + from,
            string.Create(inv, $"{pace.maxTime:0.00} S") + from,
        };
        for (int i = 0; i < headerValues.Length && i < values.Length; i++)
        {
            var label = headerValues[i];
            if (label != null) label.text = CustomLevelsScreen.Fit(values[i], 14);
        }
    }

    // ------------------------------------------------------------------ typing a name, questions

    private void OpenText(string title, string start, int max, bool fileName, Action<string> done)
    {
        CloseAll();
        nameField?.Open(title, start, max, fileName, text =>
        {
            done(text);
            if (!AnyPanelOpen) CloseAll();
        });
    }

    private void Ask(string text, int selected, (string, Action?) a, (string, Action?) b, (string?, Action?) c = default)
    {
        CloseAll();
        question?.Ask(text, selected, a, b, c);
    }

    /// <summary>For tests and the prompt's buttons: answers the open question.</summary>
    public void Answer(int i) => question?.Answer(i);

    // ------------------------------------------------------------------ panels

    private bool AnyPanelOpen => (headerPanel != null && headerPanel.ActiveSelf) || nameField is { IsOpen: true } || question is { IsOpen: true };

    public void CloseAll()
    {
        if (headerPanel != null) headerPanel.SetActive(false);
        nameField?.Close();
        question?.Close();
        Engine.UI.Selected = null;
    }

    /// <summary>For tests: the status line as it reads now.</summary>
    public string Status => status;
    public int SelectedPiece => doc.selected;
    /// <summary>For tests: the open field's text and the line under it.</summary>
    public (string text, string note) Field => (nameField?.Text ?? "", nameField?.Note ?? "");
    public (int row, int col) Cursor => (doc.cursorRow, doc.cursorCol);
    public EditorTool Tool => doc.tool;
}
