/*
 * Builds the damaged and foreign files that reading a save must refuse, each under a name that
 * says what is wrong with it. Corpus maps the name to a function that makes the bytes, and Names
 * hands the same keys to theories, which look the function up again. Some entries cut a valid save
 * short, while others use Payload to assemble a file record by record, so that it can be right up
 * to one chosen mistake. DataCtrlTests writes each of them as game.dat and expects it to be set
 * aside and a new save started.
 */
namespace Delve.Tests.Persistence;

/// <summary>Files a save must never be mistaken for: cut short, garbage, other shapes, deep or huge.</summary>
internal static class HostileFiles
{
    /// <summary>
    /// Built from the dictionary's keys, so a new entry in Corpus becomes a new case without
    /// further changes. Passing the name and not the bytes keeps the test's title readable.
    /// </summary>
    public static TheoryData<string> Names => new(Corpus.Keys);

    /// <summary>
    /// The sound starting point for the entries that cut a save short. Each call writes a new
    /// array.
    /// </summary>
    private static byte[] Valid() => SaveFormat.Write(SaveFormatTests.NewSave(19));

    /// <summary>
    /// Depth 3 gives arrays with the ids 3, 4 and 5, each the only element of the one before, and a
    /// null in the last. A reader that calls itself for each level could run out of stack at a
    /// large depth, and a stack overflow cannot be caught in .NET.
    /// </summary>
    private static byte[] Deep(int depth)
    {
        // levelData holds an array that holds an array ... depth times over
        var p = new Payload().Header().Library()
            .Class(1, "GameData", ("levelData", Payload.Object, null), ("highScore", Payload.Primitive, Payload.Int32),
                ("scoreCount", Payload.Primitive, Payload.Int32), ("livesCount", Payload.Primitive, Payload.Int32),
                ("playSound", Payload.Primitive, Payload.Boolean), ("playMusic", Payload.Primitive, Payload.Boolean),
                ("startLevelNumber", Payload.Primitive, Payload.Int32), ("startLevelScore", Payload.Primitive, Payload.Int32),
                ("startLevelLives", Payload.Primitive, Payload.Int32))
            .Ref(3).Numbers();
        for (int i = 0; i < depth; i++) p.ObjectArrayOf(3 + i, 1);
        return p.Null().End().Bytes;
    }

    /// <summary>
    /// Nests through class members instead of array elements, so it reaches a different path in a
    /// reader. The ids run 1, 3, 4 and so on, which keeps them distinct.
    /// </summary>
    private static byte[] DeepObjects(int depth)
    {
        var p = new Payload().Header().Library();
        // each object's only member is the next object, written in place
        for (int i = 0; i < depth; i++) p.Class(i == 0 ? 1 : 2 + i, "GameData", ("levelData", Payload.Object, null));
        return p.Null().End().Bytes;
    }

    /// <summary>
    /// Everything up to the class description is correct here. The caller goes on with the values
    /// in member order: first the reference for levelData, then the numbers, then the array that
    /// the reference points to.
    /// </summary>
    private static Payload Prefix() => new Payload().Header().Library().GameDataClass(Payload.Members);

