using System.Numerics;
using Gorge.Platform.Audio;

namespace Gorge.Game.Frame;

/// <summary>
/// The game's one-line way to make a sound: a cue at a place in the city, an interface cue, or a loop held
/// while something stands. What was asked for in a frame plays at its end; see <see cref="AudioSystem"/>.
/// </summary>
public static class GameAudio
{
    private static readonly Action<GameSettings> ApplyVolumes = Apply;
    private static GameSettings? followed;

    /// <summary>A cue at <paramref name="position"/>: softer the farther it is from the creature, panned by where it shows.</summary>
    public static void Play(SoundCue cue, Vector3 position) => AudioSystem.Current.Play((int)cue, position);

    /// <summary>An interface cue: centred, at full gain.</summary>
    public static void PlayUi(SoundCue cue) => AudioSystem.Current.PlayUi((int)cue);

    /// <summary>Keeps a looping cue sounding this frame at <paramref name="position"/>; it fades out once no longer held.</summary>
    public static void Hold(SoundCue cue, Vector3 position) => AudioSystem.Current.Hold((int)cue, position);

    /// <summary>Lowers the music while <paramref name="holder"/> (a panel) is up (true), or lets it back (false).</summary>
    public static void DuckMusic(object holder, bool ducked)
    {
        var audio = AudioSystem.Current;
        if (ducked)
        {
            audio.DuckMusic(holder);
        }
        else
        {
            audio.ReleaseMusic(holder);
        }
    }

    /// <summary>Silences the effects and lowers the music while the game is paused by <paramref name="holder"/>.</summary>
    public static void SetPaused(object holder, bool paused)
    {
        AudioSystem.Current.effectsSilenced = paused;
        DuckMusic(holder, paused);
    }

    /// <summary>Plays at the volumes of <paramref name="settings"/> from now on, following every change at once.</summary>
    public static void Follow(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (followed is not null) followed.Changed -= ApplyVolumes;
        followed = settings;
        settings.Changed += ApplyVolumes;
        Apply(settings);
    }

    /// <summary>A mixer over the game's sound bank (synthesised here, a fraction of a second).</summary>
    public static AudioMixer CreateMixer() => new(Content.SoundBank.Build());

    private static void Apply(GameSettings settings)
    {
        AudioSystem.effectsVolume = settings.effectsVolume;
        AudioSystem.musicVolume = settings.musicVolume;
    }
}
