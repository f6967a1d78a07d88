namespace Delve.Host;

/// <summary>
/// A recipe for scene objects: it holds the designer's values and builds a fresh, independent object
/// (components, children, settings) each time it is cloned.
/// </summary>
public sealed class Template
{
    public readonly string name;
    internal readonly Action<GameObject> build;

    public Template(string name, Action<GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    public override string ToString() => name;
}
