namespace Gorge.Platform.Rendering;

/// <summary>Saves what the window shows; provided by the windowed host.</summary>
public interface IScreenCaptureBackend
{
    /// <summary>Queues a PNG of the frame being drawn, written once the frame is complete.</summary>
    void Capture(string path);
}
