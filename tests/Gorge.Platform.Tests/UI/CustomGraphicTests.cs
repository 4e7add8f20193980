/*
 * Uses a ring-shaped graphic to check that custom graphics can define their own hit area and their
 * own mesh. The ring is built on a canvas in a HeadlessHost and the host is stepped, after which
 * the tests send taps or read the mesh. Canvas units are half a pixel in the default window, so
 * sizes are halved when compared with screen positions.
 */
using System.Numerics;
using Gorge.Platform.Hosting;
using Gorge.Platform.UI;

namespace Gorge.Platform.Tests.UI;

public sealed class CustomGraphicTests
{
    private static readonly Vector2 Centre = new(270f, 480f);

    [Fact]
    public void Taps_in_the_opening_of_a_ring_reach_the_button_beneath_and_taps_on_the_ring_do_not()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        RingGraphic ring = null!;
        host.BuildScene("Test", _ =>
        {
            var canvas = UiBuilder.Canvas();
            UiBuilder.Button(canvas.transform, "Target", Vector2.Zero, new Vector2(1000f, 1000f), clicks);
            ring = UiBuilder.Centred(canvas.transform, "HoleMask", Vector2.Zero, new Vector2(800f, 800f)).gameObject.AddComponent<RingGraphic>();
            ring.thickness = 300f;
        });
        host.Step();

        // The ring's opening has a radius of 100 canvas units, 50 pixels.
        host.Tap(Centre + new Vector2(30f, 0f));
        Assert.Equal(new[] { "Target" }, clicks);

        // 120 pixels from the centre lies on the ring, between radius 50 and 200, and still over
        // the button. The click count staying at one shows that the ring caught the tap.
        host.Tap(Centre + new Vector2(120f, 0f));
        Assert.Single(clicks);
        Assert.Same(ring, EventSystem.current.RaycastTop(Centre + new Vector2(0f, 150f)));
    }

    [Fact]
    public void A_custom_mesh_is_rebuilt_when_marked_dirty_and_drawn_through_the_draw_list()
    {
        var host = new HeadlessHost();
        RingGraphic ring = null!;
        host.BuildScene("Test", _ =>
        {
            var canvas = UiBuilder.Canvas();
            ring = UiBuilder.Centred(canvas.transform, "Ring", Vector2.Zero, new Vector2(200f, 200f)).gameObject.AddComponent<RingGraphic>();
        });
        host.Step();

        ring.GetMesh(out var vertices, out var indices);
        Assert.Equal(48, vertices.Count);
        // The first vertex lies on the inner edge: an outer radius of 100 less the default
        // thickness leaves 80.
        Assert.Equal(80f, vertices[0].position.Length(), 3);

        // Changing the thickness does not rebuild the mesh by itself, so the radius stays 80.
        // After SetVerticesDirty and a step it is 100 - 50 = 50.
        ring.thickness = 50f;
        ring.GetMesh(out vertices, out _);
        Assert.Equal(80f, vertices[0].position.Length(), 3);
        ring.SetVerticesDirty();
        host.Step();
        ring.GetMesh(out vertices, out indices);
        Assert.Equal(50f, vertices[0].position.Length(), 3);
        // 24 segments take two triangles each, which is 6 indices per segment; the 48 vertices are
        // two per segment.
        Assert.Equal(24 * 6, indices.Count);

        var item = CanvasDrawList.Items[0];
        Assert.Same(ring, item.graphic);
        // A point 100 units right of the ring's centre lands 50 pixels right of the window's
        // centre.
        RectTransformTests.AssertNear(Centre + new Vector2(50f, 0f), item.ToScreen(new Vector2(100f, 0f)));
    }
}
