using System.Globalization;
using System.Numerics;
using Gorge.Game.City;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Content;

/// <summary>
/// Sorts the built city into the groups its behaviours expect: "house1" holds the city blocks that step aside for
/// the camera, "house2" their see-through stand-ins (same names, hidden until needed), and "Static" the ground
/// and the loose trees. Geometry is merged into one mesh per material when the scene wakes.
/// </summary>
public static class BuildingContent
{
    /// <summary>Group of the swappable buildings.</summary>
    public const string BuildingGroup = "house1";

    /// <summary>Opacity of a building's stand-in.</summary>
    public const float SeeThroughAlpha = 0.25f;

    /// <summary>
    /// Regroups the children of <paramref name="city"/> made by <see cref="CityBuilder"/>. Each city block becomes
    /// one swappable unit: its buildings and trees are merged into one mesh (one draw for the whole block), its
    /// building colliders move onto the block's object, which carries the swap, and its stand-in holds the whole
    /// block see-through. Blocks without a building, and the ground, go to the shared scenery.
    /// </summary>
    public static void Arrange(Transform city)
    {
        var scenery = new GameObject("Static", city);
        scenery.AddComponent<CombineMesh>();
        var houses = new GameObject(BuildingGroup, city).transform;
        var substitutes = new GameObject(HouseBehavior.SubstituteGroup, city).transform;
        var seeThrough = SeeThroughMaterial();

        var blocks = new SortedDictionary<(int X, int Z), List<Transform>>();
        var children = new List<Transform>(city.childCount);
        foreach (Transform child in city)
        {
            children.Add(child);
        }

        foreach (var child in children)
        {
            var ob = child.gameObject;
            if (ob.name == "Ground")
            {
                child.SetParent(scenery.transform, worldPositionStays: true);
            }
            else if (ob.name == "Tree" || (ob.name.StartsWith("Building", StringComparison.Ordinal) && ob.layer == CityBuilder.BuildingLayer))
            {
                var p = child.position;
                var key = ((int)MathF.Floor(p.X / CityBuilder.BlockPitch), (int)MathF.Floor(p.Z / CityBuilder.BlockPitch));
                if (!blocks.TryGetValue(key, out var list))
                {
                    list = new List<Transform>();
                    blocks.Add(key, list);
                }

                list.Add(child);
            }
        }

        foreach (var (key, parts) in blocks)
        {
            var first = parts.Find(static t => t.GetComponent<BoxCollider>() is not null);
            if (first is null)
            {
                foreach (var tree in parts)
                {
                    tree.SetParent(scenery.transform, worldPositionStays: true);
                }

                continue;
            }

            var name = "Block" + key.X.ToString(CultureInfo.InvariantCulture) + "_" + key.Z.ToString(CultureInfo.InvariantCulture);
            var block = new GameObject(name, houses) { layer = CityBuilder.BuildingLayer };
            block.transform.position = first.position;
            var partsRoot = new GameObject("Parts", block.transform);
            partsRoot.AddComponent<CombineMesh>();
            foreach (var part in parts)
            {
                part.SetParent(partsRoot.transform, worldPositionStays: true);
                if (part.TryGetComponent<BoxCollider>(out var box))
                {
                    // The block's object is what the camera's ray meets and swaps, so it holds the solid shapes.
                    var solid = block.AddComponent<BoxCollider>();
                    solid.center = part.position - block.transform.position + box.center;
                    solid.size = box.size;
                    box.enabled = false;
                }
            }

            BlockStandIn(block, parts, substitutes, seeThrough);
            block.AddComponent<HouseBehavior>();
        }
    }

    /// <summary>The stand-ins' material: the city's vertex colours, mostly see-through.</summary>
    public static Material SeeThroughMaterial() =>
        new("CitySeeThrough") { color = new Color(1f, 1f, 1f, SeeThroughAlpha), transparent = true, renderQueue = 3000 };

    /// <summary>
    /// Gives <paramref name="building"/> a stand-in under <paramref name="substitutes"/> (its own mesh drawn with
    /// <paramref name="seeThrough"/>, inactive) and the behaviour that swaps them.
    /// </summary>
    public static HouseBehavior MakeSwappable(GameObject building, Transform substitutes, Material seeThrough)
    {
        var stand = new GameObject(building.name, substitutes);
        stand.transform.position = building.transform.position;
        stand.transform.rotation = building.transform.rotation;
        stand.transform.localScale = building.transform.localScale;
        var mesh = building.GetComponent<MeshFilter>()?.sharedMesh;
        if (mesh is not null)
        {
            CityBuilder.Attach(stand, mesh, seeThrough, castShadows: false);
        }

        stand.SetActive(false);
        return building.AddComponent<HouseBehavior>();
    }

    private static void BlockStandIn(GameObject block, List<Transform> parts, Transform substitutes, Material seeThrough)
    {
        var pieces = new List<CombineInstance>(parts.Count);
        var toBlock = Matrix4x4.CreateTranslation(-block.transform.position);
        foreach (var part in parts)
        {
            var mesh = part.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is not null)
            {
                pieces.Add(new CombineInstance(mesh, part.localToWorldMatrix * toBlock));
            }
        }

        var combined = new Mesh(block.name + " (see-through)");
        combined.CombineMeshes(pieces);
        var stand = new GameObject(block.name, substitutes);
        stand.transform.position = block.transform.position;
        CityBuilder.Attach(stand, combined, seeThrough, castShadows: false);
        stand.SetActive(false);
    }

    /// <summary>Lets <paramref name="eye"/> (the camera) swap the buildings that hide <paramref name="target"/>.</summary>
    public static OcclusionCulling WatchFrom(GameObject eye, Transform target)
    {
        var watch = eye.AddComponent<OcclusionCulling>();
        watch.Target = target;

        // A small volume around the eye: buildings the camera backs into step aside as well.
        var volume = eye.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.radius = 1.5f;
        var body = eye.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        return watch;
    }
}
