using Delve.Host;
using static Delve.TextColours;

namespace Delve;

/// <summary>The "HowToPlay" scene: the digger, jewels and banking, rocks and doors, each enemy with its picture, the controls.</summary>
public static class HowToPlayScene
{
    public const string SceneName = "HowToPlay";

    /// <summary>
    /// Centred sideways, as (480 - 332) / 2 = 74, with the lower edge at 30 + 236 = 266.
    /// </summary>
    public const float BoxX = 74, BoxY = 30, BoxW = 332, BoxH = 236;
    public const float RowsTop = 28, RowStep = 22;

    /// <summary>The player's side: a picture and two short lines each.</summary>
    private static readonly (string sprite, string line1, string line2)[] Rules =
    {
        ("player-idle_0", "YOU DIG A TUNNEL", "SIMPLY BY MOVING"),
        ("world-jewel1", "JEWELS SCORE AS YOU", "PICK THEM UP"),
        ("world-grass_0", "BACK ON THE SURFACE", "THEY BANK: LEVEL BONUS"),
        ("player-death_2", "LOSE A LIFE AND WHAT", "YOU CARRY IS LOST"),
        ("world-rock", "ROCKS FALL INTO THE", "TUNNELS BELOW THEM"),
        ("door-single-closing_3", "DOORS SLAM SHUT ON", "THEIR OWN TIMERS"),
        ("world-jewel3", "TAKE EVERY JEWEL TO", "CLEAR THE STAGE"),
    };

    /// <summary>Every enemy with a line of its own in the kinds' table: a picture and one line (on two rows).</summary>
    private static readonly (string sprite, string line1, string line2)[] Enemies = EnemyKinds.All
        .Where(k => k.howTo is not null).Select(k => (k.picture, k.howTo!.Value.line1, k.howTo.Value.line2)).ToArray();

    public static void Register(Engine e) => e.Scenes.Register(SceneName, Build);

    public static void Build(Engine e)
    {
        e.Build(() =>
        {
            MenuScenes.AddCommon(e, 0f);
            MenuScenes.AddBackToMainMenu(e);
            var canvas = Widgets.Canvas(e, "HowToPlayCanvas", 5);
            var how = canvas.AddComponent<HowToPlay>();
            var box = Widgets.Box(e, canvas, "HowToPlayBox", BoxX, BoxY, BoxW, BoxH);
            Widgets.Label(e, box, "HOW TO PLAY", 0, 7, BoxW, Gold, scale: 2);

            // The second column starts at 332 / 2 + 4 = 170. Both tables hold seven entries, and
            // only the length of Rules places the controls, so a longer Enemies table would run
            // into them.
            Column(e, box, Rules, 8);
            Column(e, box, Enemies, BoxW / 2 + 4);

            // room for five lines of controls, as the rules' two-line rows are spaced, above the box's bottom edge
            float cy = RowsTop + Rules.Length * RowStep;
            // Seven rows put this heading at 28 + 7 * 22 = 182. The lines follow from 191 in steps
            // of 9, the fifth at 227 in a box 236 high, so another rule, 22 pixels more, would
            // push the last ones out.
            Widgets.Label(e, box, "CONTROLS", 0, cy, BoxW, Gold);
            (how.lineColour, how.hintColour, how.lineWidth) = (Light, Dim, (int)BoxW - 12);
            for (int i = 0; i < how.controlLines.Length; i++)
                how.controlLines[i] = Widgets.Label(e, box, "", 0, cy + 9 + i * 9, BoxW, Light);

            how.backButton = Widgets.Button(e, canvas, "BackButton", "BACK", 4, 244, how.ShowMainMenu).button;
            how.playButton = Widgets.Button(e, canvas, "PlayButton", "PLAY", 412, 244, how.Play).button.gameObject;
            // Starts hidden, leaving BACK as the one button on show until PLAY is activated.
            how.playButton.SetActive(false);
            Widgets.Cursor(e, canvas);
        });
    }

    /// <summary>
    /// Draws one table downwards from RowsTop, a row every 22 pixels, with x as the left edge of
    /// its pictures.
    /// </summary>
    private static void Column(Engine e, GameObject box, (string sprite, string line1, string line2)[] items, float x)
    {
        for (int i = 0; i < items.Length; i++)
        {
            var (sprite, a, b) = items[i];
            float y = RowsTop + i * RowStep;
            var s = Art.Get(sprite);
            // Keeps the sprite's own height and centres it on a 16-pixel band: a height of 10
            // starts 3 pixels down, and one above 16 would start above the row.
            Widgets.Image(e, box, "Picture", s, x, y + (16 - s.height) / 2f, 16, s.height);
            // The text begins 6 pixels after the 16-pixel picture and is 166 - 30 = 136 wide, so
            // the left column's text ends at 30 + 136 = 166, just short of the right column's
            // pictures at 170.
            Widgets.Label(e, box, a, x + 22, y, BoxW / 2 - 30, Light, align: 0f);
            Widgets.Label(e, box, b, x + 22, y + 9, BoxW / 2 - 30, Dim, align: 0f);
        }
    }
}
