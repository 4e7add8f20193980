namespace Gorge.Platform.Audio;

/// <summary>Which volume a cue answers to.</summary>
public enum AudioBus
{
    /// <summary>Sound effects: the effects volume, silenced while the game is paused.</summary>
    Effects,

    /// <summary>The music track: the music volume, lowered under panels.</summary>
    Music,
}
