using System.Globalization;
using Delve.Host;
using static Delve.TextColours;

namespace Delve;

/// <summary>
/// A name typed in a panel: on the keyboard (a character key types, with Shift as printed on the key, Backspace
/// deletes, Enter confirms) or on the on-screen letters, with a caret at the end and a line under the field that
/// says what it takes or why a character was refused. Its owner passes it each frame's input while it is open.
/// </summary>
internal sealed class NameField
{
    /// <summary>Letters on buttons: a name can be typed with the pointer, the keyboard or a gamepad alike.</summary>
    public const string Letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789 -.'!";
    /// <summary>What a file name takes: <see cref="CustomLevels.FileNameFor"/> would drop the rest without a word.</summary>
    public const string FileNameLetters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789 -";
    private const string NameTakes = "A-Z 0-9 SPACE - . ' !", FileNameTakes = "A-Z 0-9 -";
    private const float BlinkSeconds = 0.5f;

    public readonly GameObject root;
    private readonly Engine engine;
    private readonly UIText title, value, note;
    private readonly GameObject caret;
    private Action<string>? done;
    private string buffer = "", noteText = "";
    private int max;
    private bool fileName;
    private float blink;

    public NameField(Engine e, GameObject canvas, float cx, float cy)
    {
        engine = e;
        root = Widgets.Backdrop(e, canvas, "TextPanel");
        const int w = 250, h = 162;
        var box = Widgets.Box(e, root, "TextBox", cx - w / 2f, cy - h / 2f, w, h);
        title = Widgets.Label(e, box, "", 0, 8, w, Gold);
        var field = Widgets.Rect(e, box, "Field", 10, 20, w - 20, 14);
        Widgets.Fill(field, Palette.Get('k'));
        value = Widgets.Label(e, field, "", 4, 4, w - 28, Light, 0f);
        caret = Widgets.Rect(e, field, "Caret", 4, 3, 1, GameFont.GlyphHeight + 2);
        Widgets.Fill(caret, Gold);
        note = Widgets.Label(e, box, "", 0, 39, w, Dim);
        const int perRow = 11, size = 18, gap = 2, keysY = 52;
        float x0 = (w - (perRow * size + (perRow - 1) * gap)) / 2f;
        for (int i = 0; i < Letters.Length; i++)
        {
            char ch = Letters[i];
            Small(e, box, "Key" + (ch == ' ' ? "Space" : ch.ToString()), ch == ' ' ? "SPC" : ch.ToString(),
                x0 + (i % perRow) * (size + gap), keysY + (i / perRow) * (size + gap), () => Type(ch));
        }
        float by = keysY + 4 * (size + gap) + 4;
        Widgets.Button(e, box, "DeleteButton", "DELETE", 10, by, TypeBack);
        Widgets.Button(e, box, "OkButton", "OK", (w - Widgets.ButtonWidth) / 2f, by, TypeDone);
        Widgets.Button(e, box, "CancelButton", "CANCEL", w - 10 - Widgets.ButtonWidth, by, Close);
        root.SetActive(false);
    }

    public bool IsOpen => root.ActiveSelf;
    public string Text => buffer;
    public string Note => noteText;

    /// <summary>Opens the field on <paramref name="start"/>; <paramref name="onDone"/> gets the text on OK or Enter.</summary>
    public void Open(string heading, string start, int maxLength, bool forFileName, Action<string> onDone)
    {
        done = onDone;
        max = maxLength;
        fileName = forFileName;
        buffer = start.Length > max ? start[..max] : start;
        title.text = heading;
        blink = 0f;
        Show();
        NoteTakes();
        root.SetActive(true);
        // nothing picked on screen, so Space and Enter type and confirm; the first arrow or pad press shows the pick
        engine.UI.Selected = null;
    }

    public void Close()
    {
        done = null;
        if (!root.ActiveSelf) return;
        root.SetActive(false);
        engine.UI.Selected = null;
    }

    /// <summary>The frame's keys, while the field is open. A confirm key that pressed an on-screen letter has been
    /// spent on it already, so it neither types nor confirms here.</summary>
    public void Update(Input input, float seconds)
    {
        blink += seconds;
        caret.SetActive(blink % (2 * BlinkSeconds) < BlinkSeconds);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        for (int i = 0; i < TypingKeys.Length; i++)
        {
            var (key, plain, shifted) = TypingKeys[i];
            if (!input.GetKeyDown(key)) continue;
            Type(shift ? shifted : plain);
            engine.UI.Selected = null;
            if (!IsOpen) return;
        }
        if (input.GetKeyDown(Key.Backspace))
        {
            TypeBack();
            engine.UI.Selected = null;
        }
        if (input.GetKeyDown(Key.Enter)) TypeDone();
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
        string allowed = fileName ? FileNameLetters : Letters;
        if (allowed.IndexOf(ch) < 0)
        {
            string shown = ch == '\'' ? "\"'\"" : "'" + ch + "'";
            SetNote(fileName ? "NO " + shown + " IN A FILE NAME: ONLY " + FileNameTakes : "NO " + shown + " HERE: ONLY " + NameTakes, true);
            return;
        }
        if (buffer.Length >= max)
        {
            SetNote("FULL: AT MOST " + max.ToString(CultureInfo.InvariantCulture) + " CHARACTERS", true);
            return;
        }
        // a file name is shown as it will be written
        if (fileName) ch = ch == ' ' ? '-' : char.ToLowerInvariant(ch);
        buffer += ch;
        Show();
        NoteTakes();
    }

    public void TypeBack()
    {
        if (buffer.Length > 0) buffer = buffer[..^1];
        Show();
    }

    public void TypeDone()
    {
        var then = done;
        Close();
        then?.Invoke(buffer);
    }

    /// <summary>A refusal shown under the field by its owner (a name already taken, say).</summary>
    public void Refuse(string why) => SetNote(why, true);

    private void Show()
    {
        value.text = buffer;
        // the caret stands after the last character
        var rect = caret.GetComponent<UIRect>()!;
        int width = engine.UI.Font?.Measure(buffer, 1) ?? buffer.Length * (GameFont.GlyphWidth + 1);
        rect.position = new System.Numerics.Vector2(4 + width + (buffer.Length > 0 ? 1 : 0), 3);
        blink = 0f;
        caret.SetActive(true);
    }

    private void NoteTakes() => SetNote(fileName ? "TAKES " + FileNameTakes + ", A SPACE TYPES -" : "TAKES " + NameTakes, false);

    private void SetNote(string text, bool refused)
    {
        noteText = text;
        note.text = CustomLevelsScreen.Fit(text, 40);
        note.color = refused ? Palette.Get('R') : Dim;
    }

    /// <summary>A square button of one character, for the letters and the steppers.</summary>
    public static UIButton Small(Engine e, GameObject parent, string name, string label, float x, float y, Action onClick)
    {
        var go = Widgets.Rect(e, parent, name, x, y, 18, 18);
        Widgets.Fill(go, Palette.Get('s'));
        var b = go.AddComponent<UIButton>();
        b.normalTint = new Color(200, 198, 210);
        b.hoverTint = Color.White;
        b.pressedTint = new Color(150, 148, 160);
        b.onClick.Add(onClick);
        Widgets.Label(e, go, label, 0, 6, 18, Palette.Get('k'));
        return b;
    }
}
