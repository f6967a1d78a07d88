using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The level editor: the grid drawn as it will play, a palette of every piece and of the cast, the header values,
/// undo and redo, a test run that comes back, and saving into the levels folder. The level being edited lives in
/// the run's session, so a test run and the way back lose nothing.
/// </summary>
public enum EditorTool { Brush, Rectangle, Fill }

public static class LevelEditor
{
    public const string SceneName = "Editor";

    /// <summary>The level being edited, where it is saved, and its history.</summary>
    public sealed class Document
    {
        public LevelFile level;
        /// <summary>The file it was read from or last saved to; null until saved.</summary>
        public string? path;
        /// <summary>The level's text as it was read or last saved (a new level: as it started): what "changed" means.</summary>
        private string savedText;
        /// <summary>Where leaving the editor goes.</summary>
        public string home;
        /// <summary>What the level was made from when it has no file of its own yet ("SAMPLE gatehouse.level").</summary>
        public string? origin;
        /// <summary>What the status line says when the editor comes up on it next (after a test run, say).</summary>
        public string? comingBack;
        /// <summary>A kept copy of unsaved changes has been offered once already.</summary>
        public bool restoreOffered;
        public readonly List<LevelFile> undo = new(), redo = new();
        public const int MaxHistory = 200;
        /// <summary>Where the editor was left on it: the palette's piece and the grid cursor, as a test run or a
        /// save finds them.</summary>
        public int selected = 2, cursorRow = 1, cursorCol = 1;
        public EditorTool tool;
        public bool gridLines;

        public Document(LevelFile level, string? path, string home)
        {
            this.level = level;
            this.path = path;
            this.home = home;
            savedText = level.Write();
        }

        /// <summary>The level differs from its file (undoing back to it is no change).</summary>
        public bool dirty => level.Write() != savedText;

        /// <summary>Takes in a kept copy of unsaved changes: the level becomes it, its file stays what it was.</summary>
        public void Restore(LevelFile copy)
        {
            undo.Add(level);
            redo.Clear();
            level = copy;
        }

        /// <summary>Keeps the level as it is now for undo; call before changing it.</summary>
        public void Snapshot()
        {
            undo.Add(level.Clone());
            if (undo.Count > MaxHistory) undo.RemoveAt(0);
            redo.Clear();
        }

        public bool Undo() => TakeLast(undo, redo);

        public bool Redo() => TakeLast(redo, undo);

        /// <summary>Takes the last level of <paramref name="from"/>, keeping the one it replaces on <paramref name="to"/>.</summary>
        private bool TakeLast(List<LevelFile> from, List<LevelFile> to)
        {
            if (from.Count == 0) return false;
            to.Add(level);
            level = from[^1];
            from.RemoveAt(from.Count - 1);
            return true;
        }

        /// <summary>Paints one cell; false when it already holds the piece. A wall painted over a placed enemy
        /// takes the enemy away.</summary>
        public bool Paint(int row, int col, char piece, bool snapshot = true)
        {
            if ((uint)row >= LevelFile.Rows || (uint)col >= LevelFile.Cols || level.layout[row][col] == piece) return false;
            if (snapshot) Snapshot();
            var line = level.layout[row].ToCharArray();
            line[col] = piece;
            level.layout[row] = new string(line);
            if (!LevelFile.IsDirt(piece) && piece != '0') level.cast.RemoveAll(c => c.row == row && c.col == col);
            return true;
        }

        /// <summary>Places an enemy of the kind at the cell, or takes away what stands there when it is the same kind.</summary>
        public bool ToggleCast(int row, int col, CastKind kind)
        {
            if ((uint)row >= LevelFile.Rows || (uint)col >= LevelFile.Cols) return false;
            int at = level.cast.FindIndex(c => c.row == row && c.col == col);
            if (at >= 0 && level.cast[at].kind == kind)
            {
                Snapshot();
                level.cast.RemoveAt(at);
                return true;
            }
            char ch = level.layout[row][col];
            if (!LevelFile.IsDirt(ch) && ch != '0') return false;
            if (at < 0 && level.cast.Count(c => c.kind == kind) >= LevelFile.MaxCast) return false;
            Snapshot();
            if (at >= 0) level.cast.RemoveAt(at);
            level.cast.Add(new CastCell(kind, row, col));
            return true;
        }

        public bool Erase(int row, int col)
        {
            int at = level.cast.FindIndex(c => c.row == row && c.col == col);
            if (at < 0) return false;
            Snapshot();
            level.cast.RemoveAt(at);
            return true;
        }

