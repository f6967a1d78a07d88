using Delve.Host;

namespace Delve;

/// <summary>
/// The level select's own setup: the highest unlocked level is selected when the screen opens, so that the
/// first Enter plays it, as the screen's hint says.
/// </summary>
public sealed class LevelSelectCtrl : Behaviour
{
    /// <summary>The level buttons by level number (slot 0 unused).</summary>
    public UIButton?[] levelButtons = Array.Empty<UIButton?>();
    /// <summary>Selected when no level is unlocked at all.</summary>
    public UIButton? backButton;

    protected override void Start()
    {
        var data = DataCtrl.instance;
        UIButton? first = backButton;
        for (int n = levelButtons.Length - 1; n >= 1; n--)
        {
            if (levelButtons[n] == null || data == null || !data.IsUnlocked(n)) continue;
            first = levelButtons[n];
            break;
        }
        if (first != null) Engine.UI.Selected = first;
    }
}
