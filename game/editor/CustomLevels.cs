using System.Runtime.CompilerServices;
using Delve.Host;

namespace Delve;

/// <summary>A level played off the road (a custom level): where it leads back to and its own best score.</summary>
public interface IOffRoadRun
{
    /// <summary>The level number it plays as: the row of the difficulty table its enemies keep to.</summary>
    int Level { get; }
    int Best { get; }
    string HomeScene { get; }
    /// <summary>Records a finished run's score (a cleared level or a game over); true when it is a new best.</summary>
    bool Record(int score, bool cleared);
}

/// <summary>
/// One level file as the custom levels screen shows it: its level, or why it cannot be played, with what the editor
/// can open of it to mend (<paramref name="mendable"/>: a file that reads as a level but cannot be played yet).
/// </summary>
public sealed record LevelEntry(string key, string path, bool sample, LevelFile? level, string? fault, LevelFile? mendable = null)
{
    public string FileName => Path.GetFileName(path);
}

/// <summary>
/// The players' own levels: the files in the data folder's "levels" folder and the samples that ship with the
/// game, their best scores (in a file of their own, never the save), the scene that plays one, and what one run
/// of the game remembers between scenes (the level being played, the level being edited).
/// </summary>
public static partial class CustomLevels
{
    public const string PlayScene = "CustomLevel";
    public const string ListScene = "CustomLevels";
    public const string FolderName = "levels";
    /// <summary>A level file is a few hundred bytes; anything much larger is not one.</summary>
    public const int MaxFileBytes = 64 * 1024;
    public const string SamplePrefix = "sample:";

    /// <summary>What a run of the game carries from scene to scene.</summary>
    public sealed class Session
    {
        /// <summary>The level the play scene builds, and where its best score is kept.</summary>
        public LevelFile? play;
        public string playKey = "";
        /// <summary>Where the play scene's panels lead back to: the list, the editor or the main menu.</summary>
        public string home = ListScene;
        public int cleared;
        /// <summary>The page the custom levels screen shows.</summary>
        public int listPage;
        public LevelEditor.Document? editing;
        /// <summary>What the custom levels screen says when it is built next (what was just done to a file).</summary>
        public string? listStatus;
        /// <summary>The level deleted last: where it waits in the bin and where it came from.</summary>
        public (string trash, string from)? trashed;
    }

    private static readonly ConditionalWeakTable<Engine, Session> sessions = new();

    public static Session Of(Engine e) => sessions.GetValue(e, _ => new Session());

    public static void Register(Engine e)
    {
        e.Scenes.Register(PlayScene, BuildPlay);
        e.Scenes.Register(ListScene, CustomLevelsScreen.Build);
        e.Scenes.Register(LevelEditor.SceneName, LevelEditor.Build);
    }
}
