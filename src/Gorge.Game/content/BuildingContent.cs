using System.Globalization;
using Gorge.Game.City;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Content;

/// <summary>
/// Sorts the built city into the groups its behaviours expect. Each city block with a building gets its own object
/// holding "house1", its buildings and trees merged into one mesh per material (one draw for the whole block), and
/// "house2", one see-through stand-in per building (same names, hidden until needed). Every building keeps its own
/// collider and swaps alone: it leaves its part of the merged mesh out while its stand-in shows. "Static" holds the
/// ground and the trees of blocks without a building.
/// </summary>
public static class BuildingContent
{
    /// <summary>Group, in each block, of the swappable buildings.</summary>
    public const string BuildingGroup = "house1";

    /// <summary>Group, under a building's grandparent, that holds the substitutes by building name; <see cref="HouseBehavior"/> finds its own there.</summary>
    public const string SubstituteGroup = "house2";

    /// <summary>Opacity of a building's stand-in.</summary>
    public const float SeeThroughAlpha = 0.18f;

    /// <summary>Regroups the children of <paramref name="city"/> made by <see cref="CityBuilder"/> into blocks.</summary>
    public static void Arrange(Transform city)
    {
        var scenery = new GameObject("Static", city);
        scenery.AddComponent<CombineMesh>();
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
            else if (ob.name == "Tree" || IsBuilding(ob))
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
            if (!parts.Exists(static t => IsBuilding(t.gameObject)))
            {
                foreach (var tree in parts)
                {
                    tree.SetParent(scenery.transform, worldPositionStays: true);
                }

                continue;
            }

            var name = "Block" + key.X.ToString(CultureInfo.InvariantCulture) + "_" + key.Z.ToString(CultureInfo.InvariantCulture);
            var block = new GameObject(name, city);
            var houses = new GameObject(BuildingGroup, block.transform);
            houses.AddComponent<CombineMesh>();
            var substitutes = new GameObject(SubstituteGroup, block.transform).transform;
            foreach (var part in parts)
            {
                part.SetParent(houses.transform, worldPositionStays: true);
                if (IsBuilding(part.gameObject))
                {
                    MakeSwappable(part.gameObject, substitutes, seeThrough);
                }
            }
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

    private static bool IsBuilding(GameObject ob) =>
        ob.name.StartsWith("Building", StringComparison.Ordinal) && ob.layer == GameLayers.Building && ob.GetComponent<BoxCollider>() is not null;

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
