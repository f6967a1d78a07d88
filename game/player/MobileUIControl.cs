using Delve.Host;

namespace Delve;

/// <summary>What the on-screen direction controls call: each sets one of the digger's direction flags.</summary>
public sealed class MobileUIControl : Behaviour
{
    public Player? player;

    protected override void Awake() => player = FindObjectOfType<Player>();

    public void MobileMoveRight() { if (player != null) player.MobileMoveRight(); }
    public void MobileMoveLeft() { if (player != null) player.MobileMoveLeft(); }
    public void MobileMoveUp() { if (player != null) player.MobileMoveUp(); }
    public void MobileMoveDown() { if (player != null) player.MobileMoveDown(); }
    public void MobileStop() { if (player != null) player.MobileStop(); }
}
