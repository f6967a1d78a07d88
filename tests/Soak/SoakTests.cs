/*
 * Tests the soak from both sides: whole runs must end cleanly, and the checker must notice faults
 * planted on purpose. The fault test builds Level20 itself, steps it to a state that Check
 * accepts, plants one fault and then alternates Check and Step until a message appears. Both
 * theories depend on Delve.Soak, the first through its static Run and the second through an
 * instance watching the test's own engine.
 */
using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Soak;

/// <summary>A short soak: minutes of simulated play through the flows with the invariants checked every frame.</summary>
public class SoakTests
{
    [Theory]
    [InlineData(11, null)]
    [InlineData(12, null)]
    [InlineData(13, "Level11")]
    [InlineData(14, "Level20")]
    public void ShortSoakKeepsEveryInvariant(int seed, string? firstScene)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int status = Delve.Soak.Run(0.1, seed, o, e, firstScene);
        Assert.True(status == 0, e.ToString() + o);
        Assert.Contains("0 exceptions", o.ToString());
    }

    /// <summary>
    /// The first string must match a case label in the switch below, or nothing is planted; the
    /// second is a fragment of the message Check must return.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "a jewel goes uncounted", "jewels taken and" },
        { "a jewel is counted twice", "jewels taken and" },
        { "Digger2 above the surface", "outside the grid" },
        { "a worm resting on dirt", "on dirt at" },
        { "a placed enemy stands still", "has stood in the cell" },
        { "an enemy appears beside the digger", "cells from the digger" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachInvariantCatchesTheFaultItGuards(string fault, string message)
    {
        var dir = Path.Combine(Path.GetTempPath(), "delve-soak-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var e = new Engine(5) { DataPath = DataDirectory.Prepare(dir, out _) };
            new GameSetup().Setup(e);
            e.Scenes.LoadSceneNow("Level20");
            var soak = new Delve.Soak(e, 5, TextWriter.Null);
            var gc = e.FindObjectOfType<GameControl>()!;
            gc.spawnEnemies = false;
            gc.isPlayerImmune = true;
            // 150 steps of 1/60 s make 2.5 simulated seconds. Check must be clean afterwards, so
            // that a later message can be put down to the planted fault.
            for (int i = 0; i < 150; i++) e.Step(1 / 60f);
            Assert.True(gc.isActive);
            Assert.Null(soak.Check());

            var tm = e.FindObjectOfType<TileManager>()!;
            var cast = e.FindObjectOfType<PlacedCast>()!;
            var digger2 = cast.placed.Select(o => o!.GetComponent<EnemyDigger2>()).First(d => d != null)!;
            switch (fault)
            {
                case "a jewel goes uncounted":
                    var (r, c) = Cells(tm).First(rc => tm.TagAt(rc.r, rc.c) == "Jewel");
                    var at = tm.CellPosition(r, c);
                    tm.FillActiveTileWithExcavationAnim(new Vector2(at.X, at.Y), Vector2.Zero);
                    break;
                case "a jewel is counted twice":
                    gc.collectables++;
                    break;
                case "Digger2 above the surface":
                    // The coroutines are stopped before the move so that none of them carries the
                    // digger off the planted position.
                    digger2.isAlive = false;
                    digger2.StopAllCoroutines();
                    digger2.transform.position = new Vector3(9, 6, 0);
                    break;
                case "a worm resting on dirt":
                    var worm = e.FindObjectOfType<Worm>()!;
                    worm.isAlive = false;
                    worm.StopAllCoroutines();
                    var (dr, dc) = Cells(tm).First(rc => tm.TagAt(rc.r, rc.c) == "Dirt");
                    worm.segments[0].transform.position = tm.CellPosition(dr, dc);
                    break;
                case "a placed enemy stands still":
                    digger2.isAlive = false;
                    digger2.StopAllCoroutines();
                    break;
                case "an enemy appears beside the digger":
                    var digger = e.FindObjectOfType<Delve.Player>()!;
                    // The offset (2, -2) puts the jumper about 2.83 units from the digger.
                    e.Instantiate(EnemyScene.Jumper, digger.transform.position + new Vector3(2f, -2f, 0f), Vector3.Zero);
                    break;
            }
            string? broken = null;
            // Allows up to 4200 steps, or 70 simulated seconds, for faults that only show with
            // time. Checking before stepping lets a fault be seen before the engine changes the
            // state.
            for (int i = 0; i < 60 * 70 && broken is null; i++)
            {
                broken = soak.Check();
                if (broken is null) e.Step(1 / 60f);
            }
            Assert.NotNull(broken);
            Assert.Contains(message, broken);
        }
        finally
        {
            // The engine is declared inside the try, so it is disposed before its data folder is
            // deleted.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Yields the cells row by row without the outermost rows and columns: 10 rows give r from 1 to
    /// 8. First therefore picks the match with the lowest row, then the lowest column.
    /// </summary>
    private static IEnumerable<(int r, int c)> Cells(TileManager tm)
        => Enumerable.Range(1, tm.NumRows - 2).SelectMany(r => Enumerable.Range(1, tm.NumCols - 2).Select(c => (r, c)));
}
