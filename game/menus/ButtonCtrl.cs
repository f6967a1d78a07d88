using System.Globalization;
using Delve.Host;

namespace Delve;

/// <summary>
/// One button of the level select. Its object is named after its level; its children are the digits
/// of that number, shown only while the level is unlocked.
/// </summary>
public sealed class ButtonCtrl : Behaviour
{
    public Sprite? lockedBtn, unlockedBtn;

    public int levelNumber;
    public UIImage? btnImage;
    public UIImage?[] btnImageNumbers = new UIImage?[2];
    public bool unlocked;

    protected override void Start()
    {
        // a name that is not a number names no level, and no level is ever unlocked at 0
        if (!int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out levelNumber)) levelNumber = 0;
        btnImage = GetComponent<UIImage>();
        var children = gameObject.Children;
        for (int i = 0; i < btnImageNumbers.Length; i++)
            btnImageNumbers[i] = i < children.Count ? children[i].GetComponent<UIImage>() : null;
        CheckStatus();
    }

    /// <summary>Shows the level as locked or unlocked from the save record.</summary>
    public void CheckStatus()
    {
        var data = DataCtrl.instance;
        unlocked = data != null && data.IsUnlocked(levelNumber);
        if (btnImage != null) btnImage.sprite = unlocked ? unlockedBtn : lockedBtn;
        for (int i = 0; i < btnImageNumbers.Length; i++)
        {
            var number = btnImageNumbers[i];
            if (number != null) number.enabled = unlocked;
        }
        // a locked level is passed over by the keys and does not light up under the pointer
        var button = GetComponent<UIButton>();
        if (button != null) button.interactable = unlocked;
    }

    public void LoadLevel()
    {
        if (!unlocked) return;
        var data = DataCtrl.instance;
        if (data != null) data.startGame = true;
        if (LoadingCtrl.instance != null) LoadingCtrl.instance.ShowLoadingPanel();
        Scenes.LoadScene("Level" + levelNumber);
    }
}
