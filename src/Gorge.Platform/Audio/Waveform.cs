namespace Gorge.Platform.Audio;

/// <summary>Shapes of the synthesiser's oscillator.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
}
