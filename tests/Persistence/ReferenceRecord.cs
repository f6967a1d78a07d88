/*
 * Gives the save tests a second opinion on the file format, by way of the platform's
 * BinaryFormatter. From copies a game record into the serialisable classes here and Serialize
 * turns it into bytes; Deserialize and To go the other way. RecordBinder stands between the
 * formatter and the classes, setting the library name on writing and choosing the type on reading.
 */
#pragma warning disable CA1050 // the record's classes carry no namespace, as in the save file
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

/// <summary>The saved record as a plain serialisable class, for the reference serialiser.</summary>
[Serializable]
public sealed class GameData
{
    /// <summary>
    /// The formatter stores and finds members by field name, so renaming a field here changes the
    /// files written and breaks the reading of others.
    /// </summary>
    public LevelData?[]? levelData;
    public int highScore;
    public int scoreCount;
    public int livesCount;
    public bool playSound;
    public bool playMusic;
    public int startLevelNumber;
    public int startLevelScore;
    public int startLevelLives;
}

[Serializable]
public sealed class LevelData
{
    public int levelNumber;
    public bool isUnlocked;

    /// <summary>
    /// Used by From only; the formatter fills the fields without running a constructor.
    /// </summary>
    public LevelData(int levelNumber, bool isUnlocked)
    {
        this.levelNumber = levelNumber;
        this.isUnlocked = isUnlocked;
    }
}

namespace Delve.Tests.Persistence
{
    /// <summary>Maps the record's bare class names to the classes above, whatever library the file names.</summary>
    internal sealed class RecordBinder : SerializationBinder
    {
        private readonly string? library;

        /// <param name="library">Written as the library name; null keeps the test assembly's.</param>
        public RecordBinder(string? library = null) => this.library = library;

        /// <summary>
        /// The assembly name is ignored, so files from any library resolve. A type outside these
        /// three throws and the whole read fails. The global:: prefix is needed because a bare
        /// GameData would mean Delve.GameData here.
        /// </summary>
        public override Type BindToType(string assemblyName, string typeName) => typeName switch
        {
            "GameData" => typeof(global::GameData),
            "LevelData" => typeof(global::LevelData),
            "LevelData[]" => typeof(global::LevelData[]),
            _ => throw new SerializationException("unexpected type " + typeName),
        };

        /// <summary>
        /// A null name makes the formatter write the type's own, so the type name is kept in every
        /// case and the library only when none was given.
        /// </summary>
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = library;
            typeName = null;
        }
    }

    internal static class Reference
    {
        /// <summary>
        /// A binder passed in takes the place of the default one, and library then has no effect.
        /// </summary>
        public static byte[] Serialize(object graph, string? library = null, SerializationBinder? binder = null)
        {
#pragma warning disable SYSLIB0011
            var f = new BinaryFormatter { Binder = binder ?? new RecordBinder(library) };
            var ms = new MemoryStream();
            f.Serialize(ms, graph);
            return ms.ToArray();
        }

        public static global::GameData Deserialize(byte[] bytes)
        {
            // The library name matters only for writing, so none is given.
            var f = new BinaryFormatter { Binder = new RecordBinder() };
            return (global::GameData)f.Deserialize(new MemoryStream(bytes));
#pragma warning restore SYSLIB0011
        }

        /// <summary>
        /// Null slots stay null, which keeps each level at its index, and a null array stays null
        /// instead of becoming an empty one.
        /// </summary>
        public static global::GameData From(Delve.GameData d) => new()
        {
            levelData = d.levelData?.Select(e => e is null ? null : new global::LevelData(e.levelNumber, e.isUnlocked)).ToArray(),
            highScore = d.highScore,
            scoreCount = d.scoreCount,
            livesCount = d.livesCount,
            playSound = d.playSound,
            playMusic = d.playMusic,
            startLevelNumber = d.startLevelNumber,
            startLevelScore = d.startLevelScore,
            startLevelLives = d.startLevelLives,
        };

        /// <summary>
        /// Mirrors From member by member. A field added to one must be added to the other, or it
        /// comes back as its default.
        /// </summary>
        public static Delve.GameData To(global::GameData r) => new()
        {
            levelData = r.levelData?.Select(e => e is null ? null : new Delve.LevelData(e.levelNumber, e.isUnlocked)).ToArray(),
            highScore = r.highScore,
            scoreCount = r.scoreCount,
            livesCount = r.livesCount,
            playSound = r.playSound,
            playMusic = r.playMusic,
            startLevelNumber = r.startLevelNumber,
            startLevelScore = r.startLevelScore,
            startLevelLives = r.startLevelLives,
        };
    }
}
