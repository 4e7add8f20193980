namespace Gorge.Platform.Animation;

/// <summary>
/// A way out of a state: taken when every condition holds and, with <see cref="hasExitTime"/>, once the
/// state's normalised time has reached <see cref="exitTime"/>. The new state fades in over <see cref="duration"/> seconds.
/// A transition without conditions needs an exit time (else it is never taken).
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditionList = new();

    public AnimatorTransition(string destination, float duration = 0.1f)
    {
        this.destination = destination;
        this.duration = duration;
    }

    /// <summary>Name of the state to go to.</summary>
    public string destination { get; }

    /// <summary>Cross-fade time in seconds (0: cut).</summary>
    public float duration { get; set; }

    public bool hasExitTime { get; set; }

    /// <summary>Normalised time of the source state (1 = one clip length) at which the transition may start.</summary>
    public float exitTime { get; set; } = 1f;

    public IReadOnlyList<AnimatorCondition> conditions => conditionList;

    internal int destinationIndex = -1;

    internal int[] parameterIndices = [];

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold)
    {
        conditionList.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Lets the transition start only once the source state has played to <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }
}
