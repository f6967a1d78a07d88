using System.Numerics;
using Delve.Tests.Player;

namespace Delve.Tests.World;

/// <summary>The grid's movement rules, as the digger and the enemies live them: each case on a real field.</summary>
public class GridRulesTests
{
    // the cells around (6, 10) that are open, by name; every other cell is dirt
    public static TheoryData<string, bool> FallCases => new()
    {
        { "below", false },                          // a shaft closed on both sides holds it
        { "below left", false },                     // open beside, but nothing diagonally below
        { "below left downLeft", true },
        { "below right downLeft", true },            // any side with any diagonal
        { "left right downLeft downRight", false },  // closed below
        { "below left right downLeft downRight", true },
    };

    private static readonly Dictionary<string, (int dr, int dc)> Offsets = new()
    {
        ["below"] = (1, 0), ["left"] = (0, -1), ["right"] = (0, 1), ["downLeft"] = (1, -1), ["downRight"] = (1, 1),
        ["upLeft"] = (-1, -1), ["upRight"] = (-1, 1),
    };

    private static PlayField Field(string open, int row = 6, int col = 10)
    {
        var f = new PlayField();
        f.Open(row, col);
        foreach (var name in open.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            f.Open(row + Offsets[name].dr, col + Offsets[name].dc);
        f.Step();
        return f;
    }

    [Theory]
    [MemberData(nameof(FallCases))]
    public void TheDiggerAndTheEnemiesFallByOneRule(string open, bool falls)
    {
        using var f = Field(open);
        var cell = new RowCol(6, 10);
        Assert.Equal(falls, GridRules.Falls(Neighbours.Around(f.tiles, cell)));

        // an enemy standing there reads the same rule
        var digger2 = f.e.Instantiate(CastScene.enemyDigger2, PlayField.Cell(6, 10), Vector3.Zero).GetComponent<EnemyDigger2>()!;
        f.e.Step(0f);
        digger2.isAlive = false;
        Assert.Equal(falls, digger2.FallHoldsAt(PlayField.Cell(6, 10).X, PlayField.Cell(6, 10).Y));
        f.e.Destroy(digger2.gameObject);
        f.Step();

        // and the digger put there drops, or stays
        f.AddPlayer(6, 10);
        f.Step(30);
        Assert.Equal(falls, f.PlayerAt.Y < PlayField.Cell(6, 10).Y);
    }

    public static TheoryData<string, int, bool> ClimbCases => new()
    {
        { "left upLeft", 6, true },   // open space beside and diagonally above: turned back
        { "right upRight", 6, true },
        { "left", 6, false },         // nothing open above: the climb digs on
        { "upLeft upRight", 6, false },
        { "left upLeft", 1, false },  // from the first row it reaches the surface
    };

    [Theory]
    [MemberData(nameof(ClimbCases))]
    public void AClimbIntoOpenSpaceIsTurnedBackByOneRule(string open, int row, bool fails)
    {
        using var f = Field(open, row);
        Assert.Equal(fails, GridRules.ClimbFails(row, Neighbours.Around(f.tiles, new RowCol(row, 10))));

        var p = f.AddPlayer(row, 10);
        f.Step();
        p.MobileMoveUp();
        f.Step(3);
        Assert.Equal(fails, p.stepIsClimb);
        p.MobileStop();
        f.StepUntilIdle();
        Assert.Equal(fails ? PlayField.Cell(row, 10) : PlayField.Cell(row - 1, 10), f.PlayerAt);
    }
}
