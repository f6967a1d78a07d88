/*
 * Builds the bytes of a binary save file one record at a time, so that tests decide what each
 * record holds. The building calls append to one shared stream through one writer and return the
 * same object, so the order of calls is the order of records in the file, and nothing checks that
 * order. A usual file is the header, the library, a class header followed at once by its member
 * values, then the arrays those values refer to by id, and the end marker.
 */
using System.Text;

namespace Delve.Tests.Persistence;

/// <summary>Writes MS-NRBF records by hand, for files no serialiser would make.</summary>
internal sealed class Payload
{
    /// <summary>
    /// These are bytes by need: Class writes an extra as a type code only if it is a boxed byte, so
    /// an int constant there would be skipped without a sound.
    /// </summary>
    public const byte Primitive = 0, String = 1, Object = 2, ClassType = 4, ObjectArray = 5, PrimitiveArray = 7;
    public const byte Boolean = 1, Int32 = 8, Int64 = 9;

    private readonly MemoryStream ms = new();
    private readonly BinaryWriter w;

    /// <summary>
    /// BinaryWriter puts a string's byte length before it in 7-bit groups, which is the form the
    /// format wants for its names.
    /// </summary>
    public Payload() => w = new BinaryWriter(ms, new UTF8Encoding(false));

    public byte[] Bytes
    {
        get
        {
            // ToArray copies, so an array taken here stays as it is if more records are added
            // later.
            w.Flush();
            return ms.ToArray();
        }
    }

    /// <summary>
    /// The root must be the id of the object to be returned; the default 1 is the id GameDataClass
    /// gives its record.
    /// </summary>
    public Payload Header(int root = 1)
    {
        w.Write((byte)0); w.Write(root); w.Write(-1); w.Write(1); w.Write(0);
        return this;
    }

    /// <summary>
    /// Class and LevelArray write library id 2 as a fixed number, so another id here leaves their
    /// references without a library.
    /// </summary>
    public Payload Library(int id = 2, string name = "Old, Version=0.9.0.0")
    {
        w.Write((byte)12); w.Write(id); w.Write(name);
        return this;
    }

    /// <summary>A class with its member types; each member is (name, binary type, extra): extra is a primitive code, a class name (library 2) or null.</summary>
    public Payload Class(int id, string name, params (string name, byte type, object? extra)[] members)
    {
        // The format wants the names first, then the type bytes, then the extras, hence three
        // passes. Int32 highScore gives its name in the first, 0 in the second and 8 in the third.
        w.Write((byte)5); w.Write(id); w.Write(name); w.Write(members.Length);
        foreach (var m in members) w.Write(m.name);
        foreach (var m in members) w.Write(m.type);
        foreach (var m in members)
        {
            if (m.extra is byte code) w.Write(code);
            else if (m.extra is string cls) { w.Write(cls); w.Write(2); }
        }
        w.Write(2);
        return this;
    }

    /// <summary>The record's own class header, members in the order given.</summary>
    public Payload GameDataClass(params string[] order)
    {
        // Picking by name lets a test reorder, drop or repeat members; an unknown name throws. The
        // values written next must follow the same order.
        var all = new Dictionary<string, (string, byte, object?)>
        {
            ["levelData"] = ("levelData", ClassType, "LevelData[]"),
            ["highScore"] = ("highScore", Primitive, Int32),
            ["scoreCount"] = ("scoreCount", Primitive, Int32),
            ["livesCount"] = ("livesCount", Primitive, Int32),
            ["playSound"] = ("playSound", Primitive, Boolean),
            ["playMusic"] = ("playMusic", Primitive, Boolean),
            ["startLevelNumber"] = ("startLevelNumber", Primitive, Int32),
            ["startLevelScore"] = ("startLevelScore", Primitive, Int32),
            ["startLevelLives"] = ("startLevelLives", Primitive, Int32),
        };
        return Class(1, "GameData", order.Select(n => all[n]).ToArray());
    }

    public static readonly string[] Members =
        { "levelData", "highScore", "scoreCount", "livesCount", "playSound", "playMusic", "startLevelNumber", "startLevelScore", "startLevelLives" };

    /// <summary>The eight values after levelData, in their usual order.</summary>
    public Payload Numbers(int highScore = 10) => I32(highScore).I32(0).I32(0).Bool(true).Bool(true).I32(0).I32(0).I32(3);

    /// <summary>
    /// Only the array's header is written: the caller appends the elements, and length is not
    /// checked against them.
    /// </summary>
    public Payload LevelArray(int id, int length)
    {
        w.Write((byte)7); w.Write(id); w.Write((byte)0); w.Write(1); w.Write(length); w.Write(ClassType); w.Write("LevelData"); w.Write(2);
        return this;
    }

    public Payload ObjectArrayOf(int id, int length)
    {
        w.Write((byte)16); w.Write(id); w.Write(length);
        return this;
    }

    /// <summary>
    /// The values follow bare, four bytes each, because primitive elements carry no record marker.
    /// </summary>
    public Payload Int32Array(int id, params int[] values)
    {
        w.Write((byte)15); w.Write(id); w.Write(values.Length); w.Write(Int32);
        foreach (var v in values) w.Write(v);
        return this;
    }

    public Payload LevelEntry(int id, int number, bool unlocked) =>
        Class(id, "LevelData", ("levelNumber", Primitive, Int32), ("isUnlocked", Primitive, Boolean)).I32(number).Bool(unlocked);

    public Payload I32(int v) { w.Write(v); return this; }
    public Payload I64(long v) { w.Write(v); return this; }
    public Payload Bool(bool v) { w.Write(v); return this; }
    public Payload Raw(params byte[] b) { w.Write(b); return this; }
    public Payload Text(int id, string s) { w.Write((byte)6); w.Write(id); w.Write(s); return this; }
    /// <summary>
    /// The id may belong to a record that comes later in the file.
    /// </summary>
    public Payload Ref(int id) { w.Write((byte)9); w.Write(id); return this; }
    public Payload Null() { w.Write((byte)10); return this; }
    public Payload Nulls(int count) { w.Write((byte)14); w.Write(count); return this; }
    public Payload End() { w.Write((byte)11); return this; }
}
