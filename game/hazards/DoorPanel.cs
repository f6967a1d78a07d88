using Delve.Host;

namespace Delve;

/// <summary>
/// What every door panel does, whatever opens it: it stands shut at first, shows open or shut, and its trigger
/// area, there while the panel blocks the passage, takes the digger's life.
/// </summary>
public abstract class DoorPanel : Behaviour
{
    public bool isDoorOpen;
    public Animator? animator;
    public GameControl? gameControl;

    private Collider2D? area;

    /// <summary>The animation's open flag.</summary>
    protected abstract string OpenParam { get; }

    protected override void Awake()
    {
        gameControl = FindObjectOfType<GameControl>();
        animator = GetComponent<Animator>();
        area = GetComponent<Collider2D>();
        isDoorOpen = false;
        if (animator != null) animator.SetBool(OpenParam, false);
    }

    public bool IsDoorOpen() => isDoorOpen;

    /// <summary>The door's sound, heard even when the panel already stands as asked.</summary>
    protected void PlayMoving() { if (gameControl != null) gameControl.PlayDoorMoving(); }

    protected void Turn(bool isOpen)
    {
        if (isDoorOpen == isOpen) return;
        isDoorOpen = isOpen;
        DoorLook.Show(animator, OpenParam, isOpen);
    }

    /// <summary>The trigger area follows the moment the animation frees or blocks the passage.</summary>
    protected void BlockPassage(bool blocked) { if (area != null) area.enabled = blocked; }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag(TileTags.Player)) return;
        if (gameControl != null && gameControl.isActive) gameControl.TakeLive();
    }
}
