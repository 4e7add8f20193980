using Gorge.Platform.Diagnostics;

namespace Gorge.Platform.Rendering;

/// <summary>
/// Screen capture to PNG files. A capture asked for during a frame saves that frame once it
/// has been drawn. Without a window (headless runs) there is nothing to capture: the call logs a
/// warning and returns false.
/// </summary>
public static class ScreenCapture
{
    /// <summary>The host's capture; null when no window is open.</summary>
    public static IScreenCaptureBackend? Backend { get; set; }

    /// <summary>Saves the current frame as a PNG at <paramref name="path"/>, creating its folder; true when queued.</summary>
    public static bool CaptureScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Backend is null)
        {
            Log.Warning($"screen capture to {path} skipped: no window to capture");
            return false;
        }

        Backend.Capture(Path.GetFullPath(path));
        return true;
    }
}
