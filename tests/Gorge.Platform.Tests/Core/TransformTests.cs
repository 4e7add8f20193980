/*
 * Checks how transforms derive world values from their parents, keep or change placement when
 * reparented, and find children by path. The tests move, detach, destroy and rejoin objects, then
 * read world values again to see that they follow the hierarchy as it is at that moment. Near
 * compares points with a small tolerance, since rotations leave rounding errors.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Mathematics;

namespace Gorge.Platform.Tests.Core;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_follow_parents_and_update_when_a_parent_moves()
    {
        _ = new HeadlessHost();
        var parent = new GameObject("parent").transform;
        var child = new GameObject("child", parent).transform;
        child.localPosition = new Vector3(0f, 0f, 2f);

        parent.position = new Vector3(1f, 0f, 0f);
        parent.rotation = Rotation.Euler(0f, 90f, 0f);
        parent.localScale = new Vector3(2f, 2f, 2f);

        // The offset (0, 0, 2) is doubled by the scale to (0, 0, 4), turned by 90 degrees about Y
        // to (4, 0, 0) and shifted by the parent's position to (5, 0, 0).
        Near(new Vector3(5f, 0f, 0f), child.position);
        Near(Vector3.UnitX, child.forward);
        Near(new Vector3(2f, 2f, 2f), child.lossyScale);

        parent.position = Vector3.Zero;
        Near(new Vector3(4f, 0f, 0f), child.position);
        // A transform's own position is the origin of its own space, so the inverse gives zero and
        // only the added offset remains.
        Near(new Vector3(0f, 0f, 2f), child.InverseTransformPoint(child.position) + new Vector3(0f, 0f, 2f));
    }

    [Fact]
    public void Reparenting_keeps_world_placement_only_when_asked()
    {
        _ = new HeadlessHost();
        var a = new GameObject("a").transform;
        a.position = new Vector3(5f, 0f, 0f);
        var b = new GameObject("b").transform;
        b.position = new Vector3(1f, 1f, 1f);

        b.SetParent(a, worldPositionStays: true);
        Near(new Vector3(1f, 1f, 1f), b.position);
        // Keeping the world place means a new local one: (1, 1, 1) less the parent's (5, 0, 0) is
        // (-4, 1, 1).
        Near(new Vector3(-4f, 1f, 1f), b.localPosition);

        // Without keeping the world place the local position stays, and with no parent it becomes
        // the world position.
        b.SetParent(null, worldPositionStays: false);
        Near(new Vector3(-4f, 1f, 1f), b.position);
    }

    [Fact]
    public void A_moved_parent_carries_the_children_it_has_now_and_not_those_that_left()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("parent").transform;
        var kept = new GameObject("kept", parent).transform;
        var moved = new GameObject("moved", parent).transform;
        var destroyed = new GameObject("destroyed", parent).transform;
        var grandchild = new GameObject("grandchild", kept).transform;
        grandchild.localPosition = new Vector3(0f, 1f, 0f);
        // Reading the world position before anything moves means that a stale value would show in
        // the reads after the parent has moved.
        Near(new Vector3(0f, 1f, 0f), grandchild.position);

        moved.SetParent(null, worldPositionStays: true);
        GameObject.Destroy(destroyed.gameObject);
        // The destroyed child is counted out after a step, which leaves only the kept one.
        host.Step();
        Assert.Equal(1, parent.childCount);

        parent.position = new Vector3(3f, 0f, 0f);
        Near(new Vector3(3f, 0f, 0f), kept.position);
        Near(new Vector3(3f, 1f, 0f), grandchild.position);
        Near(Vector3.Zero, moved.position);

        // A child that joins after the parent moved follows its next move.
        moved.SetParent(parent, worldPositionStays: false);
        // Its local position is still zero, so it jumps to where the parent is.
        Near(new Vector3(3f, 0f, 0f), moved.position);
        parent.position = new Vector3(-1f, 0f, 0f);
        Near(new Vector3(-1f, 0f, 0f), moved.position);
        Near(new Vector3(-1f, 1f, 0f), grandchild.position);
    }

    [Fact]
    public void Find_walks_slash_paths_and_look_rotation_points_forward()
    {
        _ = new HeadlessHost();
        var root = new GameObject("StartPanel").transform;
        var bar = new GameObject("Expbar", root).transform;
        var level = new GameObject("Level", bar).transform;

        Assert.Same(level, root.Find("Expbar/Level"));
        Assert.Null(root.Find("Expbar/Missing"));
        // Find looks among direct children for each part of the path, so a grandchild is not found
        // by its bare name.
        Assert.Null(root.Find("Level"));

        var looker = new GameObject("looker").transform;
        looker.LookAt(new Vector3(0f, 0f, -10f));
        Near(-Vector3.UnitZ, looker.forward);
        // The angles are in degrees and have to survive the way into a rotation and back to within
        // two decimals.
        var euler = Rotation.ToEuler(Rotation.Euler(30f, 45f, 0f));
        Assert.Equal(30f, euler.X, 2);
        Assert.Equal(45f, euler.Y, 2);
    }
}
