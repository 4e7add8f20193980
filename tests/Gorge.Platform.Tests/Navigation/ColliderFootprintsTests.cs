/*
 * Builds a navigation grid from colliders placed in a headless scene and checks which cells end up
 * blocked. Each object differs from a plain solid box in one respect, such as its turn, scale,
 * trigger flag, layer, height, shape or rigidbody, so each assertion after the build tests one
 * rule.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Navigation;
using Gorge.Platform.Physics;

namespace Gorge.Platform.Tests.Navigation;

public sealed class ColliderFootprintsTests
{
    private const int BuildingsLayer = 8;

    private readonly HeadlessHost host = new();

    private static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer, float yaw = 0f)
    {
        var obj = new GameObject(name) { layer = layer };
        obj.transform.SetPositionAndRotation(position, Rotation.Euler(0f, yaw, 0f));
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    [Fact]
    public void Grid_is_built_from_the_static_solid_colliders_on_the_buildings_layer()
    {
        NavGrid? grid = null;
        host.BuildScene("City", _ =>
        {
            // A long building turned a quarter: it runs along z, not x.
            Box("Tower", new Vector3(10f, 2f, 10f), new Vector3(8f, 4f, 2f), BuildingsLayer, yaw: 90f);
            var scaled = Box("Shed", new Vector3(25f, 1f, 25f), Vector3.One, BuildingsLayer);
            scaled.transform.localScale = new Vector3(4f, 2f, 4f);
            Box("Trigger zone", new Vector3(25f, 1f, 5f), new Vector3(4f, 2f, 4f), BuildingsLayer).isTrigger = true;
            Box("Soldier", new Vector3(5f, 1f, 25f), new Vector3(4f, 2f, 4f), layer: 7);
            // Spans y 5.5 to 6.5, so a solid box on the right layer still leaves its cells
            // walkable when it hangs this high.
            Box("Bridge", new Vector3(18f, 6f, 18f), new Vector3(4f, 1f, 4f), BuildingsLayer);
            var tree = new GameObject("Tree") { layer = BuildingsLayer };
            tree.transform.position = new Vector3(5f, 0f, 5f);
            tree.AddComponent<SphereCollider>().radius = 1f;
            var car = Box("Car", new Vector3(15f, 1f, 28f), new Vector3(2f, 2f, 2f), BuildingsLayer);
            car.gameObject.AddComponent<Rigidbody>();

            // A radius of 0 adds no margin round the footprints, and the mask is a bit set: 1 << 8
            // selects layer 8 alone.
            grid = ColliderFootprints.BuildGrid(Vector3.Zero, 1f, 32, 32, agentRadius: 0f, layerMask: 1 << BuildingsLayer).grid;
        });

        // Turned by 90 degrees, the 8 by 2 tower covers x 9 to 11 and z 6 to 14. The point (10.5,
        // 13.5) is inside it, while (13.5, 10.5) would be inside only if the turn were ignored.
        Assert.False(grid!.IsWalkable(new Vector3(10.5f, 0f, 13.5f)));
        Assert.True(grid.IsWalkable(new Vector3(13.5f, 0f, 10.5f)));
        // The unit box scaled by 4 covers 23 to 27 on both axes, so 26.5 is inside and 27.5
        // outside.
        Assert.False(grid.IsWalkable(new Vector3(26.5f, 0f, 26.5f)));
        Assert.True(grid.IsWalkable(new Vector3(27.5f, 0f, 25.5f)));
        Assert.True(grid.IsWalkable(new Vector3(25.5f, 0f, 5.5f)));
        Assert.True(grid.IsWalkable(new Vector3(5.5f, 0f, 25.5f)));
        Assert.True(grid.IsWalkable(new Vector3(18.5f, 0f, 18.5f)));
        Assert.False(grid.IsWalkable(new Vector3(5.5f, 0f, 5.5f)));
        Assert.True(grid.IsWalkable(new Vector3(15.5f, 0f, 28.5f)));
        Assert.Same(grid, NavigationSystem.Current.grid);
    }
}
