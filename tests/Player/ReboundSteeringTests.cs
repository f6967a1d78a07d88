/*
 * Checks that binding a new key to "right" makes that key steer and silences the one it replaced,
 * with the digger driven by KeyboardSteering from the engine's input state.
 */
using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Player;

/// <summary>The digger steers by whatever keys the directions are bound to.</summary>
public class ReboundSteeringTests
{
    [Theory]
    [InlineData(Key.L, Key.Right, 1)]
    [InlineData(Key.PadX, Key.PadRight, 1)]
    public void AReboundKeySteersAndTheKeyItReplacedNoLongerDoes(Key bound, Key replaced, int dx)
    {
        using var f = new PlayField();
        var k = f.e.CreateObject("keys").AddComponent<KeyboardSteering>();
        var p = f.AddPlayer(5, 10);
        k.player = p;
        // The new key must go into the slot of the key it replaces, or the old one would stay
        // bound.
        int slot = KeyboardSteeringSlot(bound);
        Assert.True(f.e.Input.Bindings.Bind(InputAction.Right, slot, bound));

        Hold(f, replaced);
        f.Step(60);
        Assert.Equal(PlayField.Cell(5, 10), f.PlayerAt);

        Hold(f, bound);
        f.Step();
        Hold(f);
        f.Step(60);
        Assert.Equal(PlayField.Cell(5, 10) + new Vector3(dx, 0, 0), f.PlayerAt);
    }

    private static int KeyboardSteeringSlot(Key k) => KeyBindings.IsPad(k) ? KeyBindings.PadSlot : 0;

    /// <summary>
    /// Builds a fresh state each time, so keys not listed are released.
    /// </summary>
    private static void Hold(PlayField f, params Key[] keys)
    {
        var s = new InputState();
        foreach (var key in keys) s.Set(key, true);
        f.e.Input.SetState(s);
    }
}
