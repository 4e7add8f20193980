using Gorge.Game.Frame;
using Gorge.Platform.Input;
using Gorge.Platform.Storage;
using Gorge.Platform.Timing;

namespace Gorge.Game.UI;

/// <summary>
/// Pauses the game: Escape, the gamepad's Start, or the window losing focus (when the setting asks for it) stop
/// the game clock and show the pause panel over whatever was in front; Escape or Resume lets the clock run on at
/// the scale it had, so a pause over the frozen level-up panel returns to it still frozen. Everything that runs
/// on game time (enemies, projectiles, skills, delayed calls, routines, tweens, the spawner) holds meanwhile.
/// The progress is saved at once when the game pauses or the window loses focus, and before Quit closes.
/// </summary>
public sealed class PauseController : Singleleton<PauseController>
{
    private float scaleBeforePause = 1f;
    private bool wasFocused = true;

    /// <summary>True while the pause panel (or the settings panel above it) is open.</summary>
    public bool IsPaused { get; private set; }

    protected override void Start()
    {
        wasFocused = Application.isFocused;
    }

    protected override void Update()
    {
        bool focused = Application.isFocused;
        if (wasFocused && !focused)
        {
            LostFocus();
        }

        wasFocused = focused;
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetGamepadButtonDown(GamepadButton.Start))
        {
            Back();
        }
        else if (IsPaused && Input.GetGamepadButtonDown(GamepadButton.East))
        {
            // The pad's usual "back" button steps out of the menus, but never pauses.
            Back();
        }
    }

    protected override void OnDestroy()
    {
        // A scene that ends while paused must not leave the next one frozen.
        if (IsPaused)
        {
            Time.timeScale = scaleBeforePause;
            IsPaused = false;
            GameAudio.SetPaused(this, false);
        }

        base.OnDestroy();
    }

    /// <summary>Stops the game clock and shows the pause panel; nothing when already paused.</summary>
    public void Pause()
    {
        var panels = Panels;
        if (IsPaused || panels is null)
        {
            return;
        }

        scaleBeforePause = Time.timeScale;
        Time.timeScale = 0f;
        IsPaused = true;
        GameAudio.SetPaused(this, true);

        // No pop-in: tweens run on game time, which has just stopped.
        panels.Push(new PausePanel(this), false);
        Prefs.Current.FlushNow();
    }

    /// <summary>Closes the pause panel (and the settings panel over it) and lets the clock run on as before.</summary>
    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        var panels = Panels;
        while (panels?.TopPanelName is SettingsPanel.name or PausePanel.name)
        {
            panels.Pop(false);
        }

        Time.timeScale = scaleBeforePause;
        IsPaused = false;
        GameAudio.SetPaused(this, false);
    }

    /// <summary>Shows the settings panel over the pause panel.</summary>
    public void OpenSettings()
    {
        if (IsPaused && Panels?.TopPanelName == PausePanel.name)
        {
            Panels.Push(new SettingsPanel(this), false);
        }
    }

    /// <summary>Back from the settings panel to the pause panel.</summary>
    public void CloseSettings()
    {
        if (Panels?.TopPanelName == SettingsPanel.name)
        {
            Panels.Pop(false);
        }
    }

    /// <summary>Saves the progress and the settings, waits for the disk, and closes the game.</summary>
    public void Quit()
    {
        Prefs.Current.Flush();
        if (GameSettings.Current.IsDirty)
        {
            GameSettings.Current.Save();
        }

        Application.Quit();
    }

    /// <summary>What Escape does: settings back to pause, pause back to play, play to pause.</summary>
    private void Back()
    {
        if (Panels?.TopPanelName == SettingsPanel.name)
        {
            CloseSettings();
        }
        else if (IsPaused)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    private void LostFocus()
    {
        Prefs.Current.FlushNow();
        if (GameSettings.Current.pauseOnFocusLoss)
        {
            Pause();
        }
    }

    private static UIManager? Panels => GameSession.Panels;
}
