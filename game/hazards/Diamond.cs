using Delve.Host;

namespace Delve;

/// <summary>Marks a grid jewel and carries what it is worth; the pickers read it on contact.</summary>
public sealed class Diamond : Behaviour, IPoolable
{
    public int scoreCount;

    void IPoolable.Reset(Component recipe) => scoreCount = ((Diamond)recipe).scoreCount;
}
