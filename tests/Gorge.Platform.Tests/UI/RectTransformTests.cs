/*
 * Pins down how a RectTransform turns anchors, pivot, anchored position and size delta into a
 * rectangle, and how that layout holds up when parents, transforms or hierarchy change. A
 * HeadlessHost is created first in each test, then rectangles are built under a plain 1000 x 800
 * parent or under a canvas. With the plain parent, expected numbers are in its own units; with a
 * canvas, the window scale comes into play. The AssertNear helpers absorb rounding and are shared
 * with the canvas conversion tests.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.UI;

namespace Gorge.Platform.Tests.UI;

public sealed class RectTransformTests
{
    private static readonly Vector2 Half = new(0.5f);

    /// <summary>
    /// The parent's pivot is its centre and sits at the origin, so its edges are at x = -500 and
    /// 500 and y = -400 and 400. The expected positions in the tests are worked out from these
    /// edges.
    /// </summary>
    private static RectTransform Parent1000x800()
    {
        var root = new GameObject("Parent");
        var rt = RectTransform.Of(root);
        rt.sizeDelta = new Vector2(1000f, 800f);
        return rt;
    }

    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect size, local position of the pivot
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 200f, 100f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 30f, -20f, 200f, 100f, 200f, 100f, 30f, -20f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 200f, 100f, 200f, 100f, -490f, -380f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 200f, 100f, 200f, 100f, 490f, 380f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 0f, 0f, 50f, 50f, 50f, 50f, -500f, 400f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 1000f, 800f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 980f, 760f, 0f, 0f)]
    // With the pivot at the lower-left corner a negative size delta shrinks the rectangle from the top-right.
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 0f, -20f, -40f, 980f, 760f, -500f, -400f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 5f, 0f, 120f, 1000f, 120f, 0f, -395f)]
    public void Anchors_pivot_and_size_place_the_rectangle_in_its_parent(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float deltaX, float deltaY,
        float width, float height, float localX, float localY)
    {
        _ = new HeadlessHost();
        var parent = Parent1000x800();
        var child = UiBuilder.Rect(parent.transform, "Child", new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(pivotX, pivotY), new Vector2(posX, posY), new Vector2(deltaX, deltaY));

        // Size is the parent's size times the anchor span, plus the size delta. Full stretch with
        // a delta of -20 gives 1000 * 1 - 20 = 980; anchors that coincide have no span, so the
        // delta is the size itself.
        var r = child.rect;
        Assert.Equal(width, r.width, 3);
        Assert.Equal(height, r.height, 3);
        // The rectangle is expressed relative to its own pivot: a width of 200 with the pivot at
        // 0.5 starts at x = -100.
        Assert.Equal(-pivotX * width, r.x, 3);
        Assert.Equal(-pivotY * height, r.y, 3);
        // Anchors at (0, 0) refer to the parent's corner (-500, -400), so an anchored position of
        // (10, 20) lands at (-490, -380). When the anchors are apart, the pivot picks the
        // reference point between them.
        Assert.Equal(localX, child.transform.localPosition.X, 3);
        Assert.Equal(localY, child.transform.localPosition.Y, 3);
        Assert.Equal(new Vector2(posX, posY), child.anchoredPosition);
    }

    [Fact]
    public void Nested_rectangles_follow_the_parent_rectangle_and_its_changes()
    {
        _ = new HeadlessHost();
        var parent = Parent1000x800();
        var panel = UiBuilder.Stretched(parent.transform, "Panel");
        // Offsets move the panel's corners relative to its anchors: 1000 - 100 - 100 = 800 wide
        // and 800 - 50 - 50 = 700 high, which puts its top-right corner at (400, 350).
        panel.offsetMin = new Vector2(100f, 50f);
        panel.offsetMax = new Vector2(-100f, -50f);
        var corner = UiBuilder.Rect(panel.transform, "TopRight", Vector2.One, Vector2.One, Vector2.One, new Vector2(-10f, -10f), new Vector2(80f, 40f));

        Assert.Equal(800f, panel.rect.width, 3);
        Assert.Equal(700f, panel.rect.height, 3);
        Span<Vector3> corners = stackalloc Vector3[4];
        corner.GetWorldCorners(corners);
        // Index 0 is the bottom-left corner and index 2 the top-right. The pivot is the top-right,
        // so that corner is (400 - 10, 350 - 10) = (390, 340), and the 80 x 40 size leads back to
        // (310, 300).
        Assert.Equal(new Vector3(310f, 300f, 0f), corners[0]);
        Assert.Equal(new Vector3(390f, 340f, 0f), corners[2]);

        // Growing the parent moves the anchored child with its corner, without touching its anchored position.
        parent.sizeDelta = new Vector2(1200f, 800f);
        corner.GetWorldCorners(corners);
        // The parent's right edge is now 600, the panel's 500, and the inset of 10 leaves 490. The
        // height did not change, so y stays 340.
        Assert.Equal(new Vector3(490f, 340f, 0f), corners[2]);
        Assert.Equal(new Vector2(-10f, -10f), corner.anchoredPosition);
        Assert.Equal(1000f, panel.rect.width, 3);
    }

    [Fact]
    public void Moving_the_transform_directly_updates_the_anchored_position()
    {
        _ = new HeadlessHost();
        var parent = Parent1000x800();
        var child = UiBuilder.Rect(parent.transform, "Child", Vector2.Zero, Vector2.Zero, Half, new Vector2(100f, 100f), new Vector2(50f, 50f));

        child.transform.localPosition = new Vector3(-300f, -200f, 0f);
        // The anchor is the parent's corner (-500, -400), and -300 + 500 = 200, -200 + 400 = 200.
        Assert.Equal(new Vector2(200f, 200f), child.anchoredPosition);

        // The same view from the other side: setting the anchored position moves the transform.
        child.anchoredPosition = new Vector2(0f, 0f);
        Assert.Equal(new Vector3(-500f, -400f, 0f), child.transform.localPosition);
    }

    [Fact]
    public void Scale_and_rotation_of_the_transform_apply_to_the_corners()
    {
        _ = new HeadlessHost();
        var parent = Parent1000x800();
        var child = UiBuilder.Centred(parent.transform, "Child", new Vector2(100f, 0f), new Vector2(200f, 100f));

        child.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        // Scaling works around the pivot at (100, 0): 200 x 100 shrinks to 100 x 50, giving x from
        // 50 to 150 and y from -25 to 25.
        Assert.Equal(new Vector3(50f, -25f, 0f), corners[0]);
        Assert.Equal(new Vector3(150f, 25f, 0f), corners[2]);

        // The scale is reset first so that the next corners show the rotation alone.
        child.transform.localScale = Vector3.One;
        child.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        child.GetWorldCorners(corners);
        // A quarter turn maps an offset (x, y) from the pivot to (-y, x), so (-100, -50) becomes
        // (50, -100). Corner indices stay with the rectangle: index 0 is now at the lower right.
        AssertNear(new Vector3(150f, -100f, 0f), corners[0]);
        AssertNear(new Vector3(50f, 100f, 0f), corners[2]);
    }

    [Fact]
    public void SetSizeWithCurrentAnchors_keeps_the_anchors()
    {
        _ = new HeadlessHost();
        var parent = Parent1000x800();
        var bar = UiBuilder.Rect(parent.transform, "Bar", new Vector2(0.1f, 0.5f), new Vector2(0.9f, 0.5f), Half, Vector2.Zero, new Vector2(0f, 30f));

        bar.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 500f);
        bar.SetSizeWithCurrentAnchors(RectAxis.Vertical, 60f);

        Assert.Equal(500f, bar.rect.width, 3);
        Assert.Equal(60f, bar.rect.height, 3);
        Assert.Equal(new Vector2(0.1f, 0.5f), bar.anchorMin);
        // The anchors span 0.8 * 1000 = 800, so a width of 500 needs a delta of 500 - 800 = -300.
        Assert.Equal(-300f, bar.sizeDelta.X, 3);
    }

    [Fact]
    public void A_copy_placed_under_another_parent_keeps_its_anchored_layout()
    {
        var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Popup");
        var rt = RectTransform.Of(template);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(100f, 50f);
        rt.anchoredPosition = new Vector2(20f, 30f);

        Canvas canvas = null!;
        // The canvas is read right after this call, so the callback has to have run by the time
        // BuildScene returns.
        host.BuildScene("Test", _ => canvas = UiBuilder.Canvas());
        var copy = GameObject.Instantiate(template, canvas.transform).GetComponent<RectTransform>()!;

        Assert.Equal(new Vector2(20f, 30f), copy.anchoredPosition);
        Span<Vector2> corners = stackalloc Vector2[4];
        copy.GetScreenCorners(corners);

        // 540 x 960 window: half a pixel per canvas unit, anchored to the bottom-left corner.
        AssertNear(new Vector2(10f, 15f), corners[0]);
        AssertNear(new Vector2(60f, 40f), corners[2]);

        // A copy placed at a world position stays there and reports the matching anchored position.
        var placed = GameObject.Instantiate(template, new Vector3(270f, 480f, 0f), Quaternion.Identity, canvas.transform).GetComponent<RectTransform>()!;
        // World units match window pixels here, so at half a pixel per canvas unit 270 / 0.5 = 540
        // and 480 / 0.5 = 960.
        AssertNear(new Vector2(540f, 960f), placed.anchoredPosition);
        AssertNear(new Vector3(270f, 480f, 0f), placed.transform.position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_when_asked()
    {
        _ = new HeadlessHost();
        var parent = Parent1000x800();
        var other = UiBuilder.Rect(parent.transform, "Other", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 200f));
        var child = UiBuilder.Centred(parent.transform, "Child", new Vector2(10f, 10f), new Vector2(20f, 20f));

        child.transform.SetParent(other.transform, true);
        AssertNear(new Vector3(10f, 10f, 0f), child.transform.position);

        // Other's pivot is its bottom-left corner at (-400, -300); its centre, the child's anchor, is 100 further in.
        AssertNear(new Vector2(310f, 210f), child.anchoredPosition);

        // Keeping the local values instead keeps the anchored position under the new parent.
        child.transform.SetParent(parent.transform, false);
        // The anchored position is what survives, not the raw local position: relative to Other's
        // pivot the child was at (410, 310), and it is now at (310, 210).
        AssertNear(new Vector2(310f, 210f), child.anchoredPosition);
        AssertNear(new Vector3(310f, 210f, 0f), child.transform.position);
    }

    [Fact]
    public void Copying_a_world_position_between_rectangles_gives_the_offset_in_canvas_units()
    {
        var host = new HeadlessHost();
        RectTransform knob = null!;
        RectTransform finger = null!;
        RectTransform ring = null!;
        host.BuildScene("Test", _ =>
        {
            var canvas = UiBuilder.Canvas();
            var panel = UiBuilder.Stretched(canvas.transform, "PlayerMoveRockerPanel");
            ring = UiBuilder.Centred(panel.transform, "MoveController", Vector2.Zero, new Vector2(250f, 250f));
            knob = UiBuilder.Centred(ring.transform, "Knob", Vector2.Zero, new Vector2(100f, 100f));
            finger = UiBuilder.Centred(panel.transform, "Finger", Vector2.Zero, new Vector2(100f, 100f));
        });
        host.Step();

        ring.anchoredPosition = new Vector2(-200f, 300f);
        finger.anchoredPosition = new Vector2(-150f, 420f);
        // The knob is anchored to the ring's centre, and ring and finger share the panel's centre
        // as anchor. Taking over the finger's world position therefore leaves the difference:
        // (-150 + 200, 420 - 300) = (50, 120).
        knob.transform.position = finger.transform.position;

        AssertNear(new Vector2(50f, 120f), knob.anchoredPosition);
        // The offset is 130 long, so it is shortened to 98 in the same direction, about (37.7,
        // 90.5). It must not be zero, since normalizing a zero vector gives NaN.
        knob.anchoredPosition = Vector2.Normalize(knob.anchoredPosition) * 98f;
        AssertNear(98f * Vector2.Normalize(new Vector2(50f, 120f)), knob.anchoredPosition);
    }

    /// <summary>
    /// Compares the distance between the points, not each component, and a NaN result fails because
    /// the comparison is then false.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    internal static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
