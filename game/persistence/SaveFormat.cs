using System.Formats.Nrbf;
using System.Text;

namespace Delve;

/// <summary>A save file that is not the record we write, with a short reason for the log.</summary>
public sealed class SaveFormatException : Exception
{
    public SaveFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The save record as an MS-NRBF object graph: the <c>GameData</c> object, its <c>levelData</c> array and the
/// <c>LevelData</c> entries. The writer emits exactly these records; the reader accepts exactly this shape and
/// never creates a type the file names, so a foreign or tampered file can only ever be rejected.
/// </summary>
public static class SaveFormat
{
    public const string GameDataName = "GameData";
    public const string LevelDataName = "LevelData";

    /// <summary>Written beside the class names. Readers ignore it, so renaming the assembly never orphans a save.</summary>
    public const string LibraryName = "Delve";

    /// <summary>Far beyond any real save (about a kilobyte); a bigger file is read no further than this.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Far beyond any level road; a larger array is not a save of ours.</summary>
    public const int MaxLevelSlots = 4096;

    internal static readonly string[] GameDataMembers =
    {
        "levelData", "highScore", "scoreCount", "livesCount", "playSound", "playMusic",
        "startLevelNumber", "startLevelScore", "startLevelLives",
    };

    internal static readonly string[] LevelDataMembers = { "levelNumber", "isUnlocked" };

    // record kinds and type codes of the format
    private const byte SerializedStreamHeader = 0, ClassWithId = 1, ClassWithMembersAndTypes = 5, BinaryArray = 7,
        MemberReference = 9, ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12, ObjectNullMultiple256 = 13,
        ObjectNullMultiple = 14;
    private const byte TypePrimitive = 0, TypeClass = 4;
    private const byte PrimitiveBoolean = 1, PrimitiveInt32 = 8;
    private const byte ArraySingle = 0;

    private const int RootId = 1, LibraryId = 2, ArrayId = 3;

    // ------------------------------------------------------------------ writing

    public static byte[] Write(GameData data)
    {
        var ms = new MemoryStream(1024);
        using (var w = new BinaryWriter(ms, new UTF8Encoding(false), leaveOpen: true)) Write(w, data);
        return ms.ToArray();
    }

    private static void Write(BinaryWriter w, GameData d)
    {
        w.Write(SerializedStreamHeader);
        w.Write(RootId);
        w.Write(-1); // no header object
        w.Write(1);  // major version
        w.Write(0);  // minor version

        w.Write(BinaryLibrary);
        w.Write(LibraryId);
        w.Write(LibraryName);

        w.Write(ClassWithMembersAndTypes);
        w.Write(RootId);
        w.Write(GameDataName);
        w.Write(GameDataMembers.Length);
        foreach (var m in GameDataMembers) w.Write(m);
        w.Write(TypeClass);
        for (int i = 1; i < GameDataMembers.Length; i++) w.Write(TypePrimitive);
        w.Write(LevelDataName + "[]");
        w.Write(LibraryId);
        w.Write(PrimitiveInt32); // highScore
        w.Write(PrimitiveInt32); // scoreCount
        w.Write(PrimitiveInt32); // livesCount
        w.Write(PrimitiveBoolean); // playSound
        w.Write(PrimitiveBoolean); // playMusic
        w.Write(PrimitiveInt32); // startLevelNumber
        w.Write(PrimitiveInt32); // startLevelScore
        w.Write(PrimitiveInt32); // startLevelLives
        w.Write(LibraryId);

        var slots = d.levelData;
        if (slots is null) w.Write(ObjectNull);
        else
        {
            w.Write(MemberReference);
            w.Write(ArrayId);
        }
        w.Write(d.highScore);
        w.Write(d.scoreCount);
        w.Write(d.livesCount);
        w.Write(d.playSound);
        w.Write(d.playMusic);
        w.Write(d.startLevelNumber);
        w.Write(d.startLevelScore);
        w.Write(d.startLevelLives);

        if (slots is not null)
        {
            w.Write(BinaryArray);
            w.Write(ArrayId);
            w.Write(ArraySingle);
            w.Write(1); // rank
            w.Write(slots.Length);
            w.Write(TypeClass);
            w.Write(LevelDataName);
            w.Write(LibraryId);

            // entries are references to objects that follow the array, numbered in slot order
            int nextId = ArrayId + 1;
            int nulls = 0;
            foreach (var e in slots)
            {
                if (e is null) { nulls++; continue; }
                WriteNulls(w, nulls);
                nulls = 0;
                w.Write(MemberReference);
                w.Write(nextId++);
            }
            WriteNulls(w, nulls);

            int id = ArrayId + 1, metadataId = 0;
            foreach (var e in slots)
            {
                if (e is null) continue;
                if (metadataId == 0)
                {
                    metadataId = id;
                    w.Write(ClassWithMembersAndTypes);
                    w.Write(id);
                    w.Write(LevelDataName);
                    w.Write(LevelDataMembers.Length);
                    foreach (var m in LevelDataMembers) w.Write(m);
                    w.Write(TypePrimitive);
                    w.Write(TypePrimitive);
                    w.Write(PrimitiveInt32);
                    w.Write(PrimitiveBoolean);
                    w.Write(LibraryId);
                }
                else
                {
                    w.Write(ClassWithId);
                    w.Write(id);
                    w.Write(metadataId);
                }
                w.Write(e.levelNumber);
                w.Write(e.isUnlocked);
                id++;
            }
        }

        w.Write(MessageEnd);
    }

