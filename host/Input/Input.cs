using System.Numerics;

namespace Delve.Host;

/// <summary>The keys and buttons the game reads. Gamepad buttons and the left stick arrive as the Pad keys.</summary>
public enum Key
{
    Left, Right, Up, Down, W, A, S, D, Enter, Space, Escape, P, M, F11, Backspace,
    PadLeft, PadRight, PadUp, PadDown, PadA, PadB, PadStart,
}

/// <summary>Everything the player did in one frame; small and copyable, so it can be recorded and replayed.</summary>
public struct InputState : IEquatable<InputState>
{
    public ulong keys;
    public Vector2 pointer;
    public bool pointerPresent;
    public bool pointerDown;

    public readonly bool Has(Key k) => (keys & (1UL << (int)k)) != 0;
    public void Set(Key k, bool on)
    {
        if (on) keys |= 1UL << (int)k; else keys &= ~(1UL << (int)k);
    }

    public readonly bool Equals(InputState o) => keys == o.keys && pointer == o.pointer && pointerPresent == o.pointerPresent && pointerDown == o.pointerDown;
    public override readonly bool Equals(object? obj) => obj is InputState s && Equals(s);
    public override readonly int GetHashCode() => HashCode.Combine(keys, pointer, pointerPresent, pointerDown);
    public static bool operator ==(InputState a, InputState b) => a.Equals(b);
    public static bool operator !=(InputState a, InputState b) => !a.Equals(b);
}

/// <summary>Input as the game sees it in the current frame.</summary>
public sealed class Input
{
    private InputState current, previous;

    public InputState State => current;

    /// <summary>Sets this frame's input; the runner calls it before each frame.</summary>
    public void SetState(in InputState s) => current = s;

    internal void EndFrame() => previous = current;

    public bool GetKey(Key k) => current.Has(k);
    public bool GetKeyDown(Key k) => current.Has(k) && !previous.Has(k);
    public bool GetKeyUp(Key k) => !current.Has(k) && previous.Has(k);

    /// <summary>"Horizontal" (right positive) or "Vertical" (up positive): -1, 0 or 1 from arrows, WASD and the d-pad.</summary>
    public float GetAxisRaw(string axis)
    {
        switch (axis)
        {
            case "Horizontal":
                return (Any(Key.Right, Key.D, Key.PadRight) ? 1 : 0) - (Any(Key.Left, Key.A, Key.PadLeft) ? 1 : 0);
            case "Vertical":
                return (Any(Key.Up, Key.W, Key.PadUp) ? 1 : 0) - (Any(Key.Down, Key.S, Key.PadDown) ? 1 : 0);
            default:
                return 0;
        }
    }

    private bool Any(Key a, Key b, Key c) => current.Has(a) || current.Has(b) || current.Has(c);

    /// <summary>Pointer (mouse or first touch) in virtual screen pixels.</summary>
    public Vector2 pointerPosition => current.pointer;
    public bool pointerPresent => current.pointerPresent;
    public bool PointerHeld => current.pointerDown;
    public bool PointerPressed => current.pointerDown && !previous.pointerDown;
    public bool PointerReleased => !current.pointerDown && previous.pointerDown;
}
