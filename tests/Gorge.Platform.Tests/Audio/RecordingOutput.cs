using Gorge.Platform.Audio;

namespace Gorge.Platform.Tests.Audio;

/// <summary>An output that mixes nothing by itself: the test reads the mixer's voices.</summary>
internal sealed class RecordingOutput : IAudioOutput
{
    public RecordingOutput(AudioMixer mixer) => Mixer = mixer;

    public AudioMixer Mixer { get; }

    public float SecondsSeen { get; private set; }

    public void AfterFrame(float unscaledSeconds) => SecondsSeen += unscaledSeconds;
}
