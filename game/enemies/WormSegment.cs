using Delve.Host;

namespace Delve;

/// <summary>A piece of a worm's body: touching it costs the player a life while the stage is in play.</summary>
public sealed class WormSegment : Behaviour
{
    /// <summary>Set in the scene on the head's picture; nothing reads it.</summary>
    public bool isHead;
    public GameControl? gameControl;

    protected override void Start() => gameControl = FindObjectOfType<GameControl>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag(TileTags.Player)) return;
        if (gameControl != null && gameControl.IsActive()) gameControl.TakeLive();
    }
}
