using Delve.Host;

namespace Delve;

/// <summary>The back keys (Escape, Backspace, the gamepad's B as they come) leave a menu for <see cref="scene"/>.</summary>
public sealed class BackKey : Behaviour
{
    public string scene = "MainMenu";

    protected override void Update()
    {
        var input = Input;
        if (input.GetActionDown(InputAction.Back))
            Scenes.LoadScene(scene);
    }
}
