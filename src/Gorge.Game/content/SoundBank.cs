using Gorge.Game.Frame;
using Gorge.Platform.Audio;
using static Gorge.Platform.Audio.Synth;

namespace Gorge.Game.Content;

/// <summary>
/// Every sound of the game, synthesised from oscillators, noise and envelopes when a mixer is made. The
/// table is in <see cref="SoundCue"/> order. Effects peak near full scale as clips and are balanced by
/// their volumes; the music sits well under them.
/// </summary>
public static class SoundBank
{
    /// <summary>The cue table, one definition a <see cref="SoundCue"/>; the clips are synthesised side by side.</summary>
    public static CueDefinition[] Build()
    {
        var cues = new CueDefinition[Enum.GetValues<SoundCue>().Length];
        Parallel.For(0, cues.Length, i => cues[i] = Define((SoundCue)i));
        return cues;
    }

    private static CueDefinition Define(SoundCue cue) => cue switch
    {
        SoundCue.Swallow => new(Swallow()) { Volume = 0.5f, MaxVoices = 3, StreakPitchStep = 0.07f, StreakWindow = 1f, StreakPitchMax = 1.8f },
        SoundCue.SoldierGunfire => new(Gunfire()) { Volume = 0.3f, MaxVoices = 3, PitchJitter = 0.08f, NearDistance = 8f },
        SoundCue.CreatureHit => new(CreatureHit()) { Volume = 0.35f, MaxVoices = 2, PitchJitter = 0.05f },
        SoundCue.ShieldWobble => new(ShieldWobble()) { Volume = 0.3f, MaxVoices = 2, PitchJitter = 0.04f },
        SoundCue.ShieldShatter => new(ShieldShatter()) { Volume = 0.65f, MaxVoices = 1 },
        SoundCue.MissileLaunch => new(MissileLaunch()) { Volume = 0.35f, MaxVoices = 3, PitchJitter = 0.06f },
        SoundCue.MissileExplosion => new(Explosion(cue, 1.2f, 90f, 3000f, 7)) { Volume = 0.6f, MaxVoices = 3, PitchJitter = 0.06f, NearDistance = 14f },
        SoundCue.MeteoriteWhistle => new(MeteoriteWhistle()) { Volume = 0.28f, MaxVoices = 2 },
        SoundCue.MeteoriteImpact => new(Explosion(cue, 1.8f, 70f, 2200f, 11)) { Volume = 0.7f, MaxVoices = 2, NearDistance = 16f },
        SoundCue.BlackHoleHum => new(BlackHoleHum()) { Volume = 0.18f, MaxVoices = 1, Loop = true, LoopFade = 0.5f },
        SoundCue.PlayerBullet => new(PlayerBullet()) { Volume = 0.28f, MaxVoices = 3, PitchJitter = 0.05f },
        SoundCue.LevelUp => new(LevelUp()) { Volume = 0.55f, MaxVoices = 1 },
        SoundCue.CardPick => new(CardPick()) { Volume = 0.5f, MaxVoices = 2 },
        SoundCue.ButtonClick => new(ButtonClick()) { Volume = 0.6f, MaxVoices = 2 },
        SoundCue.GameOver => new(GameOver()) { Volume = 0.6f, MaxVoices = 1 },
        SoundCue.Music => new(MusicTrack.Render()) { Volume = 0.35f, MaxVoices = 1, Bus = AudioBus.Music, Loop = true, LoopFade = 1.5f },
        _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, "A cue without a sound."),
    };

    private static SoundClip Clip(SoundCue cue, float[] samples, float peak = 0.9f)
    {
        FadeOut(samples, 0.02f);
        return new(cue.ToString(), Normalize(samples, peak));
    }

    // A gulp: a round tone falling through the throat, a little bubble after it.
    private static SoundClip Swallow()
    {
        var b = Buffer(0.32f);
        Tone(b, 0f, 0.2f, Waveform.Sine, 340f, 105f, 1f, attack: 0.01f, decay: 0.07f);
        Tone(b, 0f, 0.2f, Waveform.Triangle, 170f, 60f, 0.35f, attack: 0.01f, decay: 0.06f);
        Tone(b, 0.13f, 0.12f, Waveform.Sine, 220f, 420f, 0.35f, attack: 0.01f, decay: 0.03f);
        Noise(b, 0f, 0.08f, 900f, 300f, 0.25f, decay: 0.02f);
        return Clip(SoundCue.Swallow, b);
    }

    // A dry pop far off: the soldiers' rifles.
    private static SoundClip Gunfire()
    {
        var b = Buffer(0.16f);
        Noise(b, 0f, 0.14f, 6000f, 1200f, 1f, attack: 0.001f, decay: 0.025f, highPassHz: 350f, seed: 3);
        Tone(b, 0f, 0.04f, Waveform.Sine, 900f, 180f, 0.4f, attack: 0.001f, decay: 0.015f);
        return Clip(SoundCue.SoldierGunfire, b);
    }

    // A soft heavy thud on the creature's hide.
    private static SoundClip CreatureHit()
    {
        var b = Buffer(0.35f);
        Tone(b, 0f, 0.32f, Waveform.Sine, 150f, 55f, 1f, attack: 0.002f, decay: 0.08f);
        Noise(b, 0f, 0.12f, 1500f, 300f, 0.6f, decay: 0.03f, seed: 5);
        Saturate(b, 1.8f);
        return Clip(SoundCue.CreatureHit, b, 0.85f);
    }

    // The bubble quivers: a warbling glassy tone.
    private static SoundClip ShieldWobble()
    {
        var b = Buffer(0.55f);
        Tone(b, 0f, 0.55f, Waveform.Sine, 520f, 470f, 1f, attack: 0.02f, decay: 0.18f, vibratoHz: 11f, vibratoDepth: 0.06f);
        Tone(b, 0f, 0.5f, Waveform.Sine, 1040f, 960f, 0.3f, attack: 0.02f, decay: 0.12f, vibratoHz: 11f, vibratoDepth: 0.06f);
        return Clip(SoundCue.ShieldWobble, b, 0.8f);
    }

    // Glass breaking: a bright crash and a shower of small high rings.
    private static SoundClip ShieldShatter()
    {
        var b = Buffer(1f);
        Noise(b, 0f, 0.4f, 12000f, 6000f, 0.8f, attack: 0.001f, decay: 0.07f, highPassHz: 2500f, seed: 17);
        uint seed = 0x1234567u;
        for (int i = 0; i < 18; i++)
        {
            float start = 0.4f * NextUnit(ref seed) * NextUnit(ref seed);
            float hz = 2400f + 4200f * NextUnit(ref seed);
            Tone(b, start, 0.45f, Waveform.Sine, hz, hz * 0.98f, 0.25f + 0.2f * NextUnit(ref seed), attack: 0.001f, decay: 0.04f + 0.1f * NextUnit(ref seed));
        }

        return Clip(SoundCue.ShieldShatter, b, 0.85f);
    }

    // A rising whoosh leaving the creature.
    private static SoundClip MissileLaunch()
    {
        var b = Buffer(0.65f);
        Noise(b, 0f, 0.65f, 700f, 4500f, 1f, attack: 0.06f, decay: 0.25f, highPassHz: 200f, seed: 23);
        Tone(b, 0f, 0.5f, Waveform.Saw, 180f, 520f, 0.12f, attack: 0.05f, decay: 0.2f);
        return Clip(SoundCue.MissileLaunch, b, 0.8f);
    }

    // A boom: a falling low thump under a darkening roar.
    private static SoundClip Explosion(SoundCue cue, float length, float thumpHz, float roarHz, uint seed)
    {
        var b = Buffer(length);
        Noise(b, 0f, length, roarHz, 140f, 1f, attack: 0.002f, decay: length * 0.28f, seed: seed);
        Tone(b, 0f, length * 0.8f, Waveform.Sine, thumpHz, thumpHz * 0.4f, 1.1f, attack: 0.003f, decay: length * 0.22f);
        Noise(b, 0f, 0.12f, 9000f, 5000f, 0.35f, decay: 0.03f, highPassHz: 1800f, seed: seed + 1);
        Saturate(b, 2f);
        return Clip(cue, b);
    }

    // The stone's fall: a whistle sliding down for the second it takes to land.
    private static SoundClip MeteoriteWhistle()
    {
        var b = Buffer(1.05f);
        Tone(b, 0f, 1.05f, Waveform.Sine, 1900f, 520f, 1f, attack: 0.5f, decay: 0f, vibratoHz: 6f, vibratoDepth: 0.01f);
        Noise(b, 0f, 1.05f, 2500f, 900f, 0.25f, attack: 0.6f, seed: 29);
        return Clip(SoundCue.MeteoriteWhistle, b, 0.8f);
    }

    // A low drone that slowly beats; whole cycles only, so it loops without a seam.
    private static SoundClip BlackHoleHum()
    {
        var b = Buffer(2f);
        Tone(b, 0f, 2f, Waveform.Sine, 55f, 55f, 1f);
        Tone(b, 0f, 2f, Waveform.Sine, 110.5f, 110.5f, 0.5f);
        Tone(b, 0f, 2f, Waveform.Triangle, 82.5f, 82.5f, 0.25f);
        return new SoundClip(nameof(SoundCue.BlackHoleHum), Normalize(b, 0.8f));
    }

    // A light "pew" for the creature's own shots.
    private static SoundClip PlayerBullet()
    {
        var b = Buffer(0.14f);
        Tone(b, 0f, 0.12f, Waveform.Triangle, 1500f, 450f, 1f, attack: 0.002f, decay: 0.04f);
        Tone(b, 0f, 0.1f, Waveform.Sine, 3000f, 900f, 0.2f, attack: 0.002f, decay: 0.02f);
        return Clip(SoundCue.PlayerBullet, b, 0.8f);
    }

    // A bright rising arpeggio, C major.
    private static SoundClip LevelUp()
    {
        var b = Buffer(1.2f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * 0.09f;
            Tone(b, start, 1.2f - start, Waveform.Triangle, notes[i], notes[i], 0.6f, attack: 0.005f, decay: 0.3f);
            Tone(b, start, 1.2f - start, Waveform.Sine, notes[i] * 2f, notes[i] * 2f, 0.2f, attack: 0.005f, decay: 0.2f);
        }

        Echo(b, 0.11f, 0.3f);
        return Clip(SoundCue.LevelUp, b, 0.8f);
    }

    // Two quick chimes.
    private static SoundClip CardPick()
    {
        var b = Buffer(0.4f);
        Tone(b, 0f, 0.35f, Waveform.Sine, 880f, 880f, 0.8f, attack: 0.003f, decay: 0.08f);
        Tone(b, 0.06f, 0.34f, Waveform.Sine, 1318.5f, 1318.5f, 0.8f, attack: 0.003f, decay: 0.1f);
        return Clip(SoundCue.CardPick, b, 0.75f);
    }

    // A short soft tick.
    private static SoundClip ButtonClick()
    {
        var b = Buffer(0.06f);
        Tone(b, 0f, 0.05f, Waveform.Sine, 1300f, 700f, 1f, attack: 0.001f, decay: 0.012f);
        Noise(b, 0f, 0.02f, 7000f, 3000f, 0.3f, decay: 0.005f, seed: 31);
        return Clip(SoundCue.ButtonClick, b, 0.7f);
    }

    // A slow falling minor phrase.
    private static SoundClip GameOver()
    {
        var b = Buffer(2.4f);
        float[] notes = [392f, 311.13f, 261.63f, 130.81f];
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * 0.32f;
            float length = i == notes.Length - 1 ? 2.4f - start : 0.7f;
            Tone(b, start, length, Waveform.Triangle, notes[i], notes[i] * 0.995f, 0.7f, attack: 0.02f, decay: i == notes.Length - 1 ? 0.6f : 0.25f, vibratoHz: 5f, vibratoDepth: 0.006f);
        }

        Echo(b, 0.19f, 0.25f);
        return Clip(SoundCue.GameOver, b, 0.8f);
    }
}
