namespace Gorge.Platform.Audio;

/// <summary>
/// A small synthesiser for making sounds in code: oscillators with a pitch glide and vibrato, filtered
/// noise, each shaped by an attack and an exponential decay, added into a buffer of samples at
/// <see cref="AudioFormat.SampleRate"/>. Used once at start-up, not per frame.
/// </summary>
public static class Synth
{
    private const float Rate = AudioFormat.SampleRate;

    /// <summary>A silent buffer <paramref name="seconds"/> long.</summary>
    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>Frame index of <paramref name="seconds"/>.</summary>
    public static int At(float seconds) => (int)(seconds * Rate);

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="length"/> seconds whose pitch glides
    /// exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>; the envelope rises over
    /// <paramref name="attack"/> seconds and then decays with time constant <paramref name="decay"/>
    /// (0 holds), ending with a short fade so it never clicks. With <paramref name="wrap"/> the tone
    /// continues from the buffer's start (seamless loops).
    /// </summary>
    public static void Tone(
        float[] buffer,
        float start,
        float length,
        Waveform wave,
        float fromHz,
        float toHz,
        float gain,
        float attack = 0.005f,
        float decay = 0f,
        float vibratoHz = 0f,
        float vibratoDepth = 0f,
        bool wrap = false)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int first = At(start);
        int count = Math.Max(1, At(length));
        double phase = 0;
        double hz = fromHz;
        double glide = Math.Pow(toHz / fromHz, 1.0 / count);

        // A tone as long as a looping buffer is its whole loop: no envelope, so no seam.
        var envelope = count >= buffer.Length ? Envelope.Flat : new Envelope(count, attack, decay);
        for (int i = 0; i < count; i++)
        {
            int index = first + i;
            if (index >= buffer.Length)
            {
                if (!wrap) break;
                index %= buffer.Length;
            }

            float level = envelope.Next(i);
            if (level < 0f) break;
            double rate = vibratoDepth > 0f ? hz * (1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * i / Rate)) : hz;
            phase += rate / Rate;
            phase -= Math.Floor(phase);
            hz *= glide;
            buffer[index] += Oscillate(wave, (float)phase) * gain * level;
        }
    }

    /// <summary>
    /// Adds noise from <paramref name="start"/> for <paramref name="length"/> seconds, low-passed at a
    /// cut-off that glides from <paramref name="fromHz"/> to <paramref name="toHz"/>, and high-passed at
    /// <paramref name="highPassHz"/> when above 0; the envelope as for <see cref="Tone"/>.
    /// </summary>
    public static void Noise(
        float[] buffer,
        float start,
        float length,
        float fromHz,
        float toHz,
        float gain,
        float attack = 0.002f,
        float decay = 0f,
        float highPassHz = 0f,
        uint seed = 1)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int first = At(start);
        int count = Math.Max(1, At(length));
        uint state = seed == 0 ? 1u : seed;
        float low = 0f, lower = 0f, slow = 0f;
        double cutoff = fromHz;
        double glide = Math.Pow(toHz / fromHz, 1.0 / count);
        float highAlpha = highPassHz > 0f ? OnePole(highPassHz) : 0f;
        var envelope = new Envelope(count, attack, decay);
        for (int i = 0; i < count && first + i < buffer.Length; i++)
        {
            float level = envelope.Next(i);
            if (level < 0f) break;
            float white = NextUnit(ref state) * 2f - 1f;
            // Two poles: a 12 dB an octave slope, dark enough for a rumble.
            float alpha = OnePole((float)cutoff);
            low += alpha * (white - low);
            lower += alpha * (low - lower);
            cutoff *= glide;
            float sample = lower;
            if (highAlpha > 0f)
            {
                slow += highAlpha * (sample - slow);
                sample -= slow;
            }

            buffer[first + i] += sample * gain * level;
        }
    }

    /// <summary>
    /// The next number in 0..1 of a small xorshift sequence kept in <paramref name="state"/> (never 0): sound
    /// has its own sequences so that it never draws on the game's random generator.
    /// </summary>
    public static float NextUnit(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / (1 << 24));
    }

    /// <summary>Softly saturates every sample (adds weight to booms, keeps them under 1).</summary>
    public static void Saturate(float[] buffer, float drive)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = MathF.Tanh(buffer[i] * drive) / norm;
        }
    }

    /// <summary>Fades the last <paramref name="seconds"/> of the buffer to silence (echo tails end cleanly).</summary>
    public static void FadeOut(float[] buffer, float seconds)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int frames = Math.Min(buffer.Length, At(seconds));
        for (int i = 0; i < frames; i++)
        {
            buffer[buffer.Length - 1 - i] *= i / (float)frames;
        }
    }

    /// <summary>Scales the buffer so its largest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buffer, float peak)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        float max = 0f;
        foreach (float s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return buffer;
        float scale = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= scale;
        return buffer;
    }

    /// <summary>Adds a delayed, quieter copy of the buffer onto itself, a few times (a small room).</summary>
    public static void Echo(float[] buffer, float delay, float feedback, bool wrap = false)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int lag = Math.Max(1, At(delay));
        int length = buffer.Length;
        for (int i = 0; i < length; i++)
        {
            int from = i - lag;
            if (from < 0)
            {
                if (!wrap) continue;
                from += length;
            }

            buffer[i] += buffer[from] * feedback;
        }
    }

    private static float Oscillate(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        _ => 2f * phase - 1f,
    };

    /// <summary>A linear attack, then an exponential decay, then a 5 ms fade at the end; stepped sample by sample.</summary>
    private struct Envelope
    {
        private const float Silent = 1e-4f;
        private readonly int count;
        private readonly int attackFrames;
        private readonly int tail;
        private readonly float fall;
        private float decayed;

        public Envelope(int count, float attack, float decay)
        {
            this.count = count;
            attackFrames = Math.Max(0, At(attack));
            tail = Math.Min(count, (int)(0.005f * Rate));
            fall = decay > 0f ? MathF.Exp(-1f / (decay * Rate)) : 1f;
            decayed = 1f;
        }

        public static Envelope Flat => new() { decayed = 1f };

        /// <summary>The level at frame <paramref name="i"/>, or -1 once the rest would be silent.</summary>
        public float Next(int i)
        {
            if (count == 0) return 1f;
            float level;
            if (i < attackFrames)
            {
                level = i / (float)attackFrames;
            }
            else
            {
                level = decayed;
                decayed *= fall;
                if (level < Silent) return -1f;
            }

            int left = count - i;
            return left < tail ? level * left / tail : level;
        }
    }

    private static float OnePole(float hz) => 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(hz, Rate * 0.45f) / Rate);
}
