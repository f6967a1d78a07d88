using Delve.Host;

namespace Delve;

/// <summary>The controller's pause.</summary>
public sealed partial class GameControl
{
    // ------------------------------------------------------------------ pause

    /// <summary>
    /// Freezes the game. The controller's routines are left alone: the zero time scale holds them, and
    /// stopping them would lose a pending respawn, restart or level end for good.
    /// </summary>
    public void PauseGame()
    {
        ShowInterstialAd();
        Freeze();
    }

    /// <summary>The pause of a window that lost the focus: a player who comes back finds the game, not an advertisement.</summary>
    public void PauseWithoutAd() => Freeze();

    private void Freeze()
    {
        SetShown(ui.pauseButton, false);
        // the intro's box is wider than the pause panel's and its edges would frame it
        if (ui.introPanel != null && ui.introPanel.ActiveSelf)
        {
            ui.introPanel.SetActive(false);
            introHiddenByPause = true;
        }
        if (feedback != null) feedback.ShowBannerUnderPause(true);
        SetShown(ui.pausePanel, true);
        if (!IsPaused) fixedDelta = Time.fixedDeltaTime;
        Time.timeScale = 0f;
        IsPaused = true;
        PausedAtFrame = Time.frameCount;
    }

    public void UnPauseGame(string action)
    {
        Time.timeScale = SettingsCtrl.GameSpeed;
        if (fixedDelta > 0f) Time.fixedDeltaTime = fixedDelta;
        IsPaused = false;
        SetShown(ui.pausePanel, false);
        SetShown(ui.pauseButton, true);
        bool introWasShown = introHiddenByPause;
        introHiddenByPause = false;
        switch (action)
        {
            case "Play":
                Log.Info("Play");
                // the intro's wait was only frozen: its panel comes back for the rest of it
                if (introWasShown) SetShown(ui.introPanel, true);
                if (feedback != null) feedback.ShowBannerUnderPause(false);
                break;
            case "Reload":
                Log.Info("Reload");
                StopFlowRoutines();
                RedoLevel();
                break;
            case "Home":
                StopFlowRoutines();
                Scenes.LoadScene(offRoad != null ? offRoad.HomeScene : "MainMenu");
                break;
        }
    }

    /// <summary>Stops every routine of the controller so that no stale restart, game over or panel fires later.</summary>
    private void StopFlowRoutines()
    {
        StopAllCoroutines();
        EndFlash();
        SetShown(ui.introPanel, false);
        if (feedback != null) feedback.DropBanner();
    }
}
