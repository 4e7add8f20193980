/*
 * Checks 2D raycasts against rectangle colliders placed by plain transforms, by scale and offset,
 * and by rect transform layout. Each test builds a scene through a HeadlessHost and then queries
 * the static Physics2D without stepping, so colliders and later changes to them must count at
 * once. Expected distances follow from the rectangle edges.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Physics;
using Gorge.Platform.UI;

namespace Gorge.Platform.Tests.Physics;

public sealed class Physics2DTests
{
    private static BoxCollider2D Pad(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        // The parent goes in through the constructor, before the position is set, so the position
        // given is a world position even for a child.
        var obj = parent is null ? new GameObject(name) : new GameObject(name, parent);
        obj.transform.position = new Vector3(position, 0f);
        var box = obj.AddComponent<BoxCollider2D>();
        box.size = size;
        return box;
    }

    [Fact]
    public void Ray_hits_the_nearest_enabled_rectangle()
    {
        var host = new HeadlessHost();
        BoxCollider2D near = null!;
        BoxCollider2D far = null!;
        host.BuildScene("Canvas", _ =>
        {
            far = Pad("far", new Vector2(300f, 0f), new Vector2(100f, 100f));
            near = Pad("near", new Vector2(100f, 0f), new Vector2(40f, 40f));
            Pad("aside", new Vector2(100f, 200f), new Vector2(40f, 40f));
        });

        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10000f);
        Assert.True(hit);
        Assert.Same(near, hit.collider);
        Assert.Same(near.transform, hit.transform);
        // The near pad is 40 wide around x = 100, so its left edge is at 100 - 20 = 80.
        Assert.Equal(80f, hit.distance, 3);
        Assert.Equal(new Vector2(-1f, 0f), hit.normal);

        near.enabled = false;
        Assert.Same(far, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).collider);
        // The far pad begins at 300 - 50 = 250, beyond this ray's limit of 200, though the
        // unlimited ray above reaches it.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 200f));
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));
        far.gameObject.SetActive(false);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX));
    }

    [Fact]
    public void Rectangle_follows_its_object_scale_and_a_ray_from_inside_hits_at_once()
    {
        var host = new HeadlessHost();
        BoxCollider2D pad = null!;
        host.BuildScene("Canvas", _ =>
        {
            pad = Pad("pad", new Vector2(0f, 100f), new Vector2(10f, 10f));
            pad.transform.localScale = new Vector3(4f, 4f, 1f);
            pad.offset = new Vector2(0f, 5f);
        });

        // Scaled 4x and offset 5 local units up: spans y 100 .. 140 at x -20 .. 20.
        var hit = Physics2D.Raycast(new Vector2(0f, 0f), Vector2.UnitY);
        Assert.Equal(100f, hit.distance, 3);
        // The scaled pad ends at x = 20, so a ray going up at x = 25 passes beside it.
        Assert.False(Physics2D.Raycast(new Vector2(25f, 0f), Vector2.UnitY));
        var inside = Physics2D.Raycast(new Vector2(0f, 120f), new Vector2(1f, 1f));
        Assert.Same(pad, inside.collider);
        // The origin (0, 120) lies within the pad, which counts as a hit at distance 0 whatever
        // the direction.
        Assert.Equal(0f, inside.distance);
    }

    [Fact]
    public void Rectangle_on_a_rect_transform_is_where_the_layout_puts_it()
    {
        var host = new HeadlessHost();
        BoxCollider2D pad = null!;
        host.BuildScene("Canvas", _ =>
        {
            var root = new GameObject("root");
            var rootRect = root.AddComponent<RectTransform>();
            rootRect.sizeDelta = new Vector2(1000f, 1000f);
            var guide = new GameObject("guide", root.transform);
            var rect = guide.AddComponent<RectTransform>();
            rect.anchoredPosition = new Vector2(200f, 0f);
            pad = guide.AddComponent<BoxCollider2D>();
            pad.size = new Vector2(50f, 50f);
        });

        var rt = pad.GetComponent<RectTransform>()!;
        // The guide sits 200 to the right of the root's centre and is 50 wide, so it spans x 175
        // to 225.
        Assert.Same(pad, Physics2D.Raycast(new Vector2(0f, 0f), Vector2.UnitX).collider);

        rt.anchoredPosition = new Vector2(-200f, 0f);
        Assert.False(Physics2D.Raycast(new Vector2(0f, 0f), Vector2.UnitX));
        // Moved to -200, the pad's nearest edge is at -175. No step runs in between, so the ray
        // must read the current layout.
        Assert.Equal(175f, Physics2D.Raycast(new Vector2(0f, 0f), -Vector2.UnitX).distance, 2);
    }
}
