using Gorge.Platform.Core;
using Gorge.Platform.Physics;

namespace Gorge.Platform.Tests.Physics;

/// <summary>Moves its object to another layer while inside a trigger, as an enemy does inside a black hole.</summary>
public sealed class LayerSwitcher : Behaviour
{
    public int insideLayer = 14;

    public int outsideLayer = 7;

    public readonly List<string> journal = new();

    protected internal override void OnTriggerEnter(Collider other)
    {
        journal.Add("enter");
        gameObject.layer = insideLayer;
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        journal.Add("exit");
        gameObject.layer = outsideLayer;
    }
}
