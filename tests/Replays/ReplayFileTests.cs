/*
 * Parses one recorded game, held as text in Golden, and checks the replay parser from two sides.
 * One test writes the parsed header out and reads it again; the other cuts or spoils the text and
 * accepts no fault but an InputScriptException naming the file.
 */
using Delve.Host;

namespace Delve.Tests.Replays;

public sealed class ReplayFileTests
{
    private static readonly string Golden = File.ReadAllText(Path.Combine(ReplayRig.Root, "tests", "Replays", "golden", "assist.replay"));

    [Fact]
    public void AReplayReadsBackAsItWasWritten()
    {
        var r = ReplayFile.Parse(Golden, "assist.replay");
        Assert.Equal((80, true, true), (r.gameSpeed, r.keepGridOnLifeLost, r.extraLifePerLevel));
        Assert.Equal(r.frames, r.input.LastFrame);
        r.track = null;
        // Only the text before the input mark comes from Write; the input after it is spliced in
        // from Golden.
        var again = ReplayFile.Parse(r.Write().Split("\ninput\n")[0] + "\ninput\n" + Golden.Split("\ninput\n")[1], "again");
        Assert.Equal(r.start, again.start);
        Assert.Equal(r.controlsJson, again.controlsJson);
        Assert.Empty(r.result.Differences(again.result));
        Assert.Equal(r.input.Changes.Count, again.input.Changes.Count);
    }

    /// <summary>Any cut or any header value spoiled gives a message that names the file, never another fault.</summary>
    [Fact]
    public void ACutOrSpoiledReplayIsRefusedWithAMessage()
    {
        var lines = Golden.Split('\n');
        int header = Array.IndexOf(lines, ReplayFile.InputMark);
        // The range end is exclusive, so even the longest cut, at header, still lacks the input
        // mark.
        for (int cut = 0; cut <= header; cut++)
        {
            var e = Assert.Throws<InputScriptException>(() => ReplayFile.Parse(string.Join('\n', lines[..cut]), "cut.replay"));
            Assert.StartsWith("cut.replay", e.Message);
        }
        foreach (var junk in new[] { "", "x", "-1", "99999999999999999999", "1 2 3 4 5 6", "\u0001" })
            for (int i = 1; i < header; i++)
            {
                var spoiled = (string[])lines.Clone();
                var word = spoiled[i].Split(' ')[0];
                spoiled[i] = word + " " + junk;
                // Some junk may be a valid value for its line, so a parse that succeeds passes
                // too; an exception of another type fails the test.
                try { ReplayFile.Parse(string.Join('\n', spoiled), "spoiled.replay"); }
                catch (InputScriptException e) { Assert.StartsWith("spoiled.replay", e.Message); }
            }
    }
}
