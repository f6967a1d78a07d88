/*
 * Checks SaveFormat against its own output, a reference serialiser, and bytes put together by
 * hand. The sample records are factories keyed by name, so a theory passes only the name and
 * builds its GameData inside the test. Records are compared through Show, which turns a whole
 * record into one JSON string. Input other than a plain record is covered too: bytes after the
 * record must not change the result, and the HostileFiles corpus must raise SaveFormatException.
 * NewSave and Show also serve the fuzz and golden tests.
 */
using System.Text.Json;

namespace Delve.Tests.Persistence;

public sealed class SaveFormatTests
{
    /// <summary>Records that exercise every member, empty slots, long runs of them, and the missing or empty array.</summary>
    public static TheoryData<string> Records => new(SampleRecords.Keys);

    /// <summary>
    /// The values are functions because GameData is mutable: every call gives a test its own
    /// object.
    /// </summary>
    internal static readonly Dictionary<string, Func<GameData>> SampleRecords = new()
    {
        ["new save"] = () => NewSave(19),
        ["every member set"] = () => new GameData
        {
            levelData = [null, new(1, true), new(2, true), null, new(4, false), new(-7, true)],
            highScore = 9876,
            scoreCount = -1,
            livesCount = int.MaxValue,
            playSound = false,
            playMusic = true,
            startLevelNumber = 5,
            startLevelScore = 120,
            startLevelLives = 2,
        },
        ["extremes"] = () => new GameData
        {
            levelData = [new(int.MinValue, false)],
            highScore = int.MinValue,
            scoreCount = int.MaxValue,
            playSound = true,
            playMusic = false,
            startLevelLives = -3,
        },
        ["long runs of empty slots"] = () =>
        {
            // With only slots 1 and 300 filled, the empty runs are 1, 298 (slots 2 to 299) and 399
            // long, and the last reaches the end of the array with no entry behind it.
            var slots = new LevelData?[700];
            slots[1] = new(1, true);
            slots[300] = new(300, false);
            return new GameData { levelData = slots, highScore = 1 };
        },
        ["only empty slots"] = () => new GameData { levelData = new LevelData?[3], startLevelNumber = 2 },
        ["as many slots as a save may hold"] = () =>
        {
            // The limit is inclusive: an array of exactly MaxLevelSlots must still write and read.
            var slots = new LevelData?[SaveFormat.MaxLevelSlots];
            slots[^1] = new(SaveFormat.MaxLevelSlots - 1, true);
            return new GameData { levelData = slots };
        },
        ["no array"] = () => new GameData { highScore = 42, playSound = true },
        ["empty array"] = () => new GameData { levelData = [], livesCount = 1 },
    };

    internal static GameData NewSave(int maxLevels)
    {
        var d = new GameData { highScore = 100, startLevelLives = 3, playSound = true, playMusic = true, levelData = new LevelData?[maxLevels + 1] };
        // Starting at 1 leaves slot 0 null, so level n sits at index n: 19 levels need 20 slots.
        // Only level 1 starts unlocked.
        for (int i = 1; i <= maxLevels; i++) d.levelData[i] = new LevelData(i, i == 1);
        return d;
    }

    /// <summary>Every member and every slot, as one comparable string.</summary>
    internal static string Show(GameData d) => JsonSerializer.Serialize(DataCtrl.Describe(d));

    [Theory]
    [MemberData(nameof(Records))]
    public void EveryMemberSurvivesTheRoundTrip(string name)
    {
        var d = SampleRecords[name]();
        Assert.Equal(Show(d), Show(SaveFormat.Read(SaveFormat.Write(d))));
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void TheReferenceSerialiserReadsOurFiles(string name)
    {
        var d = SampleRecords[name]();
        var theirs = Reference.Deserialize(SaveFormat.Write(d));
        Assert.Equal(Show(d), Show(Reference.To(theirs)));
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void WeReadTheReferenceSerialisersFiles(string name)
    {
        var d = SampleRecords[name]();
        // once with the test assembly's own library name, once with another: the name is of no account
        foreach (var library in new[] { null, "SomeEarlierBuild, Version=0.3.0.0, Culture=neutral, PublicKeyToken=null" })
        {
            var bytes = Reference.Serialize(Reference.From(d), library);
            Assert.Equal(Show(d), Show(SaveFormat.Read(bytes)));
        }
    }

    /// <summary>
    /// The second record is valid by itself, so a reader that ran on into it could return a high
    /// score of 5 instead of 9876.
    /// </summary>
    public static TheoryData<string, byte[]> Trailers => new()
    {
        { "zeros", new byte[64] },
        { "text", "left over from a longer save"u8.ToArray() },
        { "a second whole record", SaveFormat.Write(new GameData { highScore = 5, levelData = [null, new(1, false)] }) },
        { "one stray end marker", [11] },
    };

    [Theory]
    [MemberData(nameof(Trailers))]
    public void BytesAfterTheRecordAreIgnored(string what, byte[] trailer)
    {
        _ = what;
        var d = SampleRecords["every member set"]();
        var bytes = SaveFormat.Write(d).Concat(trailer).ToArray();
        Assert.Equal(Show(d), Show(SaveFormat.Read(bytes)));
    }

    [Fact]
    public void AHandWrittenFileOfAnEarlierBuildReads()
    {
        // entries written inline in the array rather than after it, under another library name
        var bytes = new Payload().Header().Library(name: "Game")
            .GameDataClass(Payload.Members).Ref(3).Numbers(highScore: 777)
            .LevelArray(3, 3).Null().LevelEntry(4, 1, true).LevelEntry(5, 2, true)
            .End().Bytes;
        // One null and two entries fill the three slots, so level 2 lands at index 2.
        var d = SaveFormat.Read(bytes);
        Assert.Equal(777, d.highScore);
        Assert.Null(d.levelData![0]);
        Assert.True(d.levelData[2]!.isUnlocked);
        Assert.Equal(2, d.levelData[2]!.levelNumber);
    }

    [Theory]
    [MemberData(nameof(HostileFiles.Names), MemberType = typeof(HostileFiles))]
    public void AnythingButTheRecordIsRejectedAsUnreadable(string name)
    {
        // The bytes are built outside the lambda, so an exception while building them can't pass
        // for a rejection. Assert.Throws wants this exact type, so an index or memory error from
        // the reader fails the test.
        var bytes = HostileFiles.Corpus[name]();
        Assert.Throws<SaveFormatException>(() => SaveFormat.Read(bytes));
    }
}
