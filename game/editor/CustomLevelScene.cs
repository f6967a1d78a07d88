using Delve.Host;
using static Delve.TextColours;

namespace Delve;

/// <summary>The scene that plays a custom level: a road level's scene built from the file, with its own way back.</summary>
public static partial class CustomLevels
{
    // ------------------------------------------------------------------ playing one

    /// <summary>Plays <paramref name="level"/> next, its best score kept under <paramref name="key"/>; its panels
    /// lead back to <paramref name="home"/>.</summary>
    public static void Play(Engine e, LevelFile level, string key, string home)
    {
        var s = Of(e);
        s.play = level;
        s.playKey = key;
        s.home = home;
        s.cleared = 0;
        e.Scenes.LoadScene(PlayScene);
    }

    private sealed class Run(Engine engine, Session session) : IOffRoadRun
    {
        // read once: the game-over panel asks every frame
        private int? best;

        public int Level => session.play?.difficulty ?? 0;
        public int Best => best ??= CustomScores.Best(engine, session.playKey);
        public string HomeScene => session.home;
        public bool Record(int score, bool cleared)
        {
            if (cleared) session.cleared++;
            bool better = score > Best;
            // held in memory even when it cannot be written, so it is not tried again and again
            if (better) best = score;
            return better && CustomScores.Record(engine, session.playKey, score);
        }
    }

    private static void BuildPlay(Engine e)
    {
        var s = Of(e);
        if (s.play is null)
        {
            // nothing chosen (a scene name typed on the command line): the list to choose from
            CustomLevelsScreen.Build(e);
            return;
        }
        var file = s.play;
        e.Build(() =>
        {
            LevelScenes.Build(e, file.Settings(), file.Definition);
            var gc = e.FindObjectOfType<GameControl>();
            if (gc != null)
            {
                gc.offRoad = new Run(e, s);
                gc.maxLives = file.lives;
                ReplaceCompletePanel(e, gc, file);
                ReplaceIntro(e, gc, file);
                NameInHud(e, gc, file);
                // the selection frame is drawn last in its canvas, over the new panels' buttons too
                var canvas = gc.ui.introPanel != null ? gc.ui.introPanel.transform.parent?.gameObject : null;
                if (canvas is not null)
                {
                    foreach (var child in canvas.Children)
                        if (child.name == "Cursor") e.Destroy(child);
                    Widgets.Cursor(e, canvas);
                }
                // the top ten are runs of the road: a custom level's game over keeps only its own best
                if (gc.ui.gameOverPanel != null && gc.ui.gameOverPanel.GetComponent<GameOverScores>() is { } table) table.enabled = false;
                // the panels lead back to the list or the editor, not to the main menu
                foreach (var panel in new[] { gc.ui.pausePanel, gc.ui.gameOverPanel })
                    if (panel != null) Relabel(panel, "MenuButton", "BACK");
            }
            var gm = e.FindObjectOfType<GameMaster>();
            if (gm != null) gm.pace = file.pace;
            PlaceCast(e, file);
        });
    }

    /// <summary>The hand-placed cast at its cells, placed afresh on every build of the grid as a road level's is.
    /// One placed in dirt digs its lair there (or at the nearest plain dirt, should a jewel or rock lie on it).</summary>
    public static void PlaceCast(Engine e, LevelFile file)
    {
        if (file.cast.Count == 0) return;
        var placed = e.CreateObject("PlacedCast").AddComponent<PlacedCast>();
        foreach (var c in file.cast)
        {
            var template = EnemyKinds.Of(c.kind).template();
            placed.placements.Add(new Placement(template, c.row, c.col, InDirt: LevelFile.IsDirt(file.layout[c.row][c.col])));
        }
    }

    /// <summary>The level's name where a road level shows its number.</summary>
    private static void ReplaceIntro(Engine e, GameControl gc, LevelFile file)
    {
        var old = gc.ui.introPanel;
        var canvas = old != null ? old.transform.parent?.gameObject : null;
        if (canvas is null) return;
        e.Destroy(old);
        const int w = 160, h = 52;
        float cx = (LevelScenes.GridLeft + LevelScenes.GridRight) / 2f, cy = (LevelScenes.GridTop + LevelScenes.GridBottom) / 2f;
        var box = Widgets.Box(e, canvas, "IntroPanel", cx - w / 2f, cy - h / 2f, w, h);
        Widgets.Label(e, box, CustomLevelsScreen.Fit(file.name.ToUpperInvariant(), 24), 0, 12, w, Gold);
        Widgets.Label(e, box, "GET READY!", 0, 34, w, Light);
        box.SetActive(false);
        gc.ui.introPanel = box;
    }

    /// <summary>The HUD's level box names the level instead of giving it a road level's number.</summary>
    private static void NameInHud(Engine e, GameControl gc, LevelFile file)
    {
        if (e.FindByName("LevelBox") is not { } box) return;
        foreach (var digit in new[] { gc.ui.highLevelImage, gc.ui.lowLevelImage })
            if (digit != null) digit.gameObject.SetActive(false);
        foreach (var child in box.Children)
            if (child.GetComponent<UIText>() is { text: "LEVEL" } heading) heading.text = "CUSTOM";
        var lines = CustomLevelsScreen.Wrap(file.name.ToUpperInvariant(), 10, 2);
        float top = lines.Count == 1 ? 19 : 15;
        for (int i = 0; i < lines.Count; i++) Widgets.Label(e, box, lines[i], 0, top + i * 9, 64, Light);
    }

    private static void Relabel(GameObject root, string button, string label)
    {
        foreach (var child in root.Children)
        {
            if (child.name == button && child.Children.Count > 0 && child.Children[0].GetComponent<UIText>() is { } t) t.text = label;
            Relabel(child, button, label);
        }
    }

    /// <summary>The custom level's part of the state dump; null outside one.</summary>
    public static object? Dump(Engine e)
    {
        if (e.Scenes.ActiveScene != PlayScene) return null;
        var s = Of(e);
        if (s.play is null) return null;
        return new Dictionary<string, object?>
        {
            ["name"] = s.play.name,
            ["key"] = s.playKey,
            ["cleared"] = s.cleared,
            ["best"] = CustomScores.Best(e, s.playKey),
        };
    }
}
