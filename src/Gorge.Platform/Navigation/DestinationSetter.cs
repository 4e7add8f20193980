using System.Numerics;
using Gorge.Platform.Core;

namespace Gorge.Platform.Navigation;

/// <summary>
/// Points the <see cref="NavAgent"/> on the same object at a target: every frame, before the agents
/// move, the agent's destination becomes the target's position raised by <see cref="heightOffset"/>.
/// With no target (or while this component is disabled) the agent keeps its last destination.
/// Agents that share a target share one flow field.
/// </summary>
public sealed class DestinationSetter : Behaviour
{
    /// <summary>What the agent chases; null leaves the destination where it is.</summary>
    public Transform? target;

    /// <summary>Added to the target's y (a flying agent holds this height above its target).</summary>
    public float heightOffset;

    /// <summary>The position the agent is sent to this frame.</summary>
    public Vector3 TargetPosition
    {
        get
        {
            var p = target!.position;
            return new Vector3(p.X, p.Y + heightOffset, p.Z);
        }
    }

    /// <summary>True when this setter drives its agent's destination this frame.</summary>
    internal bool IsDriving => target is not null && !target.destroyed && isActiveAndEnabled;

    protected internal override void Awake()
    {
        var agent = GetComponent<NavAgent>();
        if (agent is not null)
        {
            agent.setter = this;
        }
    }
}
