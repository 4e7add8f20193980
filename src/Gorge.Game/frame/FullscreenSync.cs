using Gorge.Platform.Timing;

namespace Gorge.Game.Frame;

/// <summary>
/// Keeps the fullscreen setting and the window's mode the same: the settings panel's switch changes the window,
/// and a change of the window (F11, Alt+Enter, <c>--fullscreen</c>, or a mode the window could not take) becomes the
/// setting, so the next start opens the way the player left it. The window host calls <see cref="Sync"/> every frame.
/// </summary>
public sealed class FullscreenSync
{
    private readonly GameSettings settings;
    private bool lastScreen;

    public FullscreenSync(GameSettings settings)
    {
        this.settings = settings;
        lastScreen = settings.fullscreen;
    }

    public void Sync()
    {
        bool screen = Screen.fullScreen;
        if (screen != lastScreen)
        {
            lastScreen = screen;
            settings.fullscreen = screen;
        }
        else if (settings.fullscreen != screen)
        {
            Screen.fullScreen = settings.fullscreen;
            lastScreen = settings.fullscreen;
        }
    }
}
