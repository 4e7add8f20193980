/*
 * Tallies physics callbacks in public fields that go up by one per call and are not cleared here,
 * so a test compares with an earlier reading or resets them itself.
 */
using Gorge.Platform.Core;
using Gorge.Platform.Physics;

namespace Gorge.Platform.Tests.Physics;

/// <summary>Counts trigger and collision enters and exits without allocating (for steady-state tests).</summary>
internal sealed class EventCounter : Component
{
    public int enters;
    public int exits;
    public int collisionEnters;
    public int collisionExits;
    /// <summary>
    /// Null until the first collision enter; an exit leaves it as it was.
    /// </summary>
    public Collider? lastHit;

    protected internal override void OnTriggerEnter(Collider other) => enters++;

    protected internal override void OnTriggerExit(Collider other) => exits++;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        collisionEnters++;
        lastHit = collision.collider;
    }

    protected internal override void OnCollisionExit(Collision collision) => collisionExits++;
}
