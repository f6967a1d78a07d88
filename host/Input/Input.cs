using System.Numerics;

namespace Delve.Host;

/// <summary>The keys and buttons the game reads. Gamepad buttons and the left stick arrive as the Pad keys.</summary>
public enum Key
{
    Left, Right, Up, Down, W, A, S, D, Enter, Space, Escape, P, M, F11, Backspace,
    PadLeft, PadRight, PadUp, PadDown, PadA, PadB, PadStart,
    // the rest of the keyboard and the pad, so any action can be bound to them
    B, C, E, F, G, H, I, J, K, L, N, O, Q, R, T, U, V, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Tab, LeftShift, RightShift, LeftControl, RightControl,
    PadX, PadY, PadLeftShoulder, PadRightShoulder, PadSelect,
    // the punctuation a typed name takes
    Minus, Period, Apostrophe,
    // the mouse's other buttons, and its wheel turned up or down in this frame
    MouseRight, MouseMiddle, WheelUp, WheelDown,
}

/// <summary>Everything the player did in one frame; small and copyable, so it can be recorded and replayed.</summary>
public struct InputState : IEquatable<InputState>
{
    /// <summary>One bit a <see cref="Key"/>: more keys than a ulong holds.</summary>
    public UInt128 keys;
    public Vector2 pointer;
    public bool pointerPresent;
    public bool pointerDown;
    /// <summary>The window has lost the focus or is minimised (never so headless unless a script says it).</summary>
    public bool unfocused;

    public readonly bool Has(Key k) => (keys & (UInt128.One << (int)k)) != 0;
    public void Set(Key k, bool on)
    {
        if (on) keys |= UInt128.One << (int)k; else keys &= ~(UInt128.One << (int)k);
    }

    public readonly bool Equals(InputState o) => keys == o.keys && pointer == o.pointer && pointerPresent == o.pointerPresent && pointerDown == o.pointerDown && unfocused == o.unfocused;
    public override readonly bool Equals(object? obj) => obj is InputState s && Equals(s);
    public override readonly int GetHashCode() => HashCode.Combine(keys, pointer, pointerPresent, pointerDown, unfocused);
    public static bool operator ==(InputState a, InputState b) => a.Equals(b);
    public static bool operator !=(InputState a, InputState b) => !a.Equals(b);
}

/// <summary>Input as the game sees it in the current frame.</summary>
public sealed class Input
{
    private InputState current, previous;
    /// <summary>Keys that went down in this frame and were already acted on (a widget clicked or moved to by
    /// them): the rest of the frame does not see them go down, so one press is never two commands.</summary>
    private UInt128 taken;

    public InputState State => current;

    /// <summary>Which keys and buttons make each action; the menus, the panels and the steering all read them.</summary>
    public readonly KeyBindings Bindings = new();

    /// <summary>The window has the focus and is not minimised.</summary>
    public bool Focused => !current.unfocused;
    /// <summary>The focus went away in this frame.</summary>
    public bool FocusLost => current.unfocused && !previous.unfocused;

    /// <summary>Sets this frame's input; the runner calls it before each frame.</summary>
    public void SetState(in InputState s) => current = s;

    internal void EndFrame()
    {
        previous = current;
        taken = UInt128.Zero;
    }

    private UInt128 Down => current.keys & ~previous.keys & ~taken;

    /// <summary>The keys of <paramref name="mask"/> that went down in this frame have done their work: they read as
    /// not pressed until the next frame.</summary>
    public void Take(UInt128 mask) => taken |= mask;

    /// <summary>Takes <paramref name="before"/> as the input of the frame before the next one (a run taken up midway).</summary>
    public void ContinueFrom(in InputState before) => previous = current = before;

    public bool GetKey(Key k) => current.Has(k);
    public bool GetKeyDown(Key k) => (Down & (UInt128.One << (int)k)) != 0;
    public bool GetKeyUp(Key k) => !current.Has(k) && previous.Has(k);

    /// <summary>Any key bound to the action is held.</summary>
    public bool GetAction(InputAction a) => (current.keys & Bindings.Mask(a)) != 0;
    /// <summary>A key bound to the action went down in this frame.</summary>
    public bool GetActionDown(InputAction a) => (Down & Bindings.Mask(a)) != 0;

    /// <summary>The first key (in the order of <see cref="Key"/>) that went down in this frame.</summary>
    public bool AnyKeyDown(out Key key)
    {
        var down = Down;
        key = default;
        if (down == UInt128.Zero) return false;
        key = (Key)(int)UInt128.TrailingZeroCount(down);
        return true;
    }

    /// <summary>"Horizontal" (right positive) or "Vertical" (up positive): -1, 0 or 1 from the keys bound to the directions.</summary>
    public float GetAxisRaw(string axis)
    {
        switch (axis)
        {
            case "Horizontal":
                return (GetAction(InputAction.Right) ? 1 : 0) - (GetAction(InputAction.Left) ? 1 : 0);
            case "Vertical":
                return (GetAction(InputAction.Up) ? 1 : 0) - (GetAction(InputAction.Down) ? 1 : 0);
            default:
                return 0;
        }
    }

    /// <summary>Pointer (mouse or first touch) in virtual screen pixels.</summary>
    public Vector2 pointerPosition => current.pointer;
    public bool pointerPresent => current.pointerPresent;
    public bool PointerHeld => current.pointerDown;
    public bool PointerPressed => current.pointerDown && !previous.pointerDown;
    public bool PointerReleased => !current.pointerDown && previous.pointerDown;
}
