using Gorge.Platform.Audio;
using static Gorge.Platform.Audio.Synth;

namespace Gorge.Game.Content;

/// <summary>
/// The calm music under the game: a slow major-seventh progression (C, A minor, F, G) as a soft pad with a
/// bass on the strong beats and a gentle eighth-note arpeggio on top. Notes near the end ring on over the
/// start, so the clip loops without a seam.
/// </summary>
public static class MusicTrack
{
    private const float Beat = 60f / 76f;
    private const int BeatsPerChord = 8;

    // Semitones from A4 (440 Hz) of each chord's tones, low to high, with the bass note first.
    private static readonly int[][] Chords =
    [
        [-33, -9, -5, -2, 2],   // Cmaj7: C2 | C4 E4 G4 B4
        [-36, -12, -9, -5, -2], // Am7: A1 | A3 C4 E4 G4
        [-40, -16, -12, -9, -5], // Fmaj7: F1 | F3 A3 C4 E4
        [-38, -14, -10, -7, -3], // G6: G1 | G3 B3 D4 E4
    ];

    /// <summary>Seconds of the whole loop.</summary>
    public static float Length => Chords.Length * BeatsPerChord * Beat;

    /// <summary>Renders the loop (each chord on its own thread, then summed).</summary>
    public static SoundClip Render()
    {
        var parts = new float[Chords.Length][];
        Parallel.For(0, Chords.Length, c => parts[c] = RenderChord(c));
        var b = parts[0];
        for (int c = 1; c < parts.Length; c++)
        {
            for (int i = 0; i < b.Length; i++) b[i] += parts[c][i];
        }

        Echo(b, Beat * 0.75f, 0.28f, wrap: true);
        return new SoundClip("Music", Normalize(b, 0.8f));
    }

    private static float[] RenderChord(int c)
    {
        var b = Buffer(Length);
        float chordLength = BeatsPerChord * Beat;
        int[] chord = Chords[c];
        float start = c * chordLength;

        // Pad: the upper tones swell in and hold a little past the chord.
        for (int n = 1; n < chord.Length; n++)
        {
            float hz = Hz(chord[n]);
            Tone(b, start, chordLength + 0.6f, Waveform.Triangle, hz, hz, 0.11f, attack: 1.2f, decay: 6f, wrap: true);
            Tone(b, start, chordLength + 0.6f, Waveform.Sine, hz * 1.003f, hz * 1.003f, 0.08f, attack: 1.5f, decay: 6f, wrap: true);
        }

        // Bass on beats one and five.
        for (int beat = 0; beat < BeatsPerChord; beat += 4)
        {
            float hz = Hz(chord[0] + 12);
            Tone(b, start + beat * Beat, 3f * Beat, Waveform.Sine, hz, hz, 0.35f, attack: 0.02f, decay: 1.2f, wrap: true);
        }

        // Arpeggio an octave up: up the chord and back down, one tone an eighth.
        for (int step = 0; step < BeatsPerChord * 2; step++)
        {
            int cycle = step % 6;
            int index = 1 + (cycle < 4 ? cycle : 6 - cycle);
            float hz = Hz(chord[index] + 12);
            float accent = step % 4 == 0 ? 1f : 0.7f;
            Tone(b, start + step * Beat * 0.5f, 1.4f, Waveform.Triangle, hz, hz, 0.12f * accent, attack: 0.01f, decay: 0.35f, wrap: true);
            Tone(b, start + step * Beat * 0.5f, 0.8f, Waveform.Sine, hz * 2f, hz * 2f, 0.03f * accent, attack: 0.01f, decay: 0.2f, wrap: true);
        }

        return b;
    }

    private static float Hz(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);
}
