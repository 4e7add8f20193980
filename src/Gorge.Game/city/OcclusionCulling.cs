using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;
using Gorge.Platform.Timing;

namespace Gorge.Game.City;

/// <summary>
/// Keeps <see cref="Target"/> in sight from this object (the camera): every frame a ray toward the target swaps
/// the first building it meets for its substitute, and a building the ray no longer meets comes back at once when
/// the ray meets another, or after a second without any. The ray runs on past the target: with nothing in
/// between, the building just behind the creature steps aside too. Buildings touching this object's trigger volume are
/// swapped too, and stay swapped until they leave it.
/// </summary>
public sealed class OcclusionCulling : Behaviour
{
    /// <summary>Length of the ray, well past the creature.</summary>
    public const float RayLength = 1000f;

    /// <summary>Seconds without a ray hit before the building hidden by the ray comes back.</summary>
    public const float ShowDelay = 1f;

    /// <summary>What must stay visible (the creature).</summary>
    public Transform? Target;

    /// <summary>The last ray cast.</summary>
    public Ray ray;

    /// <summary>The last hit of the ray.</summary>
    public RaycastHit hit;

    /// <summary>The object the ray hit last.</summary>
    public GameObject? lastOb;

    /// <summary>The building hidden by the ray.</summary>
    public HouseBehavior? house;

    /// <summary>Seconds without a ray hit.</summary>
    public float timer;

    /// <summary>The object last met in the trigger volume.</summary>
    public GameObject? oldCollider;

    /// <summary>The building hidden through the trigger volume.</summary>
    public HouseBehavior? colliderHouse;

    // Every building touching the volume: with more than one at a time, each comes back only when it leaves.
    [NotCloned]
    private readonly List<HouseBehavior> insideVolume = new(4);

    protected override void Update()
    {
        if (Target == null)
        {
            return;
        }

        var from = transform.position;
        var toTarget = Target.position - from;
        float distance = toTarget.Length();
        if (!(distance > 1e-4f))
        {
            return;
        }

        ray = new Ray(from, toTarget / distance);

        bool hitSomething = Physics.Raycast(ray, out hit, RayLength, GameLayerMasks.Building, QueryTriggerInteraction.Ignore);
        if (hitSomething)
        {
            var hitObject = hit.collider!.gameObject;
            if (!ReferenceEquals(hitObject, lastOb))
            {
                if (lastOb is not null && house != null)
                {
                    if (!InVolume(house))
                    {
                        house.ShowSelf();
                    }

                    lastOb = null;
                }

                if (hitObject.TryGetComponent<HouseBehavior>(out var found))
                {
                    house = found;
                    house.HideSelf();
                }

                lastOb = hitObject;
            }

            timer = 0f;
            return;
        }

        timer += Time.deltaTime;
        if (!ReferenceEquals(oldCollider, lastOb) && lastOb is not null && timer > ShowDelay)
        {
            if (house != null && !InVolume(house))
            {
                house.ShowSelf();
            }

            lastOb = null;
            house = null;
            timer = 0f;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        var entered = other.gameObject;
        if (ReferenceEquals(entered, oldCollider) || !entered.TryGetComponent<HouseBehavior>(out var found))
        {
            return;
        }

        oldCollider = entered;
        colliderHouse = found;
        if (IndexInVolume(found) < 0)
        {
            insideVolume.Add(found);
        }

        found.HideSelf();
    }

    protected override void OnTriggerExit(Collider other)
    {
        var left = other.gameObject;
        int index = left.TryGetComponent<HouseBehavior>(out var found) ? IndexInVolume(found) : -1;
        if (index < 0)
        {
            return;
        }

        insideVolume.RemoveAt(index);

        // The ray still holding the same building keeps it hidden; the ray's own rule brings it back later.
        if (!ReferenceEquals(left, lastOb))
        {
            found.ShowSelf();
        }

        if (ReferenceEquals(left, oldCollider))
        {
            oldCollider = null;
        }

        if (ReferenceEquals(found, colliderHouse))
        {
            colliderHouse = null;
        }
    }

    /// <summary>True while <paramref name="building"/> touches the trigger volume (it then stays hidden whatever the ray does).</summary>
    public bool InVolume(HouseBehavior? building) => building != null && IndexInVolume(building) >= 0;

    // Found by reference: the list's own search makes the runtime's comparer of the type at its first use, in play.
    private int IndexInVolume(HouseBehavior building)
    {
        for (int i = 0; i < insideVolume.Count; i++)
        {
            if (ReferenceEquals(insideVolume[i], building))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Writes the last hit and the object in the trigger volume to the log.</summary>
    public void debugInfo()
    {
        Log.Info((hit.transform?.name ?? "none") + " " + (oldCollider?.name ?? "none"));
    }
}
