using Gorge.Platform.Hosting;

namespace Gorge.Bench;

/// <summary>Measures the cost of a headless host's frames, one recorded sample a frame.</summary>
public static class HeadlessFrames
{
    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="host"/>, timing each and counting what it allocates.</summary>
    public static FrameCostRecorder Measure(HeadlessHost host, int frames)
    {
        var stats = new FrameCostRecorder();
        Action frame = () => host.Step();
        for (int i = 0; i < frames; i++)
        {
            stats.Measure(frame);
        }

        return stats;
    }
}
