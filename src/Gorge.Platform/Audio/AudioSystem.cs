using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Rendering;
using Gorge.Platform.Timing;

namespace Gorge.Platform.Audio;

/// <summary>
/// The game's way to make sound. During a frame game code asks for cues by id; at the end of the frame
/// every cue asked for is sent to the mixer once, louder the more often it was asked (ten soldiers firing
/// in one frame are one volley), softened by its distance from the listener and panned by where it is on
/// screen. Looping cues are held frame by frame with <see cref="Hold"/>. Without an
/// <see cref="Output"/> the requests are still merged and reported, so headless runs and tests see the
/// same cues; nothing is mixed. Never touches the game's random generator or game state.
/// Main thread only; no allocation per frame.
/// </summary>
public sealed class AudioSystem : IEngineModule
{
    private static float s_effectsVolume = 1f;
    private static float s_musicVolume = 1f;

    private readonly List<object> musicDuckers = new(4);
    private Request[] requests = new Request[32];
    private HeldLoop[] holds = new HeldLoop[32];
    private float[] lastPlayed = new float[32];
    private int[] streaks = new int[32];
    private int highestCue = -1;

    /// <summary>The system of the running engine (created on first use).</summary>
    public static AudioSystem Current => Engine.GetModule<AudioSystem>();

    /// <summary>Where sound goes; null plays nothing (headless, no device). Set by the host; outlives resets.</summary>
    public static IAudioOutput? Output { get; set; }

