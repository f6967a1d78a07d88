using Delve.Host;

namespace Delve;

/// <summary>A button that only says it was pressed; handy while laying out a screen.</summary>
public sealed class DummyButton : Behaviour
{
    public void ButtonClick() => Log.Info("Button Click");
}
