using Gorge.Platform.Diagnostics;
using Gorge.Platform.Rendering;

namespace Gorge.Platform.Raylib.Capture;

/// <summary>
/// Captures the back buffer after a frame is drawn (before it is shown) with raylib's
/// LoadImageFromScreen and ExportImage, so the file lands exactly at the path asked for.
/// </summary>
internal sealed class RaylibScreenCapture : IScreenCaptureBackend
{
    private readonly List<string> pending = new();

    public bool HasPending => pending.Count > 0;

    public void Capture(string path) => pending.Add(path);

    /// <summary>Writes every queued capture; call after drawing and before EndDrawing. Returns false if any failed.</summary>
    public bool WritePending()
    {
        if (pending.Count == 0) return true;
        bool allWritten = true;
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            foreach (string path in pending)
            {
                try
                {
                    string? folder = Path.GetDirectoryName(path);
                    if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                    if (!Raylib_cs.Raylib.ExportImage(image, path))
                    {
                        Log.Error($"screen capture: could not write {path}");
                        allWritten = false;
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"screen capture: could not write {path}: {e.Message}");
                    allWritten = false;
                }
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
            pending.Clear();
        }

        return allWritten;
    }
}