        /// <summary>Paints every cell of the rectangle between two corners as one step of history; false when
        /// every cell held the piece already.</summary>
        public bool PaintRect(int r0, int c0, int r1, int c1, char piece)
        {
            bool any = false;
            for (int r = Math.Min(r0, r1); r <= Math.Max(r0, r1); r++)
                for (int c = Math.Min(c0, c1); c <= Math.Max(c0, c1); c++)
                    any |= Paint(r, c, piece, snapshot: !any);
            return any;
        }

        /// <summary>Paints the cell and every cell joined to it side by side that holds the same piece, as one step.</summary>
        public bool Flood(int row, int col, char piece)
        {
            if ((uint)row >= LevelFile.Rows || (uint)col >= LevelFile.Cols) return false;
            char was = level.layout[row][col];
            if (was == piece) return false;
            var todo = new Stack<(int r, int c)>();
            todo.Push((row, col));
            bool any = false;
            while (todo.Count > 0)
            {
                var (r, c) = todo.Pop();
                if ((uint)r >= LevelFile.Rows || (uint)c >= LevelFile.Cols || level.layout[r][c] != was) continue;
                any |= Paint(r, c, piece, snapshot: !any);
                todo.Push((r - 1, c));
                todo.Push((r + 1, c));
                todo.Push((r, c - 1));
                todo.Push((r, c + 1));
            }
            return any;
        }

        /// <summary>The right button's erase: an enemy standing there goes; otherwise the cell takes back what a new
        /// level has there.</summary>
        public bool EraseCell(int row, int col, bool snapshot = true)
        {
            if ((uint)row >= LevelFile.Rows || (uint)col >= LevelFile.Cols) return false;
            int at = level.cast.FindIndex(c => c.row == row && c.col == col);
            if (at < 0) return Paint(row, col, Level.BaseLayout[row][col], snapshot);
            if (snapshot) Snapshot();
            level.cast.RemoveAt(at);
            return true;
        }

        /// <summary>The palette's piece for what stands at a cell: an enemy placed there, else its layout character.</summary>
        public int PieceAt(int row, int col)
        {
            if ((uint)row >= LevelFile.Rows || (uint)col >= LevelFile.Cols) return selected;
            char piece = level.layout[row][col];
            foreach (var c in level.cast)
                if (c.row == row && c.col == col) piece = EnemyKinds.Of(c.kind).castLetter;
            // the layout's other ways to leave a cell without a tile are the palette's one
            if (piece is '6' or 'j') piece = '5';
            int i = Array.FindIndex(Pieces, p => p.piece == piece);
            return i >= 0 ? i : selected;
        }

        /// <summary>Writes the level to <paramref name="file"/> (temporary file, then a rename, as the save is
        /// written); false with the reason when it cannot be.</summary>
        public bool SaveTo(string file, out string? problem)
        {
            try
            {
                var dir = Path.GetDirectoryName(file);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                new SaveStore(file).WriteBytes(System.Text.Encoding.UTF8.GetBytes(level.Write()),
                    previous => LevelFile.Read(System.Text.Encoding.UTF8.GetString(previous), out _) is not null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                problem = e.Message;
                return false;
            }
            path = file;
            savedText = level.Write();
            problem = null;
            return true;
        }
    }

    /// <summary>Opens the editor on <paramref name="level"/>; leaving it goes to <paramref name="home"/>.</summary>
    public static void Open(Engine e, LevelFile level, string? path, string home, string? origin = null)
    {
        CustomLevels.Of(e).editing = new Document(level, path, home) { origin = origin };
        e.Scenes.LoadScene(SceneName);
    }

    public const string UnsavedSuffix = "-unsaved";

    /// <summary>Where the game closing keeps the document's unsaved changes: beside the levels, named after its
    /// file (or, never saved, after its name); null without a data folder.</summary>
    public static string? UnsavedCopyPath(Engine e, Document doc)
    {
        if (CustomLevels.Folder(e) is not { } dir) return null;
        string stem = doc.path is not null ? Path.GetFileNameWithoutExtension(doc.path) : Path.GetFileNameWithoutExtension(CustomLevels.FileNameFor(doc.level.name));
        // a kept copy opened again is kept beside itself, never over itself
        if (stem.EndsWith(UnsavedSuffix, StringComparison.Ordinal)) return CustomLevels.FreeName(dir, stem, "");
        return Path.Combine(dir, stem + UnsavedSuffix + LevelFile.Extension);
    }

