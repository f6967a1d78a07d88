using Delve.Host;

namespace Delve;

/// <summary>Escape, Backspace or the gamepad's B button leave a menu for <see cref="scene"/>.</summary>
public sealed class BackKey : Behaviour
{
    public string scene = "MainMenu";

    protected override void Update()
    {
        var input = Input;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace) || input.GetKeyDown(Key.PadB))
            Scenes.LoadScene(scene);
    }
}
