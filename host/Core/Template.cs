namespace Delve.Host;

/// <summary>
/// A recipe for scene objects: it holds the designer's values and builds a fresh, independent object
/// (components, children, settings) each time it is cloned.
/// </summary>
public sealed class Template
{
    public readonly string name;
    internal readonly Action<GameObject> build;

    /// <summary>
    /// Destroyed clones are kept and handed out again as fresh ones. Only for objects nobody holds on to after
    /// destroying them (the grid's tiles and effects); saves the garbage of cell-by-cell changes.
    /// </summary>
    public bool pooled { get; init; }

    public Template(string name, Action<GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    public override string ToString() => name;
}