    /// <summary>The main menu's way in: the level left open in this run, or a new one.</summary>
    public static void OpenFromMenu(Engine e)
    {
        var s = CustomLevels.Of(e);
        if (s.editing is null) s.editing = new Document(new LevelFile(), null, "MainMenu");
        e.Scenes.LoadScene(SceneName);
    }

    /// <summary>The palette: every layout character with its name, then the cast and the eraser.</summary>
    public static readonly (char piece, string name)[] Pieces =
    {
        ('0', "OPEN"), ('1', "DIRT 1"), ('2', "DIRT 2"), ('3', "DIRT 3"), ('4', "DIRT 4"), ('5', "NO TILE"),
        ('8', "DOOR"), ('7', "DOOR TURNED"), ('9', "BRICK"),
        ('a', "WALL UP/DOWN"), ('b', "WALL ACROSS"), ('c', "END DOWN"), ('d', "END UP"), ('e', "END RIGHT"), ('f', "END LEFT"),
        ('g', "JUNCTION"), ('h', "JUNCTION DN"), ('i', "JUNCTION 180"), ('k', "CROSSING"),
        ('l', "CORNER TL"), ('m', "CORNER TR"), ('n', "CORNER BL"), ('o', "CORNER BR"), ('X', "BORDER"),
        ('W', "WORM"), ('V', "REPLAY WORM"), ('G', "DIGGER 2"), ('-', "TAKE AWAY"),
    };

    public static CastKind? CastOf(char piece) => EnemyKinds.ByLetter(piece);

    public static bool IsLayoutPiece(char piece) => LevelFile.LayoutCharacters.Contains(piece);

    public static void Build(Engine e)
    {
        var session = CustomLevels.Of(e);
        session.editing ??= new Document(new LevelFile(), null, "MainMenu");
        var doc = session.editing;
        e.Build(() =>
        {
            e.UI.Font ??= GameFont.Font;
            PersistenceScene.AddTo(e);
            AudioScene.AddTo(e);
            var camGo = e.CreateObject("Main Camera");
            camGo.transform.position = new Vector3(LevelScenes.CameraX, LevelScenes.CameraY, -10f);
            var cam = camGo.AddComponent<Camera>();
            cam.orthographicSize = LevelScenes.OrthographicSize;
            cam.backgroundColor = Palette.Get('K');

            var def = new EditedLevel(doc);
            var tm = WorldScene.AddLevel(e, def, new LevelSettings(0, 0, 0, 1, 2f, 3, kind: LevelKind.Custom));

            if (e.FindObjectOfType<UnsavedLevelKeeper>() == null)
                e.DontDestroyOnLoad(e.CreateObject("UnsavedLevelKeeper").AddComponent<UnsavedLevelKeeper>().gameObject);

            var go = e.CreateObject("LevelEditor");
            var ed = go.AddComponent(new LevelEditorControl(doc));
            ed.tileManager = tm;
            ed.definition = def;
            EditorPanels.Build(e, ed);
        });
    }
}

/// <summary>
/// Lives as long as the game once the editor has been opened. The game closing with a level whose changes are not
/// saved (in the editor or in a test run of it) keeps them beside the levels rather than losing them.
/// </summary>
public sealed class UnsavedLevelKeeper : Behaviour
{
    protected override void OnDestroy()
    {
        var doc = CustomLevels.Of(Engine).editing;
        if (doc is null || !doc.dirty) return;
        if (LevelEditor.UnsavedCopyPath(Engine, doc) is not { } file) return;
        var copy = new LevelEditor.Document(doc.level, null, doc.home);
        if (copy.SaveTo(file, out var problem)) Log.Info("unsaved level kept as " + file);
        else Log.Info("unsaved level could not be kept: " + problem);
    }
}

/// <summary>The level being edited, as the tile grid reads it: every row from the document.</summary>
public sealed class EditedLevel : Level
{
    private readonly LevelEditor.Document doc;
    private readonly (int row, string layout)[] rows = new (int, string)[LayoutRows];

    public EditedLevel(LevelEditor.Document doc)
    {
        this.doc = doc;
        numCollectables = 0;
        numRocks = 0;
    }

    protected override (int row, string layout)[] Changes
    {
        get
        {
            for (int r = 0; r < LayoutRows; r++) rows[r] = (r, doc.level.layout[r]);
            return rows;
        }
    }
}
