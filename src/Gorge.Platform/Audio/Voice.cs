namespace Gorge.Platform.Audio;

/// <summary>One sounding cue in the mixer's pool.</summary>
internal struct Voice
{
    public bool Active;
    public int Cue;
    public double Position;
    public float Step;
    public float Gain;
    public float TargetGain;
    public float Pan;
    public long StartedAt;
    public bool Loop;
}
