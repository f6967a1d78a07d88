using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The scene after the last level: jewels of every kind rain down, the final score counts up to its value, the
/// best follows it once it is passed, and a new best is kept at once. The rain starts over whenever a shower has
/// run its course.
/// </summary>
public sealed class FinaleCtrl : Behaviour
{
    public Template? rainTemplate;
    public Sprite?[] numerals = new Sprite?[10];
    public UIImage?[] scoreImages = new UIImage?[ScoreTable.Digits];
    public UIImage?[] highScoreImages = new UIImage?[ScoreTable.Digits];
    /// <summary>Shown when the final score beat the stored best.</summary>
    public GameObject? newBestLabel;
    /// <summary>The way back, selected when the scene opens so that the first Enter acts.</summary>
    public UIButton? firstButton;

    /// <summary>How long the score takes to count up to its value.</summary>
    public float countSeconds = 2.5f;

    public int finalScore;
    public bool newBest;
    /// <summary>The score the digits show while it counts up.</summary>
    public int shownScore;

    private GameObject? rain;
    private int bestBefore;
    private float counted;

    protected override void Start()
    {
        finalScore = 0;
        int best = 0;
        var data = DataCtrl.instance;
        if (data != null && data.data != null)
        {
            var d = data.data;
            // the last level handed its closing score on as the next level's starting score
            finalScore = data.StartScore;
            best = d.highScore;
            newBest = finalScore > d.highScore;
            // the best goes to the file at once: the player may well quit from here
            data.SaveHighScore(finalScore);
        }
        bestBefore = best;
        counted = 0f;
        shownScore = -1;
        if (newBestLabel != null) newBestLabel.SetActive(false);
        ShowCount(0);
        if (firstButton != null) Engine.UI.Selected = firstButton;
        StartRain();
    }

    public bool Counting => shownScore < finalScore;

    protected override void Update()
    {
        if (rain == null) StartRain();
        if (!Counting) return;
        counted += Time.deltaTime;
        // eased out: quick at first, settling on the value
        float u = Math.Clamp(counted / countSeconds, 0f, 1f);
        float eased = 1f - (1f - u) * (1f - u);
        int value = u >= 1f ? finalScore : Math.Min(finalScore, (int)(finalScore * eased));
        ShowCount(value);
        if (!Counting && AudioControl.instance != null) AudioControl.instance.PlayBank();
    }

    /// <summary>The counted score, and the best once the count has passed it.</summary>
    private void ShowCount(int value)
    {
        if (value == shownScore) return;
        shownScore = value;
        GameControl.ShowNumber(value, scoreImages, numerals);
        int best = Math.Max(bestBefore, value);
        GameControl.ShowNumber(best, highScoreImages, numerals);
        if (newBestLabel != null && value > bestBefore) newBestLabel.SetActive(true);
    }

    private void StartRain()
    {
        if (rainTemplate is null) return;
        rain = Instantiate(rainTemplate, Vector3.Zero, Vector3.Zero);
    }

    public void ShowMainMenu() => Scenes.LoadScene("MainMenu");
}