    /// <summary>Effects volume 0..1 (the player's setting); applied from the next frame.</summary>
    public static float effectsVolume
    {
        get => s_effectsVolume;
        set => s_effectsVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Music volume 0..1 (the player's setting); applied from the next frame.</summary>
    public static float musicVolume
    {
        get => s_musicVolume;
        set => s_musicVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>No sound at all (<c>--mute</c>).</summary>
    public static bool muted { get; set; }

    /// <summary>Distances are measured from here (the creature); null hears everything at full gain.</summary>
    public Transform? listener;

    /// <summary>Music factor 0..1 while anything holds the music down (<see cref="DuckMusic"/>).</summary>
    public float musicDuck = 0.35f;

    /// <summary>Silences effects (the game is paused).</summary>
    public bool effectsSilenced;

    /// <summary>A looping cue held under everything, centred (the music); -1 for none.</summary>
    public int music = -1;

    /// <summary>Raised at the end of the frame for each cue sent to the mixer (tests, recorders).</summary>
    public event Action<CueEvent>? CuePlayed;

    /// <inheritdoc />
    public int Order => 900;

    /// <summary>True while anything holds the music down.</summary>
    public bool musicDucked => musicDuckers.Count > 0;

    /// <summary>
    /// Lowers the music to <see cref="musicDuck"/> until <paramref name="holder"/> lets go; several holders
    /// (a panel, the pause) may hold it at once and the music comes back when the last lets go.
    /// </summary>
    public void DuckMusic(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (!musicDuckers.Contains(holder)) musicDuckers.Add(holder);
    }

    /// <summary>Lets go of the music held down by <paramref name="holder"/> (nothing if it held none).</summary>
    public void ReleaseMusic(object holder) => musicDuckers.Remove(holder);

    /// <summary>Asks for cue <paramref name="cue"/> at a world position this frame.</summary>
    public void Play(int cue, Vector3 position, float volume = 1f) => Ask(cue, volume * Attenuation(cue, position), position, true);

    /// <summary>Asks for cue <paramref name="cue"/> this frame with no place (interface sounds): centred, full gain.</summary>
    public void PlayUi(int cue, float volume = 1f) => Ask(cue, volume, default, false);

    /// <summary>Keeps looping cue <paramref name="cue"/> sounding this frame from a world position; unheld, it fades out.</summary>
    public void Hold(int cue, Vector3 position, float volume = 1f)
    {
        Grow(cue);
        ref var h = ref holds[cue];
        float gain = volume * Attenuation(cue, position);
        if (!h.HeldNow || gain > h.Gain)
        {
            h.Gain = gain;
            h.Position = position;
        }

        h.HeldNow = true;
        h.Centred = false;
    }

    /// <summary>Keeps looping cue <paramref name="cue"/> sounding with no place (music).</summary>
    public void HoldUi(int cue, float volume = 1f)
    {
        Grow(cue);
        ref var h = ref holds[cue];
        h.Gain = MathF.Max(h.HeldNow ? h.Gain : 0f, volume);
        h.Position = default;
        h.HeldNow = true;
        h.Centred = true;
    }

    /// <inheritdoc />
    public void Run(FrameStage stage)
    {
        if (stage != FrameStage.EndOfFrame) return;
        var output = Output;
        var mixer = output?.Mixer;
        if (mixer is not null)
        {
            mixer.EffectsVolume = s_effectsVolume;
            mixer.MusicVolume = s_musicVolume;
            mixer.Muted = muted;
            mixer.MusicDuck = musicDuckers.Count > 0 ? musicDuck : 1f;
            mixer.EffectsSilenced = effectsSilenced;
        }

        if (music >= 0) HoldUi(music);
        var camera = highestCue >= 0 ? Camera.main : null;
        for (int cue = 0; cue <= highestCue; cue++)
        {
            ref var r = ref requests[cue];
            if (r.Count > 0)
            {
                SendRequest(cue, ref r, camera, mixer);
            }

            ref var h = ref holds[cue];
            if (h.HeldNow || h.HeldBefore)
            {
                float gain = h.HeldNow ? h.Gain : 0f;
                mixer?.SetLoop(cue, gain, h.Centred ? 0f : PanOf(camera, h.Position));
                h.HeldBefore = h.HeldNow;
                h.HeldNow = false;
            }
        }

        output?.AfterFrame(Time.unscaledDeltaTime);
    }

    private void Ask(int cue, float gain, Vector3 position, bool placed)
    {
        Grow(cue);
        ref var r = ref requests[cue];
        if (r.Count == 0 || gain > r.Gain)
        {
            r.Gain = gain;
            r.Position = position;
            r.Placed = placed;
        }

        r.Count++;
    }

    private void SendRequest(int cue, ref Request r, Camera? camera, AudioMixer? mixer)
    {
        // A frame's many asks make one voice a little louder each time, up to twice as loud.
        float gain = r.Gain * MathF.Min(2f, 1f + 0.3f * MathF.Log(r.Count));
        float pan = r.Placed ? PanOf(camera, r.Position) : 0f;
        float pitch = StreakPitch(cue, mixer);
        var played = new CueEvent(cue, r.Count, gain, pan, pitch);
        r = default;
        mixer?.Play(cue, gain, pan, pitch);
        CuePlayed?.Invoke(played);
    }

    private float StreakPitch(int cue, AudioMixer? mixer)
    {
        var def = DefinitionOf(mixer, cue);
        float now = Time.unscaledTime;
        bool follows = lastPlayed[cue] > 0f && now - lastPlayed[cue] <= (def?.StreakWindow ?? 1f);
        streaks[cue] = follows ? streaks[cue] + 1 : 0;
        lastPlayed[cue] = MathF.Max(now, 1e-6f);
        if (def is null || def.StreakPitchStep <= 0f) return 1f;
        return MathF.Min(def.StreakPitchMax, 1f + def.StreakPitchStep * streaks[cue]);
    }

    private float Attenuation(int cue, Vector3 position)
    {
        var ear = listener;
        if (ear is null) return 1f;

        // The bigger the creature, the farther it hears: distance counts in its own size.
        float size = MathF.Max(1f, ear.lossyScale.X);
        float near = DefinitionOf(Output?.Mixer, cue)?.NearDistance ?? 10f;
        float beyond = MathF.Max(0f, Vector3.Distance(ear.position, position) / size - near);
        return 1f / (1f + beyond / near);
    }

    /// <summary>The mixer's definition of <paramref name="cue"/>, or null without a mixer or for a cue it does not know.</summary>
    private static CueDefinition? DefinitionOf(AudioMixer? mixer, int cue) =>
        mixer is not null && (uint)cue < (uint)mixer.CueCount ? mixer.Definition(cue) : null;

    private static float PanOf(Camera? camera, Vector3 position)
    {
        if (camera is null || Screen.width <= 0) return 0f;
        var screen = camera.WorldToScreenPoint(position);
        if (screen.Z <= 0f) return 0f;

        // Kept off the hard sides: a sound at the screen's edge still reaches both ears.
        return Math.Clamp((screen.X / Screen.width * 2f - 1f) * 0.7f, -0.8f, 0.8f);
    }

    private void Grow(int cue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cue);
        if (cue >= requests.Length)
        {
            int size = Math.Max(cue + 1, requests.Length * 2);
            Array.Resize(ref requests, size);
            Array.Resize(ref holds, size);
            Array.Resize(ref lastPlayed, size);
            Array.Resize(ref streaks, size);
        }

        highestCue = Math.Max(highestCue, cue);
    }

    private struct Request
    {
        public int Count;
        public float Gain;
        public Vector3 Position;
        public bool Placed;
    }

    private struct HeldLoop
    {
        public bool HeldNow;
        public bool HeldBefore;
        public bool Centred;
        public float Gain;
        public Vector3 Position;
    }
}
