using Gorge.Game.City;
using Gorge.Game.Content;
using Gorge.Game.Player;
using Gorge.Platform.Core;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Tests.City;

/// <summary>
/// In the built city: a tall building that shares its block with other buildings, and the creature put just behind
/// it as the camera sees it, the camera at its usual offset and no longer following.
/// </summary>
public sealed class BuildingInTheWay
{
    private BuildingInTheWay(HouseBehavior building, BoxCollider box, List<HouseBehavior> neighbours)
    {
        Building = building;
        Box = box;
        Neighbours = neighbours;
    }

    public HouseBehavior Building { get; }

    public BoxCollider Box { get; }

    /// <summary>The other buildings of the same block, drawn by the same merged mesh.</summary>
    public List<HouseBehavior> Neighbours { get; }

    /// <summary>The merged mesh that draws the block.</summary>
    public MeshRenderer Merged => Building.GetComponent<MeshRenderer>()!.mergedInto!;

    public static BuildingInTheWay Place()
    {
        // The tallest of the buildings that share a block.
        HouseBehavior? best = null;
        foreach (var building in GameObject.Find("City")!.GetComponentsInChildren<HouseBehavior>())
        {
            bool shared = building.transform.parent!.GetComponentsInChildren<HouseBehavior>().Length > 1;
            if (shared && (best is null || Height(building) > Height(best)))
            {
                best = building;
            }
        }

        if (best is not null && Height(best) > 8f)
        {
            var box = best.GetComponent<BoxCollider>()!;
            var neighbours = best.transform.parent!.GetComponentsInChildren<HouseBehavior>().Where(h => h != best).ToList();
            var foot = best.transform.position + box.center - new System.Numerics.Vector3(0f, box.size.Y * 0.5f, 0f);
            var behind = foot + new System.Numerics.Vector3(0f, 0f, (box.size.Z * 0.5f) + 1.5f);
            var follow = Camera.main!.GetComponent<CameraFollowDriver>()!;
            follow.enabled = false;
            follow.followTarget!.position = behind;
            Camera.main.transform.position = behind + MainSceneBuilder.CameraOffset;
            Physics.SyncTransforms();
            return new BuildingInTheWay(best, box, neighbours);
        }

        throw new InvalidOperationException("the city has no tall building with neighbours in its block");
    }

    private static float Height(HouseBehavior building) => building.GetComponent<BoxCollider>()!.size.Y;
}
