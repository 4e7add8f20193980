using System.Numerics;
using Gorge.Platform.Core;

namespace Gorge.Platform.Tests.Effects;

/// <summary>Eases its object toward a target after all frame work, and notes where it is drawn.</summary>
public sealed class FollowProbe : Behaviour
{
    public Transform? target;
    public Vector3 offset = new(0f, 10f, -8f);
    public List<Vector3> drawnAt = new();

    protected internal override void LateUpdate()
    {
        var goal = target!.position + offset;
        transform.position += (goal - transform.position) * 0.1f;
    }

    protected internal override void OnGui() => drawnAt.Add(transform.position);
}
