using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Physics;

namespace Gorge.Game.City;

/// <summary>
/// The creature's prop scanner: every frame, every <see cref="AbsorbProp"/> within <see cref="ridus"/> of this object
/// (on any layer) is asked to be swallowed into this object's position. The radius is the creature's swallow radius
/// when the scanner first starts; later growth does not change it.
/// </summary>
public sealed class PlayerAbsorb : Behaviour
{
    /// <summary>Most colliders one scan looks at.</summary>
    private const int Capacity = 256;

    /// <summary>The scan radius.</summary>
    public float ridus;

    [NotCloned]
    private readonly Collider[] buffer = new Collider[Capacity];

    protected override void Start()
    {
        var player = GameManager.Instance?.playerBehavior;
        if (player != null)
        {
            ridus = player.overSphereRidus;
        }
    }

    protected override void Update()
    {
        var centre = transform.position;
        int count = Physics.OverlapSphereNonAlloc(centre, ridus, buffer, Physics.AllLayers);
        for (int i = 0; i < count; i++)
        {
            var other = buffer[i];
            buffer[i] = null!;
            if (other != null && other.TryGetComponent(out AbsorbProp prop))
            {
                prop.enpos = transform;
                prop.ActiveAbsorb(centre, 0.5f, 2f);
            }
        }
    }
}
