using Delve.Host;

namespace Delve;

/// <summary>One on-screen direction control: held down it steers the digger, let go it stops it.</summary>
public sealed class DirectionButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum Way { Right, Left, Up, Down }

    public Way way;
    public MobileUIControl? controls;
    private DownPanel? panel;

    public void OnPointerDown(PointerEventData e)
    {
        if (controls != null)
        {
            var c = controls;
            switch (way)
            {
                case Way.Right: c.MobileMoveRight(); break;
                case Way.Left: c.MobileMoveLeft(); break;
                case Way.Up: c.MobileMoveUp(); break;
                case Way.Down: c.MobileMoveDown(); break;
            }
        }
        // the host hands a pointer event to one handler per object; the panel on it hears it from here
        if (panel == null) panel = GetComponent<DownPanel>();
        if (panel != null) panel.OnPointerDown(e);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (controls != null) controls.MobileStop();
        if (panel == null) panel = GetComponent<DownPanel>();
        if (panel != null) panel.OnPointerUp(e);
    }
}
