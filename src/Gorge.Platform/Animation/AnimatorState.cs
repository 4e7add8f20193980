namespace Gorge.Platform.Animation;

/// <summary>A node of an <see cref="AnimatorController"/>: plays one clip and lists its ways out.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitionList = new();

    public AnimatorState(string name, AnimationClip? clip)
    {
        this.name = name;
        this.clip = clip;
    }

    public string name { get; }

    /// <summary>The clip played; a state without one holds the pose it is entered with.</summary>
    public AnimationClip? clip { get; set; }

    /// <summary>Multiplies the animator's speed while this state plays.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Checked in order; the first that may be taken wins.</summary>
    public IReadOnlyList<AnimatorTransition> transitions => transitionList;

    internal int index;

    public AnimatorTransition AddTransition(string destination, float duration = 0.1f)
    {
        var transition = new AnimatorTransition(destination, duration);
        transitionList.Add(transition);
        return transition;
    }
}
