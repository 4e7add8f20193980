/*
 * Checks short raycasts against long ones over the same random scene, and against a layer change
 * made between steps. Street builds that scene, fills the caller's list with the transforms that
 * may be moved, and steps the host once before returning it. The comparison test shifts those
 * transforms, steps, and then casts every ray twice with different lengths. Both random generators
 * have fixed seeds, so each run sees the same layout and rays.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;
using static Gorge.Platform.Tests.Physics.PhysicsScene;

namespace Gorge.Platform.Tests.Physics;

using Physics = Gorge.Platform.Physics.Physics;

/// <summary>Short rays are answered from the query grids; they must agree with the long rays answered by the tree.</summary>
public sealed class ShortRayTests
{
    private static HeadlessHost Street(List<Transform> movers)
    {
        var host = new HeadlessHost();
        host.BuildScene("Street", _ =>
        {
            // A flat 40 by 40 square at y = 0. Both triangles are wound so that their normals
            // point up, towards the side the rays start from.
            var mesh = new Mesh("ground")
            {
                vertices = [new(-20f, 0f, -20f), new(20f, 0f, -20f), new(20f, 0f, 20f), new(-20f, 0f, 20f)],
                triangles = [0, 2, 1, 0, 3, 2],
            };
            var ground = new GameObject("ground") { layer = 8 };
            ground.AddComponent<MeshCollider>().sharedMesh = mesh;
            var random = new Random(3);
            for (int i = 0; i < 40; i++)
            {
                var at = new Vector3((float)(random.NextDouble() * 30 - 15), (float)(random.NextDouble() * 2), (float)(random.NextDouble() * 30 - 15));
                // Shape decides the layer: boxes on 7, balls on 6, capsules on 9, with the ground
                // on 8. Only boxes 0 and 21 are triggers, since the index must divide by both 3
                // and 7.
                Collider c = (i % 3) switch
                {
                    0 => Box("box" + i, at, new Vector3(0.7f, 1.5f, 0.6f), layer: 7, trigger: i % 7 == 0),
                    1 => Ball("ball" + i, at, 0.5f, layer: 6),
                    _ => Capsule("capsule" + i, at, layer: 9),
                };
                c.transform.rotation = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * 3f, 0.3f, 0f);
                if (i % 2 == 0)
                {
                    // Every second collider gets a kinematic body, so the scene mixes 20 movable
                    // shapes with 20 that stay where they are.
                    Body(c, kinematic: true);
                    movers.Add(c.transform);
                }
            }
        });
        host.Step();
        return host;
    }

    private static CapsuleCollider Capsule(string name, Vector3 at, int layer)
    {
        var obj = new GameObject(name) { layer = layer };
        obj.transform.position = at;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.8f;
        return capsule;
    }

    /// <summary>
    /// The masks pick layers by bit: -1 takes them all, 64 the balls, 128 | 256 the boxes and the
    /// ground, and 512 the capsules.
    /// </summary>
    [Theory]
    [InlineData(-1, QueryTriggerInteraction.Collide)]
    [InlineData(-1, QueryTriggerInteraction.Ignore)]
    [InlineData(64, QueryTriggerInteraction.UseGlobal)]
    [InlineData(128 | 256, QueryTriggerInteraction.Collide)]
    [InlineData(512, QueryTriggerInteraction.Ignore)]
    public void A_short_ray_finds_what_a_long_ray_finds_within_its_reach(int mask, QueryTriggerInteraction triggers)
    {
        var movers = new List<Transform>();
        var host = Street(movers);
        var random = new Random(11);
        int hits = 0;
        for (int frame = 0; frame < 20; frame++)
        {
            // The crowd moves between steps; both kinds of ray see the same placement.
            foreach (var t in movers)
            {
                t.position += new Vector3(0.05f, 0f, -0.03f);
            }

            host.Step();
            for (int i = 0; i < 50; i++)
            {
                var origin = new Vector3((float)(random.NextDouble() * 30 - 15), (float)(random.NextDouble() * 3), (float)(random.NextDouble() * 30 - 15));
                // Y runs from -0.7 to 0.3, so most rays point downwards and have something to hit.
                // Normalizing makes the hit distance comparable with the reach.
                var dir = Vector3.Normalize(new Vector3((float)(random.NextDouble() - 0.5), (float)(random.NextDouble() - 0.7), (float)(random.NextDouble() - 0.5)));
                const float reach = 4f;
                bool near = Physics.Raycast(origin, dir, out var shortHit, reach, mask, triggers);
                bool far = Physics.Raycast(origin, dir, out var longHit, 1000f, mask, triggers);
                // The long ray gives the expected answer: a first hit at 3 must be found by the
                // short ray too, while one at 6 means the short ray must miss.
                bool farWithin = far && longHit.distance <= reach;
                Assert.Equal(farWithin, near);
                if (near)
                {
                    hits++;
                    Assert.Same(longHit.collider, shortHit.collider);
                    Assert.Equal(longHit.distance, shortHit.distance, 3);
                    Assert.Equal(longHit.normal.X, shortHit.normal.X, 3);
                    Assert.Equal(longHit.normal.Y, shortHit.normal.Y, 3);
                }
            }
        }

        // Guards against an empty pass: if all 1000 rays missed, the comparisons above would agree
        // without proving anything.
        Assert.True(hits > 5, $"only {hits} rays hit something");
    }

    [Fact]
    public void A_short_ray_sees_a_layer_change_made_since_the_last_step()
    {
        var host = new HeadlessHost();
        BoxCollider soldier = null!;
        host.BuildScene("Hole", _ => soldier = Box("soldier", new Vector3(0f, 0f, 2f), Vector3.One, layer: 7));
        host.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 5f, 1 << 7));

        // Falling into a hole moves the soldier to layer 14 in the middle of a frame.
        soldier.gameObject.layer = 14;
        // No step runs after the layer change, so the old mask must already miss and the new one
        // must already hit.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 5f, 1 << 7));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 5f, 1 << 14));
        Assert.Same(soldier, hit.collider);
        // The box is centred at z = 2 with a half size of 0.5, so its near face is 1.5 from the
        // origin.
        Assert.Equal(1.5f, hit.distance, 3);
    }
}
