using Gorge.Platform.Core;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Tests.City;

/// <summary>A default-priority component that counts, in its creation step, which renderers under <see cref="root"/> draw.</summary>
internal sealed class CombineMeshWitness : Behaviour
{
    public Transform? root;
    public int mergedSeen;
    public int sourcesSeen;

    protected override void Awake()
    {
        foreach (var r in root!.gameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.isActiveAndEnabled)
            {
                continue;
            }

            if (r.gameObject.name == "M")
            {
                mergedSeen++;
            }
            else
            {
                sourcesSeen++;
            }
        }
    }
}
