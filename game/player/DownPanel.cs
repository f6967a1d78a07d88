using Delve.Host;

namespace Delve;

/// <summary>
/// A pointer panel named for its direction ("DownPanel", "UpPanel", "RightPanel", "LeftPanel"); it tells the
/// digger which way the finger points. Movement itself goes by the direction flags.
/// </summary>
public sealed class DownPanel : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public Player? player;

    protected override void Start() => player = FindObjectOfType<Player>();

    public void OnPointerDown(PointerEventData e) => Press();

    public void OnPointerEnter(PointerEventData e) => Press();

    private void Press()
    {
        player = FindObjectOfType<Player>();
        Log.Info("OnDown");
        if (player == null) return;
        var p = player;
        switch (name)
        {
            case "DownPanel": p.hz = 0f; p.vert = -1f; break;
            case "UpPanel": p.hz = 0f; p.vert = 1f; break;
            case "RightPanel": p.vert = 0f; p.hz = 1f; break;
            case "LeftPanel": p.vert = 0f; p.hz = -1f; break;
        }
    }

    public void OnPointerUp(PointerEventData e)
    {
        player = FindObjectOfType<Player>();
        if (player == null) return;
        if (name == "DownPanel" || name == "UpPanel") player.vert = 0f;
        else if (name == "LeftPanel" || name == "RightPanel") player.hz = 0f;
    }

    public void OnPointerExit(PointerEventData e)
    {
        player = FindObjectOfType<Player>();
        if (player == null) return;
        player.vert = 0f;
        player.hz = 0f;
    }
}
