namespace Gorge.Platform.Audio;

/// <summary>
/// Where the mixer's sound goes: a sound device fed on its own thread, or a file rendered in step with the
/// game. Set on <see cref="AudioSystem.Output"/> by the host; it outlives engine resets.
/// </summary>
public interface IAudioOutput
{
    /// <summary>The mixer that the audio system starts voices on.</summary>
    AudioMixer Mixer { get; }

    /// <summary>
    /// Called on the game thread at the end of every frame with the frame's unscaled seconds. A device
    /// pulls samples on its own and ignores this; an offline output renders that much sound here.
    /// </summary>
    void AfterFrame(float unscaledSeconds);
}
