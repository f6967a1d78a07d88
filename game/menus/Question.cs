using Delve.Host;
using static Delve.TextColours;

namespace Delve;

/// <summary>
/// A question over a screen with up to three answers on buttons. The answer that changes nothing is the one the
/// keys start on wherever an answer would replace or delete something, so a stray Enter costs nothing.
/// </summary>
internal sealed class Question
{
    public const int MaxAnswers = 3;
    private const int Width = 300;
    public readonly GameObject root;
    private readonly UIText text;
    private readonly UIButton[] buttons = new UIButton[MaxAnswers];
    private readonly UIText[] labels = new UIText[MaxAnswers];
    private readonly Action?[] acts = new Action?[MaxAnswers];
    private readonly Engine engine;

    private Question(Engine e, GameObject canvas, string name, float cx, float cy)
    {
        engine = e;
        root = Widgets.Backdrop(e, canvas, name);
        const int w = Width, h = 64;
        var box = Widgets.Box(e, root, name.Replace("Panel", "Box", StringComparison.Ordinal), cx - w / 2f, cy - h / 2f, w, h);
        text = Widgets.Label(e, box, "", 0, 12, w, Light);
        float gap = (w - MaxAnswers * Widgets.ButtonWidth) / (MaxAnswers + 1f);
        for (int i = 0; i < MaxAnswers; i++)
        {
            int n = i;
            (buttons[i], labels[i]) = Widgets.Button(e, box, "Answer" + i, "", gap + i * (Widgets.ButtonWidth + gap), 34, () => Answer(n));
        }
        root.SetActive(false);
    }

    /// <summary>A question on a canvas of its own above <paramref name="order"/>, so its buttons alone take the keys.</summary>
    public static Question OnCanvas(Engine e, string name, int order, float cx, float cy)
    {
        var canvas = Widgets.Canvas(e, name + "Canvas", order);
        var q = new Question(e, canvas, name, cx, cy);
        Widgets.Cursor(e, canvas);
        return q;
    }

    public static Question In(Engine e, GameObject canvas, string name, float cx, float cy) => new(e, canvas, name, cx, cy);

    public bool IsOpen => root.ActiveSelf;
    public string Text => text.text;

    /// <summary>Shows the question; the keys start on answer <paramref name="selected"/>. A null action only closes.</summary>
    public void Ask(string question, int selected, (string label, Action? act) a, (string label, Action? act) b, (string? label, Action? act) c = default)
    {
        text.text = question;
        Set(0, a.label, a.act);
        Set(1, b.label, b.act);
        Set(2, c.label, c.act);
        // the answers shown stand evenly across the box
        int shown = c.label is null ? 2 : 3;
        float gap = (Width - shown * Widgets.ButtonWidth) / (shown + 1f);
        for (int i = 0; i < shown; i++)
            buttons[i].GetComponent<UIRect>()!.position = new System.Numerics.Vector2(gap + i * (Widgets.ButtonWidth + gap), 34);
        root.SetActive(true);
        engine.UI.Selected = buttons[Math.Clamp(selected, 0, shown - 1)];
    }

    private void Set(int i, string? label, Action? act)
    {
        acts[i] = act;
        labels[i].text = label ?? "";
        buttons[i].gameObject.SetActive(label is not null);
    }

    public void Answer(int i)
    {
        var act = acts[i];
        Close();
        act?.Invoke();
    }

    public void Close()
    {
        if (!root.ActiveSelf) return;
        root.SetActive(false);
        engine.UI.Selected = null;
    }
}
