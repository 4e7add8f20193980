using Gorge.Platform.Core;
using Gorge.Platform.Physics;

namespace Gorge.Platform.Tests.Physics;

/// <summary>Counts trigger enters and exits without allocating (for steady-state tests).</summary>
internal sealed class TriggerCounter : Component
{
    public int enters;
    public int exits;

    protected internal override void OnTriggerEnter(Collider other) => enters++;

    protected internal override void OnTriggerExit(Collider other) => exits++;
}