    private static void WriteNulls(BinaryWriter w, int count)
    {
        if (count == 0) return;
        if (count == 1) w.Write(ObjectNull);
        else if (count < 256)
        {
            w.Write(ObjectNullMultiple256);
            w.Write((byte)count);
        }
        else
        {
            w.Write(ObjectNullMultiple);
            w.Write(count);
        }
    }

    // ------------------------------------------------------------------ reading

    /// <summary>
    /// Reads the record from the start of <paramref name="bytes"/>; whatever follows its end is ignored.
    /// Throws <see cref="SaveFormatException"/> for anything that is not exactly our record.
    /// </summary>
    public static GameData Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length == 0) throw new SaveFormatException("the file is empty");
        if (bytes.Length > MaxFileBytes) bytes = bytes[..MaxFileBytes];
        try
        {
            using var ms = new MemoryStream(bytes.ToArray(), writable: false);
            if (!NrbfDecoder.StartsWithPayloadHeader(ms)) throw new SaveFormatException("not a saved record");
            var root = NrbfDecoder.Decode(ms, leaveOpen: true);
            return ReadGameData(root);
        }
        catch (SaveFormatException) { throw; }
        catch (Exception e)
        {
            // the decoder's own complaint: truncated, malformed, a kind of record we do not accept, ...
            throw new SaveFormatException(e.GetType().Name + ": " + e.Message, e);
        }
    }

    private static GameData ReadGameData(SerializationRecord root)
    {
        if (root is not ClassRecord c || !IsNamed(c, GameDataName))
            throw new SaveFormatException("the record is " + Describe(root) + ", not " + GameDataName);
        ExpectMembers(c, GameDataMembers);

        var d = new GameData
        {
            highScore = c.GetInt32("highScore"),
            scoreCount = c.GetInt32("scoreCount"),
            livesCount = c.GetInt32("livesCount"),
            playSound = c.GetBoolean("playSound"),
            playMusic = c.GetBoolean("playMusic"),
            startLevelNumber = c.GetInt32("startLevelNumber"),
            startLevelScore = c.GetInt32("startLevelScore"),
            startLevelLives = c.GetInt32("startLevelLives"),
        };

        var raw = c.GetSerializationRecord("levelData");
        if (raw is null) return d;
        if (raw is not SZArrayRecord<SerializationRecord> arr || !arr.TypeName.IsSZArray
            || arr.TypeName.GetElementType().FullName != LevelDataName)
            throw new SaveFormatException("levelData is " + Describe(raw) + ", not an array of " + LevelDataName);
        if (arr.Length > MaxLevelSlots)
            throw new SaveFormatException("levelData has " + arr.Length + " slots");

        var items = arr.GetArray(allowNulls: true);
        var slots = new LevelData?[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item is null) continue;
            if (item is not ClassRecord e || !IsNamed(e, LevelDataName))
                throw new SaveFormatException("levelData[" + i + "] is " + Describe(item) + ", not " + LevelDataName);
            ExpectMembers(e, LevelDataMembers);
            slots[i] = new LevelData(e.GetInt32("levelNumber"), e.GetBoolean("isUnlocked"));
        }
        d.levelData = slots;
        return d;
    }

    /// <summary>Compares the bare class name; the library written beside it is of no account.</summary>
    private static bool IsNamed(ClassRecord c, string name) => c.TypeName.FullName == name;

    private static void ExpectMembers(ClassRecord c, string[] expected)
    {
        int i = 0;
        foreach (var name in c.MemberNames)
        {
            if (i >= expected.Length || name != expected[i])
                throw new SaveFormatException(c.TypeName.FullName + " has the member " + name + " where "
                    + (i < expected.Length ? expected[i] : "none") + " belongs");
            i++;
        }
        if (i != expected.Length)
            throw new SaveFormatException(c.TypeName.FullName + " lacks the member " + expected[i]);
    }

    private static string Describe(SerializationRecord r) => r switch
    {
        ClassRecord c => "a " + c.TypeName.FullName,
        ArrayRecord a => "an array " + a.TypeName.FullName,
        _ => "a " + r.RecordType,
    };
}
