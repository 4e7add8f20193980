namespace Gorge.Platform.Animation;

/// <summary>A snapshot of the state an animator plays.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
    {
        this.name = name;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.loop = loop;
    }

    public string name { get; }

    /// <summary>Time in the state in clip lengths: grows past 1 (looping clips count their loops; one-shot clips have ended).</summary>
    public float normalizedTime { get; }

    /// <summary>Clip length in seconds.</summary>
    public float length { get; }

    public bool loop { get; }

    public bool IsName(string stateName) => name == stateName;
}
