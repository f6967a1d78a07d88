using System.Diagnostics.CodeAnalysis;

namespace Delve.Host;

/// <summary>
/// Base of everything the engine owns. A destroyed object compares equal to null and is false,
/// so a reference held past destruction reads as "none". Use <c>x != null</c> or <c>if (x)</c>,
/// never <c>x is null</c> or <c>?.</c>, which bypass this.
/// </summary>
public abstract class HostObject
{
    private static int nextId;
    internal bool destroyed;

    public int InstanceId { get; private set; } = Interlocked.Increment(ref nextId);

    /// <summary>A revived pooled object is a new object to everyone: contacts, hashes and tests.</summary>
    internal void RenewId() => InstanceId = Interlocked.Increment(ref nextId);

    internal object ShallowCopy() => MemberwiseClone();

    public bool IsDestroyed => destroyed;

    public static bool Alive([NotNullWhen(true)] HostObject? o) => o is not null && !o.destroyed;

    public static implicit operator bool(HostObject? o) => Alive(o);

    public static bool operator ==(HostObject? a, HostObject? b)
    {
        bool aa = Alive(a), bb = Alive(b);
        if (!aa || !bb) return aa == bb;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(HostObject? a, HostObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is HostObject h ? this == h : obj is null && !Alive(this);

    public override int GetHashCode() => InstanceId;
}
