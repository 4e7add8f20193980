using Gorge.Platform.Core;

namespace Gorge.Platform.Physics;

public sealed partial class PhysicsWorld : IOwnedWorkHolder
{
    private readonly List<Rigidbody> ownedScratch = new(8);

    /// <summary>Drops the forces and velocity changes not yet applied to the bodies on <paramref name="root"/> and below it.</summary>
    public void CancelOwnedBy(GameObject root)
    {
        // The pool calls this for every object it hands out or takes back: walking the object's own hierarchy keeps
        // that cost to the object's size instead of the number of bodies in the world.
        ownedScratch.Clear();
        root.GetComponentsInChildren(ownedScratch, includeInactive: true);
        for (int i = 0; i < ownedScratch.Count; i++)
        {
            var rb = ownedScratch[i];
            if (IsListed(rb))
            {
                rb.ClearPending();
            }
        }

        ownedScratch.Clear();
    }

    /// <summary>Whether the body is in this world's body list or waiting in its list of changed bodies.</summary>
    private bool IsListed(Rigidbody rb)
    {
        int index = rb.bodyIndex;
        if (index >= 0 && index < bodies.Count && ReferenceEquals(bodies[index], rb))
        {
            return true;
        }

        return rb.dirty && dirtyBodies.Contains(rb);
    }
}
