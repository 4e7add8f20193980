using System.Numerics;
using Gorge.Platform.Audio;

namespace Gorge.Game.Frame;

/// <summary>
/// The game's one-line way to make a sound: a cue at a place in the city, an interface cue, or a loop held
/// while something stands. What was asked for in a frame plays at its end; see <see cref="AudioSystem"/>.
/// </summary>
public static class GameAudio
{
    /// <summary>Music level under the level-up and pause panels.</summary>
    public const float PanelMusicDuck = 0.35f;

    /// <summary>A cue at <paramref name="position"/>: softer the farther it is from the creature, panned by where it shows.</summary>
    public static void Play(SoundCue cue, Vector3 position) => AudioSystem.Current.Play((int)cue, position);

    /// <summary>An interface cue: centred, at full gain.</summary>
    public static void PlayUi(SoundCue cue) => AudioSystem.Current.PlayUi((int)cue);

    /// <summary>Keeps a looping cue sounding this frame at <paramref name="position"/>; it fades out once no longer held.</summary>
    public static void Hold(SoundCue cue, Vector3 position) => AudioSystem.Current.Hold((int)cue, position);

    /// <summary>Lowers the music under a panel (true) or brings it back (false).</summary>
    public static void DuckMusic(bool ducked) => AudioSystem.Current.musicDuck = ducked ? PanelMusicDuck : 1f;

    /// <summary>Silences the effects and lowers the music while the game is paused.</summary>
    public static void SetPaused(bool paused)
    {
        var audio = AudioSystem.Current;
        audio.effectsSilenced = paused;
        audio.musicDuck = paused ? PanelMusicDuck : 1f;
    }

    /// <summary>A mixer over the game's sound bank (synthesised here, a fraction of a second).</summary>
    public static AudioMixer CreateMixer() => new(Content.SoundBank.Build());
}
