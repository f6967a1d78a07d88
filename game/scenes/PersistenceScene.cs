using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>The save object every scene stands up; only the first one of a run stays.</summary>
public static class PersistenceScene
{
    /// <summary>
    /// One past the road's last level: levels 1 to MaxLevels - 1 make up the road, as the level table lists them;
    /// finishing the last loads the closing scene.
    /// </summary>
    public static readonly int MaxLevels = LevelTable.RoadLength + 1;

    /// <summary>The scene the last level of the road leads to.</summary>
    public const string FinaleScene = LevelTable.FinaleScene;

    public static readonly Template DataCtrl = new("DataCtrl", go =>
    {
        var dc = go.AddComponent<Delve.DataCtrl>();
        go.AddComponent<ScoreBook>();
        dc.maxLevels = MaxLevels;
        // the controller's own default; the life icons show three
        dc.maxLives = 3;
        // a modest first mark to beat: a good run through the first level or two
        dc.defaultHighScore = 100;
        go.AddComponent<SettingsCtrl>();
    });

    /// <summary>Call first in a scene's builder, so the sound object finds the save record at its creation.</summary>
    public static void AddTo(Engine e) => e.Instantiate(DataCtrl, Vector3.Zero, Vector3.Zero);
}
