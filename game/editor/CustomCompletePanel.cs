/*
 * Swaps the level-completed panel in the game's UI for one naming the custom level.
 * ReplaceCompletePanel runs while BuildPlay builds the scene and leaves the new panel hidden in
 * the old one's slot. Showing it runs OnEnable, which fills in the scores, and its buttons load
 * the next scene.
 */
using System.Globalization;
using Delve.Host;
using static Delve.TextColours;

namespace Delve;

public static partial class CustomLevels
{
    /// <summary>A custom level's end: its name, the score against its best, play again or go back.</summary>
    private static void ReplaceCompletePanel(Engine e, GameControl gc, LevelFile file)
    {
        var old = gc.ui.levelCompletedPanel;
        var canvas = old != null ? old.transform.parent?.gameObject : null;
        // With no panel, or one without a parent to hold the replacement, the UI stays as it was.
        if (canvas is null) return;
        e.Destroy(old);
        var root = Widgets.Backdrop(e, canvas, "CustomCompletePanel");
        var panel = root.AddComponent<CustomCompletePanel>();
        const int w = 184, h = 100;
        float cx = (LevelScenes.GridLeft + LevelScenes.GridRight) / 2f, cy = (LevelScenes.GridTop + LevelScenes.GridBottom) / 2f;
        var box = Widgets.Box(e, root, "CustomCompleteBox", cx - w / 2f, cy - h / 2f, w, h);
        Widgets.Label(e, box, file.name.ToUpperInvariant(), 0, 8, w, Light);
        Widgets.Label(e, box, "CLEARED!", 0, 19, w, Gold, scale: 2);
        panel.scoreLabel = Widgets.Label(e, box, "", 0, 40, w, Light);
        panel.bestLabel = Widgets.Label(e, box, "", 0, 52, w, Gold);
        float left = 8, right = w - 8 - Widgets.WideButtonWidth;
        panel.firstButton = Widgets.Button(e, box, "AgainButton", "PLAY AGAIN", left, 70, panel.PlayAgain, wide: true).button;
        Widgets.Button(e, box, "BackButton", "BACK", right, 70, panel.Back, wide: true);
        // Hidden last, so that showing it later triggers OnEnable; both score labels are blank
        // until then.
        root.SetActive(false);
        gc.ui.levelCompletedPanel = root;
    }
}

/// <summary>The end panel of a custom level.</summary>
public sealed class CustomCompletePanel : Behaviour
{
    public UIText? scoreLabel, bestLabel;
    public UIButton? firstButton;
    private GameControl? gameControl;

    protected override void Awake() => gameControl = FindObjectOfType<GameControl>();

    protected override void OnEnable()
    {
        LevelComplete.SelectFirst(Engine, firstButton);
        if (gameControl == null) return;
        var gc = gameControl;
        int best = gc.offRoad?.Best ?? 0;
        if (scoreLabel != null) scoreLabel.text = "SCORE " + gc.DisplayedScore.ToString(CultureInfo.InvariantCulture);
        // Run.Record raises Best to a beaten score, so a recorded new best equals the score: 700
        // over an old 500 reads "NEW BEST 700", while 400 reads "BEST 500".
        if (bestLabel != null) bestLabel.text = (gc.DisplayedScore >= best ? "NEW BEST " : "BEST ") + best.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The session still holds the level, so reloading the scene builds the same one again.
    /// </summary>
    public void PlayAgain() => Scenes.LoadScene(CustomLevels.PlayScene);
    public void Back() => Scenes.LoadScene(gameControl?.offRoad?.HomeScene ?? "MainMenu");
}
