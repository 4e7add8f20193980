namespace Gorge.Platform.Audio;

/// <summary>
/// How one sound cue plays: its clip, loudness, how many of it may sound at once, and whether it loops
/// (a looping cue is held from frame to frame instead of started).
/// </summary>
public sealed record CueDefinition(SoundClip Clip)
{
    /// <summary>Gain of the clip, before distance and the bus volume.</summary>
    public float Volume { get; init; } = 1f;

    /// <summary>Voices of this cue that may sound together; one more starts by stealing the oldest.</summary>
    public int MaxVoices { get; init; } = 4;

    public AudioBus Bus { get; init; } = AudioBus.Effects;

    /// <summary>Plays round and round while held (black hole hum, music).</summary>
    public bool Loop { get; init; }

    /// <summary>Random pitch spread (0.05 is plus or minus 5 %), so repeats do not sound stamped.</summary>
    public float PitchJitter { get; init; }

    /// <summary>
    /// Pitch rise for each play that follows the previous one within <see cref="StreakWindow"/> seconds
    /// (0.06 is 6 % a step); a longer gap starts again at the clip's own pitch.
    /// </summary>
    public float StreakPitchStep { get; init; }

    public float StreakWindow { get; init; } = 1f;

    /// <summary>Largest pitch a streak reaches.</summary>
    public float StreakPitchMax { get; init; } = 1.6f;

    /// <summary>Distance (world units, over the listener's size) within which the cue is heard at full gain.</summary>
    public float NearDistance { get; init; } = 10f;

    /// <summary>Seconds a held loop takes to fade in or out.</summary>
    public float LoopFade { get; init; } = 0.3f;
}
