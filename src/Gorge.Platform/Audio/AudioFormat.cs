namespace Gorge.Platform.Audio;

/// <summary>The one format the mixer works in: interleaved stereo at a fixed rate.</summary>
public static class AudioFormat
{
    /// <summary>Frames per second of every clip and of the mixer's output.</summary>
    public const int SampleRate = 44100;

    /// <summary>Output channels (left, right), interleaved.</summary>
    public const int Channels = 2;
}
