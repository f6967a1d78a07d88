using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The scene after the last level: jewels rain down, the final score stands in digits, and a new best
/// is kept at once. The rain starts over whenever a shower has run its course.
/// </summary>
public sealed class FinaleCtrl : Behaviour
{
    public Template? rainTemplate;
    public Sprite?[] numerals = new Sprite?[10];
    public UIImage?[] scoreImages = new UIImage?[4];
    public UIImage?[] highScoreImages = new UIImage?[4];
    /// <summary>Shown when the final score beat the stored best.</summary>
    public GameObject? newBestLabel;
    /// <summary>The way back, selected when the scene opens so that the first Enter acts.</summary>
    public UIButton? firstButton;

    public int finalScore;
    public bool newBest;

    private GameObject? rain;

    protected override void Start()
    {
        finalScore = 0;
        int best = 0;
        var data = DataCtrl.instance;
        if (data != null && data!.data != null)
        {
            var d = data!.data;
            // the last level handed its closing score on as the next level's starting score
            finalScore = data!.StartScore;
            newBest = finalScore > d.highScore;
            // the best goes to the file at once: the player may well quit from here
            data!.SaveHighScore(finalScore);
            best = d.highScore;
        }
        GameControl.ShowNumber(finalScore, scoreImages[0], scoreImages[1], scoreImages[2], scoreImages[3], numerals);
        GameControl.ShowNumber(best, highScoreImages[0], highScoreImages[1], highScoreImages[2], highScoreImages[3], numerals);
        if (newBestLabel != null) newBestLabel!.SetActive(newBest);
        if (firstButton != null) Engine.UI.Selected = firstButton;
        StartRain();
    }

    protected override void Update()
    {
        if (rain == null) StartRain();
    }

    private void StartRain()
    {
        if (rainTemplate is null) return;
        rain = Instantiate(rainTemplate, Vector3.Zero, Vector3.Zero);
    }

    public void ShowMainMenu() => Scenes.LoadScene("MainMenu");
}
