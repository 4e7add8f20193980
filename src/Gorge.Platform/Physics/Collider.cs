using Gorge.Platform.Core;

namespace Gorge.Platform.Physics;

/// <summary>Base of the colliders. The collider's layer is its object's layer.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool isTrigger;
}
