namespace Delve;

/// <summary>The grid for the state dump: one string per row from the surface down, one character per cell.</summary>
public static class WorldGridDump
{
    public static string[] DumpGrid(TileManager tm)
    {
        int rows = tm.IsLoaded ? tm.NumRows : Level.LayoutRows;
        int cols = tm.IsLoaded ? tm.NumCols : Level.LayoutCols;
        var result = new string[rows];
        var line = new char[cols];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++) line[c] = Letter(tm.TagAt(r, c));
            result[r] = new string(line);
        }
        return result;
    }

    public static char Letter(string tag) => tag switch
    {
        TileTags.Dirt => 'D',
        TileTags.Empty => 'E',
        TileTags.Jewel => 'J',
        TileTags.Rock => 'R',
        TileTags.Brick => 'B',
        TileTags.Door => 'O',
        _ => '.',
    };
}
