namespace Gorge.Platform.Animation;

/// <summary>
/// A call made when a clip's playhead passes <see cref="time"/>: the parameterless method
/// <see cref="functionName"/> (any access level) of every behaviour on the animator's object that has one.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float time { get; }

    /// <summary>Name of the method to call.</summary>
    public string functionName { get; }
}
