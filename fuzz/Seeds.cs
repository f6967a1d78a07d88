/*
 * Builds starting inputs for the fuzz readers by running the game's own writers on small hand-made
 * values, so the bytes begin in the shape each reader expects. Write works through the readers in
 * turn and stores each result as dir/reader/name through its local Put, which also applies the
 * optional reader filter. The recording goes around Put because InputRecorder is given a path to
 * write to, so that block repeats the filter and the folder creation. Settings take a detour
 * through SettingsBytes, which turns a file writer into a byte array.
 */
using System.Numerics;
using Delve.Host;

namespace Delve.Fuzz;

/// <summary>The seed corpora: a few files of each kind as the game itself writes them.</summary>
public static class Seeds
{
    /// <summary>
    /// With only null every reader gets its seeds. A name that matches no reader writes nothing and
    /// raises no error. Files already there under the same names are overwritten.
    /// </summary>
    public static void Write(string dir, string? only)
    {
        var log = new Log();
        void Put(string reader, string name, byte[] bytes)
        {
            // Arguments are evaluated before the call, so a filtered seed is still built and
            // serialised; only the folder and file are skipped.
            if (only is not null && only != reader) return;
            var folder = Path.Combine(dir, reader);
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, name), bytes);
        }

        // the save: a first run's record, and one well into the road with a resume point
        var fresh = new GameData { highScore = 100, startLevelLives = 3, playSound = true, playMusic = true, levelData = new LevelData?[PersistenceScene.MaxLevels + 1] };
        // Levels count from 1, so slot 0 stays null and the array is one longer than MaxLevels.
        // Only level 1 is passed true.
        for (int i = 1; i < fresh.levelData.Length; i++) fresh.levelData[i] = new LevelData(i, i == 1);
        Put("save", "fresh.dat", SaveFormat.Write(fresh));
        var played = new GameData { highScore = 4210, startLevelNumber = 7, startLevelScore = 3000, startLevelLives = 2, playSound = false, playMusic = true, levelData = new LevelData?[8] };
        // Eight slots give levels 1 to 7, so the test holds for each of them, in step with
        // startLevelNumber 7.
        for (int i = 1; i < played.levelData.Length; i++) played.levelData[i] = new LevelData(i, i <= 7);
        Put("save", "played.dat", SaveFormat.Write(played));

        // the settings as the game writes them: the defaults, and every value changed
        Put("settings", "defaults.json", SettingsBytes(new Settings(), log));
        var changed = new Settings { musicVolume = 3, effectsVolume = 0, fullscreen = true, windowScale = 4, gameSpeed = 70, extraLifePerLevel = true };
        changed.controls.Bind(InputAction.Up, 0, Key.I);
        Put("settings", "changed.json", SettingsBytes(changed, log));

        // the high scores
        var table = new ScoreTable();
        table.Add(new ScoreEntry("KIM", 2450, 9, "2026-12-20"));
        table.Add(new ScoreEntry("ZED", 99999, PersistenceScene.MaxLevels, "2027-01-01", assisted: true));
        // The barest entry: no initials, level 0 and an empty date.
        table.Add(new ScoreEntry(ScoreTable.NoInitials, 100, 0, ""));
        Put("scores", "table.json", table.ToBytes("KIM"));
        Put("scores", "empty.json", new ScoreTable().ToBytes(null));

        // the custom levels' best scores
        Put("custom-scores", "scores.txt", CustomScores.ToBytes(new Dictionary<string, int>
        {
            ["mine.level"] = 1200,
            [CustomLevels.SamplePrefix + "gatehouse.level"] = 40,
        }));

        // the sample levels, and a level the editor starts
        foreach (var (name, text) in CustomLevels.Samples()) Put("level", name, System.Text.Encoding.UTF8.GetBytes(text));
        Put("level", "new.level", System.Text.Encoding.UTF8.GetBytes(new LevelFile().Write()));

        // a recording as --record writes it
        if (only is null or "input")
        {
            var folder = Path.Combine(dir, "input");
            Directory.CreateDirectory(folder);
            using var rec = new InputRecorder(Path.Combine(folder, "recording.txt"), 42, "Level1", TextWriter.Null, 1f, ["autoplay"]);
            // This state is carried from frame to frame and never reset, so each change lasts:
            // Right is held from frame 3 to 12, Up from 6, and the pointer is down from 8.
            var s = default(InputState);
            for (long f = 1; f <= 12; f++)
            {
                if (f == 3) s.Set(Key.Right, true);
                if (f == 6) { s.Set(Key.Up, true); s.pointerPresent = true; s.pointer = new Vector2(120.5f, 80f); }
                if (f == 8) s.pointerDown = true;
                if (f == 10) s.unfocused = true;
                rec.Frame(f, 1f / 60f, s);
            }
        }
    }

    private static byte[] SettingsBytes(Settings s, Log log)
    {
        // The GUID gives each call its own file, so runs side by side do not collide. The finally
        // block removes it even when writing or reading throws.
        var file = Path.Combine(Path.GetTempPath(), "delve-fuzz-seed-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            JsonFile.Write(file, w => SettingsFile.Write(w, s), log);
            return File.ReadAllBytes(file);
        }
        finally { File.Delete(file); }
    }
}
