namespace Gorge.Platform.Audio;

/// <summary>
/// Mixes the sounding cues into interleaved 16-bit stereo. A fixed pool of voices: each cue has a cap
/// (a new play past it takes over the cue's oldest voice) and the pool has one (a new play takes over the
/// quietest effect voice). Two buses with their own volumes, a mute, and a limiter so the sum never clips.
/// The game thread starts voices and sets volumes; <see cref="Render"/> may run on an audio thread, the
/// two meet at one lock held only for short work. No allocation after construction.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Frames mixed at a time; longer requests are cut into blocks of this size.</summary>
    public const int BlockFrames = 512;

    /// <summary>Largest sample after the limiter, below full scale so rounding never reaches it.</summary>
    public const float Ceiling = 0.89f;

    // Bus volumes glide to a new value over about 20 ms so a change never clicks.
    private const float BusGlidePerFrame = 1f / (0.02f * AudioFormat.SampleRate);
    private const float LimiterRelease = 1f / (0.25f * AudioFormat.SampleRate);

    private readonly CueDefinition[] cues;
    private readonly Voice[] voices;
    private readonly float[] effectsMix = new float[BlockFrames * AudioFormat.Channels];
    private readonly float[] musicMix = new float[BlockFrames * AudioFormat.Channels];
    private readonly Lock gate = new();
    private long clock;
    private uint random = 0x9E3779B9u;
    private float effectsGain;
    private float musicGain;
    private float limiterGain = 1f;
    private float effectsVolume = 1f;
    private float musicVolume = 1f;
    private float musicDuck = 1f;

    /// <param name="cues">The cue table; a cue's id is its index.</param>
    /// <param name="maxVoices">Voices that may sound at once, music included.</param>
    public AudioMixer(IReadOnlyList<CueDefinition> cues, int maxVoices = 24)
    {
        ArgumentNullException.ThrowIfNull(cues);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVoices, 1);
        this.cues = new CueDefinition[cues.Count];
        for (int i = 0; i < cues.Count; i++)
        {
            this.cues[i] = cues[i] ?? throw new ArgumentException($"Cue {i} has no definition.", nameof(cues));
        }

        voices = new Voice[maxVoices];
    }

    /// <summary>Number of cues in the table.</summary>
    public int CueCount => cues.Length;

    public int MaxVoices => voices.Length;

    /// <summary>0..1, for the effects bus.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0..1, for the music bus.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Extra factor on the music, 0..1 (panels lower the music with it).</summary>
    public float MusicDuck
    {
        get => musicDuck;
        set => musicDuck = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Silences the effects bus (the game is paused); voices keep their place.</summary>
    public bool EffectsSilenced { get; set; }

    /// <summary>Silences everything.</summary>
    public bool Muted { get; set; }

    /// <summary>The definition of cue <paramref name="cue"/>.</summary>
    public CueDefinition Definition(int cue) => cues[cue];

    /// <summary>Voices sounding now.</summary>
    public int ActiveVoiceCount
    {
        get
        {
            lock (gate)
            {
                int n = 0;
                foreach (ref readonly var v in voices.AsSpan())
                {
                    if (v.Active) n++;
                }

                return n;
            }
        }
    }

    /// <summary>Voices of <paramref name="cue"/> sounding now.</summary>
    public int VoicesOf(int cue)
    {
        lock (gate)
        {
            int n = 0;
            foreach (ref readonly var v in voices.AsSpan())
            {
                if (v.Active && v.Cue == cue) n++;
            }

            return n;
        }
    }

    /// <summary>Starts cue <paramref name="cue"/> once. Looping cues are held with <see cref="SetLoop"/> instead.</summary>
    /// <param name="cue">The cue's index.</param>
    /// <param name="gain">Linear gain on top of the cue's volume.</param>
    /// <param name="pan">-1 left .. 1 right.</param>
    /// <param name="pitch">Playback rate (2 is an octave up).</param>
    public void Play(int cue, float gain, float pan = 0f, float pitch = 1f)
    {
        CheckCue(cue);
        var def = cues[cue];
        if (def.Loop || gain <= 0f) return;
        lock (gate)
        {
            int slot = FindSlot(cue, def.MaxVoices);
            if (slot < 0) return;
            float jitter = def.PitchJitter > 0f ? 1f + def.PitchJitter * (Synth.NextUnit(ref random) * 2f - 1f) : 1f;
            voices[slot] = new Voice
            {
                Active = true,
                Cue = cue,
                Step = Math.Clamp(pitch * jitter, 0.1f, 4f),
                Gain = gain * def.Volume,
                TargetGain = gain * def.Volume,
                Pan = Math.Clamp(pan, -1f, 1f),
                StartedAt = clock,
            };
        }
    }

    /// <summary>
    /// Holds looping cue <paramref name="cue"/> at <paramref name="gain"/> (0 lets it fade out and stop).
    /// The loop fades toward the gain and starts if it is not sounding.
    /// </summary>
    public void SetLoop(int cue, float gain, float pan = 0f)
    {
        CheckCue(cue);
        var def = cues[cue];
        if (!def.Loop) return;
        lock (gate)
        {
            for (int i = 0; i < voices.Length; i++)
            {
                ref var v = ref voices[i];
                if (v.Active && v.Cue == cue)
                {
                    v.TargetGain = gain * def.Volume;
                    v.Pan = Math.Clamp(pan, -1f, 1f);
                    return;
                }
            }

            if (gain <= 0f) return;
            int slot = FindSlot(cue, def.MaxVoices);
            if (slot < 0) return;
            voices[slot] = new Voice
            {
                Active = true,
                Cue = cue,
                Step = 1f,
                Gain = 0f,
                TargetGain = gain * def.Volume,
                Pan = Math.Clamp(pan, -1f, 1f),
                StartedAt = clock,
                Loop = true,
            };
        }
    }

    /// <summary>Stops every voice at once.</summary>
    public void StopAll()
    {
        lock (gate)
        {
            Array.Clear(voices);
        }
    }

    /// <summary>
    /// Fills <paramref name="interleaved"/> (left, right, left, ...) with the next stretch of sound and
    /// advances every voice by it.
    /// </summary>
    public void Render(Span<short> interleaved)
    {
        int frames = interleaved.Length / AudioFormat.Channels;
        int done = 0;
        lock (gate)
        {
            while (done < frames)
            {
                int n = Math.Min(BlockFrames, frames - done);
                RenderBlock(interleaved.Slice(done * AudioFormat.Channels, n * AudioFormat.Channels), n);
                done += n;
            }
        }

        interleaved[(frames * AudioFormat.Channels)..].Clear();
    }

    private void RenderBlock(Span<short> output, int frames)
    {
        var effects = effectsMix.AsSpan(0, frames * AudioFormat.Channels);
        var music = musicMix.AsSpan(0, frames * AudioFormat.Channels);
        effects.Clear();
        music.Clear();
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Active)
            {
                var def = cues[v.Cue];
                MixVoice(ref v, def, def.Bus == AudioBus.Music ? music : effects, frames);
            }
        }

        if (Muted)
        {
            // Exact silence at once; the voices still moved on, and unmuting fades the buses back in.
            effectsGain = musicGain = 0f;
            output.Clear();
            clock += frames;
            return;
        }

        float effectsTarget = EffectsSilenced ? 0f : effectsVolume;
        float musicTarget = musicVolume * musicDuck;
        for (int f = 0; f < frames; f++)
        {
            effectsGain = Glide(effectsGain, effectsTarget, BusGlidePerFrame);
            musicGain = Glide(musicGain, musicTarget, BusGlidePerFrame);
            int l = f * 2;
            float left = effects[l] * effectsGain + music[l] * musicGain;
            float right = effects[l + 1] * effectsGain + music[l + 1] * musicGain;

            // Gain drops at once to keep a peak under the ceiling and comes back slowly.
            limiterGain = MathF.Min(1f, limiterGain + LimiterRelease);
            float peak = MathF.Max(MathF.Abs(left), MathF.Abs(right)) * limiterGain;
            if (peak > Ceiling)
            {
                limiterGain *= Ceiling / peak;
            }

            output[l] = ToPcm(left * limiterGain);
            output[l + 1] = ToPcm(right * limiterGain);
        }

        clock += frames;
    }

    private static void MixVoice(ref Voice v, CueDefinition def, Span<float> bus, int frames)
    {
        float[] clip = def.Clip.Samples;
        int length = clip.Length;
        float fadeStep = def.LoopFade > 0f ? def.Volume / (def.LoopFade * AudioFormat.SampleRate) : float.MaxValue;

        // Equal-power pan: the middle is -3 dB on each side, a hard side is full on one.
        float angle = (v.Pan + 1f) * MathF.PI * 0.25f;
        float panLeft = MathF.Cos(angle);
        float panRight = MathF.Sin(angle);
        double position = v.Position;
        float step = v.Step;
        float gain = v.Gain;
        for (int f = 0; f < frames; f++)
        {
            if (v.Loop)
            {
                gain = Glide(gain, v.TargetGain, fadeStep);
            }

            int index = (int)position;
            if (index >= length)
            {
                if (!v.Loop)
                {
                    v.Active = false;
                    break;
                }

                position -= length;
                index -= length;
            }

            float frac = (float)(position - index);
            int next = index + 1 < length ? index + 1 : (v.Loop ? 0 : index);
            float sample = (clip[index] + (clip[next] - clip[index]) * frac) * gain;
            bus[f * 2] += sample * panLeft;
            bus[f * 2 + 1] += sample * panRight;
            position += step;
        }

        v.Position = position;
        v.Gain = gain;
        if (v.Loop && gain <= 0f && v.TargetGain <= 0f)
        {
            v.Active = false;
        }
    }

    private int FindSlot(int cue, int cap)
    {
        int sameCue = 0, oldestSame = -1, free = -1, quietest = -1;
        float quietestLoudness = float.MaxValue;
        for (int i = 0; i < voices.Length; i++)
        {
            ref readonly var v = ref voices[i];
            if (!v.Active)
            {
                if (free < 0) free = i;
                continue;
            }

            if (v.Cue == cue)
            {
                sameCue++;
                if (oldestSame < 0 || v.StartedAt < voices[oldestSame].StartedAt) oldestSame = i;
            }

            // Loops (music, hum) are never taken over by a passing effect.
            if (!v.Loop)
            {
                float left = 1f - (float)(v.Position / cues[v.Cue].Clip.Length);
                float loudness = v.Gain * MathF.Max(0f, left);
                if (loudness < quietestLoudness)
                {
                    quietestLoudness = loudness;
                    quietest = i;
                }
            }
        }

        if (sameCue >= Math.Max(1, cap)) return oldestSame;
        return free >= 0 ? free : quietest;
    }

    private void CheckCue(int cue)
    {
        if ((uint)cue >= (uint)cues.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(cue), cue, $"The mixer knows cues 0 to {cues.Length - 1}.");
        }
    }

    private static float Glide(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    private static short ToPcm(float sample) => (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
}
