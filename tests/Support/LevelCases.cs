namespace Delve.Tests;

/// <summary>Every level of the table, for the tests that go through them all.</summary>
public static class LevelCases
{
    public static TheoryData<int> All()
    {
        var d = new TheoryData<int>();
        foreach (var lv in LevelTable.Levels) d.Add(lv);
        return d;
    }
}
