/*
 * Supplies the audio tests with known sounds and the means to measure them. Table defines the
 * cues, Render turns a mixer's state into samples, and Peak reduces those to one loudness figure.
 */
using Gorge.Platform.Audio;

namespace Gorge.Platform.Tests.Audio;

/// <summary>A small cue table of plain tones for the mixer tests.</summary>
internal static class TestCues
{
    /// <summary>
    /// These ids are positions in the array from Table, so the order there must match.
    /// </summary>
    public const int Beep = 0;
    public const int Boom = 1;
    public const int Hum = 2;
    public const int Tune = 3;
    public const int Tick = 4;

    /// <summary>
    /// Builds new clips on each call, so no two mixers share a table.
    /// </summary>
    public static CueDefinition[] Table() =>
    [
        new(Tone("beep", 880f, 0.5f)) { MaxVoices = 2 },
        new(Tone("boom", 60f, 1f)) { MaxVoices = 3 },
        new(Tone("hum", 110f, 1f)) { Loop = true, MaxVoices = 1, LoopFade = 0.1f },
        new(Tone("tune", 440f, 1f)) { Loop = true, MaxVoices = 1, Bus = AudioBus.Music, LoopFade = 0.1f },
        new(Tone("tick", 2000f, 0.05f)) { MaxVoices = 4, StreakPitchStep = 0.1f, StreakWindow = 0.5f, StreakPitchMax = 1.3f },
    ];

    /// <summary>A full-scale sine of <paramref name="seconds"/>.</summary>
    public static SoundClip Tone(string name, float hz, float seconds)
    {
        var samples = Synth.Buffer(seconds);
        Synth.Tone(samples, 0f, seconds, Waveform.Sine, hz, hz, 1f);
        return new SoundClip(name, samples);
    }

    /// <summary>Renders <paramref name="seconds"/> of the mixer's output.</summary>
    public static short[] Render(AudioMixer mixer, float seconds)
    {
        // The frame count is cut to a whole number before the channels multiply it, so the buffer
        // never ends in half a frame.
        var samples = new short[(int)(seconds * AudioFormat.SampleRate) * AudioFormat.Channels];
        mixer.Render(samples);
        return samples;
    }

    public static int Peak(ReadOnlySpan<short> samples)
    {
        int peak = 0;
        // Widening to int first matters: Math.Abs on a short of -32768 would throw. An empty span
        // gives 0.
        foreach (short s in samples) peak = Math.Max(peak, Math.Abs((int)s));
        return peak;
    }

    /// <summary>Peak of one channel (0 left, 1 right).</summary>
    public static int Peak(ReadOnlySpan<short> samples, int channel)
    {
        int peak = 0;
        // Channels are interleaved, so stepping by their count stays on one side.
        for (int i = channel; i < samples.Length; i += AudioFormat.Channels) peak = Math.Max(peak, Math.Abs((int)samples[i]));
        return peak;
    }
}
