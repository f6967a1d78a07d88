using Delve.Host;

namespace Delve;

/// <summary>The level-complete panel: its buttons forward to the controller.</summary>
public sealed class LevelComplete : Behaviour
{
    public GameControl? gameControl;
    /// <summary>Selected when the panel opens, so the keyboard can act at once.</summary>
    public UIButton? firstButton;
    /// <summary>The save button's label: it reads "SAVED" once the resume point is stored.</summary>
    public UIText? saveLabel;
    /// <summary>The line under the buttons: what the save is for, then, once saved, where to take it up.</summary>
    public UIText? saveCaption;

    public const string SaveHint = "SAVE TO RESUME LATER", SavedHint = "RESUME IT FROM THE MAIN MENU";
    /// <summary>The caption of a save that only this run holds: the data folder cannot be written, or the last save failed.</summary>
    public const string SavedForThisRunHint = "KEPT UNTIL THE GAME CLOSES";

    protected override void Awake() => gameControl = FindObjectOfType<GameControl>();

    protected override void OnEnable()
    {
        if (saveLabel != null) saveLabel.text = "SAVE";
        if (saveCaption != null) saveCaption.text = SaveHint;
        SelectFirst(Engine, firstButton);
    }

    public void NextLevel() { if (gameControl != null) gameControl.LoadNextLevel(); }
    public void RedoLevel() { if (gameControl != null) gameControl.RedoLevel(); }
    public void MainMenu() => Scenes.LoadScene("MainMenu");
    public void SaveCurrentState() { if (gameControl != null) gameControl.SaveCurrentState(); }
    public void SaveCurrentStateForResuming()
    {
        if (gameControl == null) return;
        gameControl.SaveCurrentDataForResuming();
        bool onDisk = DataCtrl.instance is not { NotKeptReason: not null };
        if (saveLabel != null) saveLabel.text = "SAVED";
        if (saveCaption != null) saveCaption.text = onDisk ? SavedHint : SavedForThisRunHint;
    }

    internal static void SelectFirst(Engine e, UIButton? b)
    {
        if (b != null) e.UI.Selected = b;
    }
}

/// <summary>The pause panel: resume, replay the level, or leave for the main menu.</summary>
public sealed class GamePaused : Behaviour
{
    public GameControl? gameControl;
    public UIButton? firstButton;

    protected override void Awake() => gameControl = FindObjectOfType<GameControl>();

    protected override void OnEnable() => LevelComplete.SelectFirst(Engine, firstButton);

    protected override void Update()
    {
        // the key that paused in this frame must not resume in the same frame
        if (gameControl == null || gameControl.PausedAtFrame == Time.frameCount) return;
        if (Input.GetActionDown(InputAction.Pause)) ResumeGame();
    }

    public void ResumeGame() { if (gameControl != null) gameControl.UnPauseGame("Play"); }
    public void RedoLevel() { if (gameControl != null) gameControl.UnPauseGame("Reload"); }
    public void MainMenu() { if (gameControl != null) gameControl.UnPauseGame("Home"); }
}

/// <summary>
/// The pause button. Its click is bound to <see cref="GameControl.PauseGame"/> in the scene; the behaviour
/// only lets Escape, P and the gamepad's start button press it too.
/// </summary>
public sealed class PauseButton : Behaviour
{
    private UIButton? button;
    private GameControl? gameControl;

    protected override void Awake()
    {
        button = GetComponent<UIButton>();
        gameControl = FindObjectOfType<GameControl>();
    }

    protected override void Update()
    {
        // over the level-complete or game-over panel there is nothing to pause
        if (button == null || (gameControl != null && gameControl.EndPanelShown)) return;
        if (Input.GetActionDown(InputAction.Pause)) button.Click();
    }
}
