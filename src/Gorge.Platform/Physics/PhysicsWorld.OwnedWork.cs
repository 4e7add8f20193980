using Gorge.Platform.Core;

namespace Gorge.Platform.Physics;

public sealed partial class PhysicsWorld : IOwnedWorkHolder
{
    /// <summary>Drops the forces and velocity changes not yet applied to the bodies on <paramref name="root"/> and below it.</summary>
    public void CancelOwnedBy(GameObject root)
    {
        ClearPendingIn(bodies, root.transform);
        ClearPendingIn(dirtyBodies, root.transform);
    }

    private static void ClearPendingIn(List<Rigidbody> list, Transform root)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].transform.IsChildOf(root))
            {
                list[i].ClearPending();
            }
        }
    }
}
