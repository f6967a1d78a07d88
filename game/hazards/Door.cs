using Delve.Host;

namespace Delve;

/// <summary>
/// A single door with a timer of its own: shut at first, then open and shut in turn, each phase lasting a fresh
/// random time. Its trigger area exists while the panel blocks the passage, so a door that closes on the player
/// takes a life.
/// </summary>
public sealed class Door : DoorPanel
{
    public const string IsOpenParam = "IsOpen";

    public float maxTime = 20f, minTime = 5f;
    public float actionTime;
    public float time;

    protected override string OpenParam => IsOpenParam;

    protected override void Awake()
    {
        base.Awake();
        time = 0f;
        actionTime = Random.Range(minTime, maxTime);
    }

    public void SetOpen(bool isOpen)
    {
        PlayMoving();
        Log.Info(isDoorOpen ? "Door : Set Open : True" : "Door : Set Open : False");
        Turn(isOpen);
    }

    public void ActionDoor() => SetOpen(!isDoorOpen);

    protected override void FixedUpdate()
    {
        time += Time.deltaTime;
        if (time < actionTime) return;
        Log.Info("Door : Time for Action");
        actionTime = Random.Range(minTime, maxTime);
        time = 0f;
        SetOpen(!isDoorOpen);
    }

    // called by the panel's animation: the passage has come free, or is blocked again
    internal void PassageFreed() => BlockPassage(false);
    internal void PassageBlocked() => BlockPassage(true);
}

/// <summary>The door animations share one rule: a door at rest shows shut, and plays its closing run only after it has opened.</summary>
internal static class DoorLook
{
    /// <summary>Set once a door has first opened, so that a new door stands shut instead of playing its closing run.</summary>
    public const string WasOpenedParam = "wasOpened";

    public static void Show(Animator? animator, string openParam, bool open)
    {
        if (animator == null) return;
        // the open flag first: with "wasOpened" set before it, the closing run would start for a moment
        animator.SetBool(openParam, open);
        if (open) animator.SetBool(WasOpenedParam, true);
    }
}
