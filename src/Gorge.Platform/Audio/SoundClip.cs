namespace Gorge.Platform.Audio;

/// <summary>A mono sound at <see cref="AudioFormat.SampleRate"/>, samples in -1..1. Immutable once made.</summary>
public sealed class SoundClip
{
    private readonly float[] samples;

    /// <summary>Takes <paramref name="samples"/> as they are (the caller hands them over).</summary>
    public SoundClip(string name, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0)
        {
            throw new ArgumentException($"Sound clip \"{name}\" has no samples.", nameof(samples));
        }

        Name = name;
        this.samples = samples;
    }

    public string Name { get; }

    /// <summary>Number of frames.</summary>
    public int Length => samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Duration => samples.Length / (float)AudioFormat.SampleRate;

    internal float[] Samples => samples;

    /// <summary>The largest absolute sample.</summary>
    public float Peak()
    {
        float peak = 0f;
        foreach (float s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }
}