    /// <summary>
    /// The entries are functions, so the large nested files are built only when asked for. Several
    /// entries set a count against its contents: one array claims int.MaxValue slots and supplies
    /// none, one declares 20 and is followed by a far longer run of nulls, and one is consistent
    /// but a single slot over SaveFormat.MaxLevelSlots. Others break references: array 3 contains
    /// itself, or levelData points to object 9, which is never written.
    /// </summary>
    public static readonly Dictionary<string, Func<byte[]>> Corpus = new()
    {
        ["empty"] = () => [],
        ["text"] = () => "highScore=9999\n"u8.ToArray(),
        ["header only"] = () => new Payload().Header().Bytes,
        ["end marker missing"] = () => Valid()[..^1],
        ["cut in half"] = () => Valid()[..(Valid().Length / 2)],
        ["garbage after the header"] = () =>
        {
            // The fixed seed repeats the same bytes on each call, so a failure can be reproduced.
            var rng = new Random(3);
            var tail = new byte[200];
            rng.NextBytes(tail);
            // The header is valid, so a check of the header alone would let this file through and
            // the records after it have to be refused.
            return new Payload().Header().Raw(tail).Bytes;
        },
        ["a list"] = () => Reference.Serialize(new List<int> { 1, 2, 3 }),
        ["a string"] = () => Reference.Serialize("GameData"),
        ["another class"] = () => new Payload().Header().Library()
            .Class(1, "System.Diagnostics.ProcessStartInfo", ("fileName", Payload.Primitive, Payload.Int32)).I32(0).End().Bytes,
        ["highScore as int64"] = () => new Payload().Header().Library()
            .Class(1, "GameData", ("levelData", Payload.ClassType, "LevelData[]"), ("highScore", Payload.Primitive, Payload.Int64),
                ("scoreCount", Payload.Primitive, Payload.Int32), ("livesCount", Payload.Primitive, Payload.Int32),
                ("playSound", Payload.Primitive, Payload.Boolean), ("playMusic", Payload.Primitive, Payload.Boolean),
                ("startLevelNumber", Payload.Primitive, Payload.Int32), ("startLevelScore", Payload.Primitive, Payload.Int32),
                ("startLevelLives", Payload.Primitive, Payload.Int32))
            .Null().I64(10).I32(0).I32(0).Bool(true).Bool(true).I32(0).I32(0).I32(3).End().Bytes,
        ["playSound as string"] = () => new Payload().Header().Library()
            .Class(1, "GameData", ("levelData", Payload.ClassType, "LevelData[]"), ("highScore", Payload.Primitive, Payload.Int32),
                ("scoreCount", Payload.Primitive, Payload.Int32), ("livesCount", Payload.Primitive, Payload.Int32),
                ("playSound", Payload.String, null), ("playMusic", Payload.Primitive, Payload.Boolean),
                ("startLevelNumber", Payload.Primitive, Payload.Int32), ("startLevelScore", Payload.Primitive, Payload.Int32),
                ("startLevelLives", Payload.Primitive, Payload.Int32))
            .Null().I32(10).I32(0).I32(0).Text(3, "yes").Bool(true).I32(0).I32(0).I32(3).End().Bytes,
        ["members out of order"] = () => new Payload().Header().Library()
            .GameDataClass("highScore", "levelData", "scoreCount", "livesCount", "playSound", "playMusic", "startLevelNumber", "startLevelScore", "startLevelLives")
            .I32(10).Null().I32(0).I32(0).Bool(true).Bool(true).I32(0).I32(0).I32(3).End().Bytes,
        ["a member missing"] = () => new Payload().Header().Library()
            .GameDataClass(Payload.Members[..^1]).Null().I32(10).I32(0).I32(0).Bool(true).Bool(true).I32(0).I32(0).End().Bytes,
        ["levelData of integers"] = () => new Payload().Header().Library()
            .Class(1, "GameData", ("levelData", Payload.PrimitiveArray, Payload.Int32), ("highScore", Payload.Primitive, Payload.Int32),
                ("scoreCount", Payload.Primitive, Payload.Int32), ("livesCount", Payload.Primitive, Payload.Int32),
                ("playSound", Payload.Primitive, Payload.Boolean), ("playMusic", Payload.Primitive, Payload.Boolean),
                ("startLevelNumber", Payload.Primitive, Payload.Int32), ("startLevelScore", Payload.Primitive, Payload.Int32),
                ("startLevelLives", Payload.Primitive, Payload.Int32))
            .Ref(3).Numbers().Int32Array(3, 0, 1, 1).End().Bytes,
        ["an entry with a text number"] = () => Prefix().Ref(3).Numbers()
            .LevelArray(3, 2).Null().Ref(4)
            .Class(4, "LevelData", ("levelNumber", Payload.String, null), ("isUnlocked", Payload.Primitive, Payload.Boolean)).Text(5, "1").Bool(true)
            .End().Bytes,
        ["an entry of another class"] = () => Prefix().Ref(3).Numbers()
            .LevelArray(3, 2).Null().Ref(4)
            .Class(4, "Other", ("levelNumber", Payload.Primitive, Payload.Int32), ("isUnlocked", Payload.Primitive, Payload.Boolean)).I32(1).Bool(true)
            .End().Bytes,
        ["an array that holds itself"] = () => Prefix().Ref(3).Numbers().LevelArray(3, 2).Null().Ref(3).End().Bytes,
        ["a reference to nothing"] = () => Prefix().Ref(9).Numbers().End().Bytes,
        ["a huge array length"] = () => Prefix().Ref(3).Numbers().LevelArray(3, int.MaxValue).End().Bytes,
        ["more empty slots than the array holds"] = () => Prefix().Ref(3).Numbers().LevelArray(3, 20).Nulls(int.MaxValue).End().Bytes,
        ["too many slots"] = () => Prefix().Ref(3).Numbers().LevelArray(3, SaveFormat.MaxLevelSlots + 1).Nulls(SaveFormat.MaxLevelSlots + 1).End().Bytes,
        ["a huge name length"] = () => new Payload().Header().Library().Raw(5, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x07, (byte)'G').Bytes,
        ["deeply nested arrays"] = () => Deep(20000),
        ["deeply nested objects"] = () => DeepObjects(20000),
    };
}
