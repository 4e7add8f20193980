namespace Gorge.Platform.Audio;

/// <summary>
/// One cue as the audio system sent it to the mixer at the end of a frame: all requests of the frame
/// for the cue merged into one voice.
/// </summary>
/// <param name="Cue">The cue's id (index in the mixer's table).</param>
/// <param name="Requests">How many times the cue was asked for in the frame.</param>
/// <param name="Gain">Gain of the merged voice, distance and merging included (before bus volumes).</param>
/// <param name="Pan">-1 left .. 1 right.</param>
/// <param name="Pitch">Playback rate, 1 for the clip as made.</param>
public readonly record struct CueEvent(int Cue, int Requests, float Gain, float Pan, float Pitch);
