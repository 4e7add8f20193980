namespace Gorge.Platform.Timing;

/// <summary>Program-wide settings and facts.</summary>
public static class Application
{
    /// <summary>Frames per second the window host paces to (60 unless changed).</summary>
    public static int targetFrameRate { get; set; } = 60;

    public static string productName => "Gorge";

    /// <summary>True when the game runs inside a development tool; the desktop game is never in one.</summary>
    public static bool isEditor => false;

    /// <summary>The folder for saves, logs and other per-user files (set by the host).</summary>
    public static string persistentDataPath { get; set; } = System.IO.Path.GetTempPath();

    /// <summary>True while a real window is showing frames (false headless).</summary>
    public static bool isWindowed { get; set; }

    /// <summary>Set by <see cref="Quit"/>; hosts end their loop when they see it.</summary>
    public static bool quitRequested { get; private set; }

    /// <summary>True while the window has the keyboard focus; the host updates it each frame (always true headless).</summary>
    public static bool isFocused { get; private set; } = true;

    /// <summary>Raised with the new value when the window gains or loses the focus.</summary>
    public static event Action<bool>? focusChanged;

    public static void Quit() => quitRequested = true;

    internal static void SetFocused(bool focused)
    {
        if (focused == isFocused)
        {
            return;
        }

        isFocused = focused;
        try
        {
            focusChanged?.Invoke(focused);
        }
        catch (Exception e)
        {
            Core.Engine.ReportException(e, null, "focusChanged");
        }
    }

    internal static void Reset()
    {
        targetFrameRate = 60;
        quitRequested = false;
        isFocused = true;
        focusChanged = null;
    }
}
