using Delve.Host;

namespace Delve;

/// <summary>A menu button for the sound or the music switch; its label always shows the switch as it stands.</summary>
public sealed class SwitchButton : Behaviour
{
    public enum Switch { Sound, Music }

    public Switch which;
    public UIText? label;
    public string onText = "ON", offText = "OFF";
    public Color onColour = Color.Black, offColour = Color.Black;

    // -1 until the first refresh; the label is only touched when the switch changes
    private int shown = -1;

    /// <summary>The switch as the sound controller has it; without one, as the save record has it.</summary>
    public bool IsOn
    {
        get
        {
            var audio = AudioControl.instance;
            if (audio != null) return which == Switch.Sound ? audio.soundOn : audio.musicOn;
            var data = DataCtrl.instance;
            if (data != null && data.data != null) return which == Switch.Sound ? data.data.playSound : data.data.playMusic;
            return true;
        }
    }

    public void Toggle()
    {
        var audio = AudioControl.instance;
        if (audio == null) return;
        if (which == Switch.Sound) audio.ToggleSound();
        else audio.ToggleMusic();
        Refresh();
    }

    protected override void Start()
    {
        var button = GetComponent<UIButton>();
        // nothing to switch without the sound controller
        if (button != null && AudioControl.instance == null) button.interactable = false;
        Refresh();
    }

    // the switches can change from elsewhere (a key in a level, another button)
    protected override void Update() => Refresh();

    private void Refresh()
    {
        int on = IsOn ? 1 : 0;
        if (on == shown || label == null) return;
        shown = on;
        label.text = on == 1 ? onText : offText;
        label.color = on == 1 ? onColour : offColour;
    }
}
