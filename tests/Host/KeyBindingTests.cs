using Delve.Host;

namespace Delve.Tests.Host;

public class KeyBindingTests
{
    /// <summary>Binding a key: into an empty or a taken slot, a key from another action or from the same one.</summary>
    [Theory]
    // a free key: the slot's old key is unbound
    [InlineData(InputAction.Up, 0, Key.I, null, -1, null)]
    // a key of another action: the two swap
    [InlineData(InputAction.Up, 0, Key.D, InputAction.Right, 1, Key.Up)]
    // into an empty slot: the other action's slot is left empty
    [InlineData(InputAction.Pause, 1, Key.Space, InputAction.Confirm, 1, null)]
    // within one action: its two keys change places
    [InlineData(InputAction.Left, 0, Key.A, InputAction.Left, 1, Key.Left)]
    // gamepad buttons swap among the pad slots
    [InlineData(InputAction.Back, KeyBindings.PadSlot, Key.PadA, InputAction.Confirm, KeyBindings.PadSlot, Key.PadB)]
    // the key already there: nothing moves
    [InlineData(InputAction.Down, 1, Key.S, null, -1, null)]
    public void AKeyBoundElsewhereIsSwappedNotDuplicated(InputAction action, int slot, Key key, InputAction? from, int fromSlot, Key? fromGets)
    {
        var b = new KeyBindings();
        Assert.True(b.Bind(action, slot, key));
        Assert.Equal(key, b.Get(action, slot));
        if (from is not null) Assert.Equal(fromGets, b.Get(from.Value, fromSlot));
        Assert.Null(b.Problem());
        // every key is in one slot at most
        var seen = new HashSet<Key>();
        for (int a = 0; a < KeyBindings.ActionCount; a++)
            for (int s = 0; s < KeyBindings.SlotCount; s++)
                if (b.Get((InputAction)a, s) is { } k) Assert.True(seen.Add(k), $"{k} is bound twice");
    }

    [Theory]
    [InlineData(InputAction.Pause, 0, Key.Escape)]
    [InlineData(InputAction.Left, 1, Key.Escape)]
    [InlineData(InputAction.Confirm, 0, Key.F11)]
    [InlineData(InputAction.Up, 0, Key.PadUp)] // a pad button in a key slot
    [InlineData(InputAction.Up, KeyBindings.PadSlot, Key.W)] // a key in the pad slot
    [InlineData(InputAction.Up, KeyBindings.PadSlot, Key.Apostrophe)] // a key listed after the pad's is still a key
    [InlineData(InputAction.Up, 0, (Key)127)] // no such key
    public void KeysThatCannotGoInASlotAreRefusedAndChangeNothing(InputAction action, int slot, Key key)
    {
        var b = new KeyBindings();
        Assert.False(b.Bind(action, slot, key));
        Assert.True(b.SameAs(new KeyBindings()));
    }

    /// <summary>A swap into an empty slot may not take an action's last key; one that gives a key back may.</summary>
    [Fact]
    public void ASwapNeverLeavesAnActionWithoutAKey()
    {
        var b = new KeyBindings();
        Assert.True(b.Bind(InputAction.Pause, 1, Key.Left));
        Assert.Null(b.Get(InputAction.Left, 0));
        Assert.True(b.Strands(InputAction.Back, 1, Key.A, out var stranded));
        Assert.Equal(InputAction.Left, stranded);
        Assert.False(b.Bind(InputAction.Back, 1, Key.A));
        Assert.Equal(Key.A, b.Get(InputAction.Left, 1));
        // into a slot that holds a key, the swap gives that key back
        Assert.True(b.Bind(InputAction.Up, 0, Key.A));
        Assert.Equal(Key.Up, b.Get(InputAction.Left, 1));
        // pause keeps Escape, so its last key may go
        Assert.True(b.Bind(InputAction.Back, 1, Key.Left));
        Assert.True(b.Bind(InputAction.Confirm, 0, Key.P));
        Assert.Null(b.Problem());
    }

    [Fact]
    public void EscapeAlwaysPausesAndGoesBackWhateverIsBound()
    {
        var b = new KeyBindings();
        // every slot of pause and back rebound, then the defaults back
        b.Bind(InputAction.Pause, 0, Key.Q);
        b.Bind(InputAction.Pause, 1, Key.E);
        b.Bind(InputAction.Back, 0, Key.R);
        b.Bind(InputAction.Back, 1, Key.T);
        for (int round = 0; round < 2; round++)
        {
            Assert.NotEqual(0UL, b.Mask(InputAction.Pause) & Bit(Key.Escape));
            Assert.NotEqual(0UL, b.Mask(InputAction.Back) & Bit(Key.Escape));
            for (var a = InputAction.Left; a <= InputAction.Confirm; a++)
                if (a != InputAction.Pause) Assert.Equal(0UL, b.Mask(a) & Bit(Key.Escape));
            Assert.False(b.Find(Key.Escape, out _, out _));
            b.Reset();
        }
        Assert.True(b.SameAs(new KeyBindings()));
    }

    [Fact]
    public void TheActionsFollowTheBindingsAndTheOldKeyLetsGo()
    {
        var e = new Engine(1);
        var input = e.Input;
        input.Bindings.Bind(InputAction.Right, 0, Key.L);
        Press(e, Key.L);
        Assert.True(input.GetAction(InputAction.Right));
        Assert.True(input.GetActionDown(InputAction.Right));
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        Press(e, Key.Right);
        Assert.False(input.GetAction(InputAction.Right));
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
        // held into a second frame it is no longer a press
        Press(e, Key.L);
        Press(e, Key.L);
        Assert.True(input.GetAction(InputAction.Right));
        Assert.False(input.GetActionDown(InputAction.Right));
        e.Dispose();
    }

    [Fact]
    public void TheFirstKeyPressedIsReportedOnceAndKeysHeldDoNotCount()
    {
        var e = new Engine(1);
        var input = e.Input;
        Press(e, Key.A);
        Assert.True(input.AnyKeyDown(out var k));
        Assert.Equal(Key.A, k);
        Press(e, Key.A, Key.PadSelect);
        Assert.True(input.AnyKeyDown(out k));
        Assert.Equal(Key.PadSelect, k);
        Press(e, Key.A, Key.PadSelect);
        Assert.False(input.AnyKeyDown(out _));
        e.Dispose();
    }

    private static UInt128 Bit(Key k) => UInt128.One << (int)k;

    /// <summary>The next frame begins with these keys held.</summary>
    private static void Press(Engine e, params Key[] keys)
    {
        e.Step(1 / 60f);
        var s = new InputState();
        foreach (var k in keys) s.Set(k, true);
        e.Input.SetState(s);
    }
}
