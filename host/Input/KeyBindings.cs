namespace Delve.Host;

/// <summary>What the player means by a key: the four directions, pausing, confirming and going back.</summary>
public enum InputAction { Left, Right, Up, Down, Pause, Confirm, Back }

/// <summary>
/// Each action has two keyboard slots and one gamepad slot. A key stands in at most one slot: binding it
/// where it is not swaps it with the key that was there. Escape always pauses and goes back, so it is in
/// no slot and cannot be bound; F11 belongs to the window.
/// </summary>
public sealed class KeyBindings
{
    public const int ActionCount = 7;
    public const int KeySlots = 2;
    /// <summary>The gamepad button's slot, after the keyboard's.</summary>
    public const int PadSlot = KeySlots;
    public const int SlotCount = KeySlots + 1;
    public const Key FixedKey = Key.Escape;

    private readonly Key?[] slots = new Key?[ActionCount * SlotCount];
    private readonly UInt128[] masks = new UInt128[ActionCount];

    public KeyBindings() => Reset();

    public static bool IsPad(Key k) => k is >= Key.PadLeft and <= Key.PadStart or >= Key.PadX and <= Key.PadSelect;
    public static bool HasFixedKey(InputAction a) => a is InputAction.Pause or InputAction.Back;
    public static bool Reserved(Key k) => k is Key.Escape or Key.F11;
    /// <summary>The mouse's right and middle buttons and its wheel: the pointer's, never an action's.</summary>
    public static bool IsMouse(Key k) => k is >= Key.MouseRight and <= Key.WheelDown;
    /// <summary>The key may go into the slot: keyboard keys in the keyboard slots, a pad button in the pad slot.</summary>
    public static bool Fits(int slot, Key k) => slot is >= 0 and < SlotCount && !Reserved(k) && !IsMouse(k) && Enum.IsDefined(k) && (slot == PadSlot) == IsPad(k);

    public Key? Get(InputAction a, int slot) => slots[Index(a, slot)];

    /// <summary>Every key of the action as bits of <see cref="InputState.keys"/>.</summary>
    public UInt128 Mask(InputAction a) => masks[(int)a];

    /// <summary>
    /// Puts <paramref name="key"/> in the slot; where it was bound before now holds the slot's old key. False
    /// when it does not fit the slot, or when the swap would leave another action with no key of its kind
    /// (<see cref="Strands"/>).
    /// </summary>
    public bool Bind(InputAction a, int slot, Key key)
    {
        if (!Fits(slot, key) || Strands(a, slot, key, out _)) return false;
        int at = Index(a, slot);
        int was = Array.IndexOf(slots, key);
        if (was == at) return true;
        if (was >= 0) slots[was] = slots[at];
        slots[at] = key;
        Rebuild();
        return true;
    }

    /// <summary>
    /// Taking <paramref name="key"/> from where it is bound would leave that action without any keyboard key
    /// (or gamepad button) while this slot has none to give back. Escape counts for pause and back.
    /// </summary>
    public bool Strands(InputAction a, int slot, Key key, out InputAction stranded)
    {
        stranded = default;
        int at = Index(a, slot);
        int was = Array.IndexOf(slots, key);
        if (was < 0 || was == at || slots[at] is not null) return false;
        stranded = (InputAction)(was / SlotCount);
        if (stranded == a || (!IsPad(key) && HasFixedKey(stranded))) return false;
        int first = was / SlotCount * SlotCount;
        for (int s = 0; s < SlotCount; s++)
            if (first + s != was && slots[first + s] is { } k && IsPad(k) == IsPad(key)) return false;
        return true;
    }

    /// <summary>The action and slot that hold <paramref name="key"/>, if any.</summary>
    public bool Find(Key key, out InputAction action, out int slot)
    {
        int i = Array.IndexOf(slots, key);
        action = i >= 0 ? (InputAction)(i / SlotCount) : default;
        slot = i >= 0 ? i % SlotCount : -1;
        return i >= 0;
    }

    public void Reset()
    {
        Set(InputAction.Left, Key.Left, Key.A, Key.PadLeft);
        Set(InputAction.Right, Key.Right, Key.D, Key.PadRight);
        Set(InputAction.Up, Key.Up, Key.W, Key.PadUp);
        Set(InputAction.Down, Key.Down, Key.S, Key.PadDown);
        Set(InputAction.Pause, Key.P, null, Key.PadStart);
        Set(InputAction.Confirm, Key.Enter, Key.Space, Key.PadA);
        Set(InputAction.Back, Key.Backspace, null, Key.PadB);
        Rebuild();
    }

    public static Key? Default(InputAction a, int slot) => defaults.Get(a, slot);
    private static readonly KeyBindings defaults = new();

    public void CopyFrom(KeyBindings o)
    {
        Array.Copy(o.slots, slots, slots.Length);
        Rebuild();
    }

    public bool SameAs(KeyBindings o) => slots.AsSpan().SequenceEqual(o.slots);

    /// <summary>
    /// Sets every slot as given, without swapping (for a file being read); <see cref="Problem"/> then says
    /// whether the result can be used.
    /// </summary>
    public void SetRaw(InputAction a, int slot, Key? key)
    {
        slots[Index(a, slot)] = key;
        Rebuild();
    }

    /// <summary>Why these bindings cannot be played with (a key in two places, a key in the wrong slot, an action with no key), or null.</summary>
    public string? Problem()
    {
        for (int a = 0; a < ActionCount; a++)
        {
            bool any = HasFixedKey((InputAction)a);
            for (int s = 0; s < SlotCount; s++)
            {
                var k = slots[a * SlotCount + s];
                if (k is null) continue;
                any = true;
                if (!Fits(s, k.Value)) return $"{k} cannot be bound to {(InputAction)a}";
                int first = Array.IndexOf(slots, k);
                if (first != a * SlotCount + s) return $"{k} is bound to both {(InputAction)(first / SlotCount)} and {(InputAction)a}";
            }
            if (!any) return $"{(InputAction)a} has no key";
        }
        return null;
    }

    private void Set(InputAction a, Key? k0, Key? k1, Key? pad)
    {
        int i = (int)a * SlotCount;
        slots[i] = k0;
        slots[i + 1] = k1;
        slots[i + PadSlot] = pad;
    }

    private static int Index(InputAction a, int slot)
    {
        if ((uint)a >= ActionCount || (uint)slot >= SlotCount) throw new ArgumentOutOfRangeException(nameof(slot), $"no slot {slot} of {a}");
        return (int)a * SlotCount + slot;
    }

    private void Rebuild()
    {
        for (int a = 0; a < ActionCount; a++)
        {
            var m = HasFixedKey((InputAction)a) ? UInt128.One << (int)FixedKey : UInt128.Zero;
            for (int s = 0; s < SlotCount; s++)
                if (slots[a * SlotCount + s] is { } k) m |= UInt128.One << (int)k;
            masks[a] = m;
        }
    }
}
