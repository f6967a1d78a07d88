namespace Delve.Tests.Persistence;

/// <summary>
/// The save file byte for byte. Saves already on players' disks are in exactly this form: a change here is a
/// change of the file format, and every earlier file must still read.
/// </summary>
public sealed class SaveGoldenTests
{
    private const string Header = "00" + "01000000" + "FFFFFFFF" + "01000000" + "00000000";
    private const string Library = "0C" + "02000000" + "05" + "44656C7665"; // "Delve"

    /// <summary>The GameData class record: its name, its nine member names, their kinds, the library.</summary>
    private const string GameDataClass =
        "05" + "01000000" + "08" + "47616D6544617461" + "09000000"
        + "09" + "6C6576656C44617461"                  // levelData
        + "09" + "6869676853636F7265"                 // highScore
        + "0A" + "73636F7265436F756E74"               // scoreCount
        + "0A" + "6C69766573436F756E74"               // livesCount
        + "09" + "706C6179536F756E64"                 // playSound
        + "09" + "706C61794D75736963"                 // playMusic
        + "10" + "73746172744C6576656C4E756D626572"   // startLevelNumber
        + "0F" + "73746172744C6576656C53636F7265"     // startLevelScore
        + "0F" + "73746172744C6576656C4C69766573"     // startLevelLives
        + "04" + "00" + "00" + "00" + "00" + "00" + "00" + "00" + "00"
        + "0B" + "4C6576656C446174615B5D" + "02000000" // LevelData[] of the library
        + "08" + "08" + "08" + "01" + "01" + "08" + "08" + "08"
        + "02000000";

    /// <summary>The LevelData class record of the first entry, numbered <paramref name="id"/>.</summary>
    private static string LevelDataClass(string id) =>
        "05" + id + "09" + "4C6576656C44617461" + "02000000"
        + "0B" + "6C6576656C4E756D626572" + "0A" + "6973556E6C6F636B6564"
        + "00" + "00" + "08" + "01" + "02000000";

    private static string ArrayOf(string length) => "07" + "03000000" + "00" + "01000000" + length + "04" + "09" + "4C6576656C44617461" + "02000000";

    private const string End = "0B";

    public static TheoryData<string, Func<GameData>, string> Goldens => new()
    {
        {
            "every member, empty slots alone and in a pair",
            () => new GameData
            {
                levelData = [null, new(1, true), null, null, new(3, false), new(4, true)],
                highScore = 9876, scoreCount = -1, livesCount = 2, playSound = false, playMusic = true,
                startLevelNumber = 5, startLevelScore = 120, startLevelLives = 3,
            },
            Header + Library + GameDataClass
            + "09" + "03000000" + "94260000" + "FFFFFFFF" + "02000000" + "00" + "01" + "05000000" + "78000000" + "03000000"
            + ArrayOf("06000000")
            + "0A" + "09" + "04000000" + "0D" + "02" + "09" + "05000000" + "09" + "06000000"
            + LevelDataClass("04000000") + "01000000" + "01"
            + "01" + "05000000" + "04000000" + "03000000" + "00"
            + "01" + "06000000" + "04000000" + "04000000" + "01"
            + End
        },
        {
            "no slots at all",
            () => new GameData { highScore = 42 },
            Header + Library + GameDataClass
            + "0A" + "2A000000" + "00000000" + "00000000" + "00" + "00" + "00000000" + "00000000" + "00000000"
            + End
        },
        {
            "an empty array",
            () => new GameData { levelData = [], livesCount = 1 },
            Header + Library + GameDataClass
            + "09" + "03000000" + "00000000" + "00000000" + "01000000" + "00" + "00" + "00000000" + "00000000" + "00000000"
            + ArrayOf("00000000")
            + End
        },
        { "255 empty slots in a row", () => Trailing(255), Runs(255, "0D" + "FF") },
        { "256 empty slots in a row", () => Trailing(256), Runs(256, "0E" + "00010000") },
        { "299 empty slots in a row", () => Trailing(299), Runs(299, "0E" + "2B010000") },
    };

    /// <summary>So many empty slots, then one unlocked level of that number.</summary>
    private static GameData Trailing(int empty)
    {
        var slots = new LevelData?[empty + 1];
        slots[empty] = new LevelData(empty, true);
        return new GameData { levelData = slots, highScore = 1 };
    }

    /// <summary>A 32-bit number as the file holds it, least significant byte first.</summary>
    private static string Int(int v)
    {
        var b = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b, v);
        return Convert.ToHexString(b);
    }

    private static string Runs(int empty, string nulls) =>
        Header + Library + GameDataClass
        + "09" + "03000000" + "01000000" + "00000000" + "00000000" + "00" + "00" + "00000000" + "00000000" + "00000000"
        + ArrayOf(Int(empty + 1))
        + nulls + "09" + "04000000"
        + LevelDataClass("04000000") + Int(empty) + "01"
        + End;

    [Theory]
    [MemberData(nameof(Goldens))]
    public void TheSaveIsWrittenByteForByteAsEarlierBuildsWroteIt(string what, Func<GameData> record, string golden)
    {
        var d = record();
        Assert.True(golden == Convert.ToHexString(SaveFormat.Write(d)), what);
        Assert.Equal(SaveFormatTests.Show(d), SaveFormatTests.Show(SaveFormat.Read(Convert.FromHexString(golden))));
    }
}
