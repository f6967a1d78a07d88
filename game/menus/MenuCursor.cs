using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>A marker beside the button the keys or the gamepad have selected; hidden while none is.</summary>
public sealed class MenuCursor : Behaviour
{
    /// <summary>Pixels between the marker's right edge and the button.</summary>
    public float gap = 2f;

    private UIRect? rect;
    private UIImage? image;
    private UIButton? shownFor;

    protected override void Awake()
    {
        rect = GetComponent<UIRect>();
        image = GetComponent<UIImage>();
        if (rect != null)
        {
            rect!.anchor = Vector2.Zero;
            rect!.pivot = new Vector2(1f, 0.5f);
        }
        if (image != null) image!.enabled = false;
    }

    protected override void Update()
    {
        var selected = Engine.UI.Selected;
        if (selected == shownFor && (selected == null || !selected!.gameObject.IsDying)) return;
        shownFor = selected;
        if (image == null || rect == null) return;
        var r = selected != null ? selected!.GetComponent<UIRect>() : null;
        if (r == null)
        {
            image!.enabled = false;
            return;
        }
        var screen = r!.ScreenRect;
        rect!.position = new Vector2(MathF.Round(screen.x - gap), MathF.Round(screen.y + screen.h * 0.5f));
        image!.enabled = true;
    }
}
