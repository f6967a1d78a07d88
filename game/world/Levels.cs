namespace Delve;

/// <summary>
/// A level definition made from a row of the level table, or from a level file: the rows in which its layout
/// differs from the base layout, and the number of the level whose pace it keeps.
/// </summary>
public sealed class TableLevel : Level
{
    public readonly int number;
    private readonly (int row, string layout)[] rows;

    public TableLevel(int number, (int row, string layout)[]? rows)
    {
        this.number = number;
        this.rows = rows ?? Array.Empty<(int, string)>();
    }

    /// <summary>A definition whose 14 rows are all given.</summary>
    public static TableLevel FromLayout(int number, IReadOnlyList<string> layout)
    {
        var rows = new (int, string)[layout.Count];
        for (int r = 0; r < rows.Length; r++) rows[r] = (r, layout[r]);
        return new TableLevel(number, rows);
    }

    protected override (int row, string layout)[] Changes => rows;

    /// <summary>The 14 layout strings, row 0 first.</summary>
    public string[] Layout()
    {
        var layout = (string[])BaseLayout.Clone();
        foreach (var (r, s) in rows) layout[r] = s;
        return layout;
    }
}
