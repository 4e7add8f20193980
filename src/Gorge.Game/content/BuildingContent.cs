using Gorge.Game.City;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Content;

/// <summary>
/// Sorts the built city into the groups its behaviours expect: "house1" holds the buildings that step aside for
/// the camera, "house2" their see-through stand-ins (same names, hidden until needed), and "Static" the ground
/// and trees, merged into one mesh per material when the scene wakes.
/// </summary>
public static class BuildingContent
{
    /// <summary>Group of the swappable buildings.</summary>
    public const string BuildingGroup = "house1";

    /// <summary>Opacity of a building's stand-in.</summary>
    public const float SeeThroughAlpha = 0.3f;

    /// <summary>Regroups the children of <paramref name="city"/> made by <see cref="CityBuilder"/>.</summary>
    public static void Arrange(Transform city)
    {
        var scenery = new GameObject("Static", city);
        scenery.AddComponent<CombineMesh>();
        var houses = new GameObject(BuildingGroup, city).transform;
        var substitutes = new GameObject(HouseBehavior.SubstituteGroup, city).transform;
        var seeThrough = SeeThroughMaterial();

        var children = new List<Transform>(city.childCount);
        foreach (Transform child in city)
        {
            children.Add(child);
        }

        foreach (var child in children)
        {
            var ob = child.gameObject;
            if (ob.name == "Ground" || ob.name == "Tree")
            {
                child.SetParent(scenery.transform, worldPositionStays: true);
            }
            else if (ob.name.StartsWith("Building", StringComparison.Ordinal) && ob.layer == CityBuilder.BuildingLayer)
            {
                child.SetParent(houses, worldPositionStays: true);
                MakeSwappable(ob, substitutes, seeThrough);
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
