/*
 * Checks the mesh an Image builds when it is partly filled or fitted to the shape of its sprite.
 * The tests take a fresh 200 x 200 image from SquareImage, set its properties, call GetMesh and
 * then judge the triangles by their geometry instead of comparing exact vertex lists. Area adds up
 * the triangle sizes and asserts their winding on the way, while Covers tells whether a point lies
 * in the mesh.
 */
using System.Numerics;
using Gorge.Platform.Hosting;
using Gorge.Platform.UI;

namespace Gorge.Platform.Tests.UI;

public sealed class ImageFillTests
{
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0.25f)]
    [InlineData(FillMethod.Horizontal, 1, 0.6f, 0.6f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial360, 2, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 0, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial360, 1, 0.75f, 0.75f)]
    [InlineData(FillMethod.Radial360, 3, 0.125f, 0.125f)]
    [InlineData(FillMethod.Radial360, 0, 1f, 1f)]
    [InlineData(FillMethod.Radial360, 0, 0f, 0f)]
    public void The_filled_share_of_a_square_matches_the_fill_amount(FillMethod method, int origin, float amount, float coveredShare)
    {
        var image = SquareImage();
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;

        image.GetMesh(out var vertices, out var indices);

        // The full square measures 200 * 200 = 40000, so a share of 0.125 must leave 5000. Area
        // alone would also accept triangles outside the square, hence the X range check that
        // follows.
        Assert.Equal(coveredShare * 200f * 200f, Area(vertices, indices), 1);
        Assert.All(vertices, v => Assert.InRange(v.position.X, -100.001f, 100.001f));
    }

    [Fact]
    public void A_radial_fill_sweeps_from_its_origin_in_the_chosen_direction()
    {
        var image = SquareImage();
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillOrigin = 2;
        image.fillAmount = 0.25f;

        // From the top, clockwise, a quarter covers the top-right quadrant.
        image.GetMesh(out var vertices, out var indices);
        // (50, 50) lies on the diagonal from the centre to the corner. Covers counts edges as
        // inside, so the point is found even if two triangles meet there.
        Assert.True(Covers(vertices, indices, new Vector2(50f, 50f)));
        Assert.False(Covers(vertices, indices, new Vector2(-50f, 50f)));

        // The image has already produced a mesh, so GetMesh must pick up the new direction and not
        // return the earlier triangles.
        image.fillClockwise = false;
        image.GetMesh(out vertices, out indices);
        Assert.True(Covers(vertices, indices, new Vector2(-50f, 50f)));
        Assert.False(Covers(vertices, indices, new Vector2(50f, 50f)));
        Assert.Equal(0.25f * 200f * 200f, Area(vertices, indices), 1);
    }

    [Fact]
    public void A_horizontal_fill_from_the_left_keeps_the_left_part_and_its_texture_coordinates()
    {
        var image = SquareImage();
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Horizontal;
        image.fillAmount = 0.3f;

        image.GetMesh(out var vertices, out _);

        Assert.Equal(-100f, vertices.Min(v => v.position.X), 3);
        // The right edge is -100 + 0.3 * 200 = -40. U stops at 0.3 too, so the picture is cut off,
        // not squeezed into the strip.
        Assert.Equal(-40f, vertices.Max(v => v.position.X), 3);
        Assert.Equal(0.3f, vertices.Max(v => v.uv.X), 3);
    }

    [Fact]
    public void The_fill_amount_is_clamped_and_a_change_rebuilds_the_mesh()
    {
        var image = SquareImage();
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Vertical;

        image.fillAmount = -0.5f;
        Assert.Equal(0f, image.fillAmount);
        image.GetMesh(out var vertices, out _);
        // A zero fill gives no vertices at all, not a set of zero-area triangles.
        Assert.Empty(vertices);

        image.fillAmount = 2f;
        Assert.Equal(1f, image.fillAmount);
        image.GetMesh(out vertices, out var indices);
        Assert.Equal(200f * 200f, Area(vertices, indices), 1);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_shape_inside_the_rectangle()
    {
        var image = SquareImage();
        UISprites.SetSize("wide", new Vector2(400f, 100f));
        image.sprite = "wide";
        image.preserveAspect = true;

        image.GetMesh(out var vertices, out var indices);

        // A 400 x 100 sprite is 4:1, so the full width of 200 leaves a height of 50, centred from
        // -25 to 25.
        Assert.Equal(200f * 50f, Area(vertices, indices), 1);
        Assert.Equal(-25f, vertices.Min(v => v.position.Y), 3);
    }

    private static Image SquareImage()
    {
        // The host must exist before the GameObject; the instance is dropped because only the
        // effects of its constructor are needed.
        _ = new HeadlessHost();
        var root = new Gorge.Platform.Core.GameObject("Image");
        RectTransform.Of(root).sizeDelta = new Vector2(200f, 200f);
        return root.AddComponent<Image>();
    }

    private static float Area(List<UIVertex> vertices, List<int> indices)
    {
        float area = 0f;
        for (int i = 0; i < indices.Count; i += 3)
        {
            var a = vertices[indices[i]].position;
            var b = vertices[indices[i + 1]].position;
            var c = vertices[indices[i + 2]].position;
            // Twice the signed area, positive for counter-clockwise corners: (0, 0), (200, 0),
            // (200, 200) gives 40000, so half the square adds 20000. Overlapping triangles would
            // count twice.
            float cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
            Assert.True(cross >= -1e-3f, "triangles wind counter-clockwise");
            area += cross * 0.5f;
        }

        return area;
    }

    private static bool Covers(List<UIVertex> vertices, List<int> indices, Vector2 p)
    {
        for (int i = 0; i < indices.Count; i += 3)
        {
            var a = vertices[indices[i]].position;
            var b = vertices[indices[i + 1]].position;
            var c = vertices[indices[i + 2]].position;
            float d1 = Cross(a, b, p);
            float d2 = Cross(b, c, p);
            float d3 = Cross(c, a, p);
            // Inside a counter-clockwise triangle the point is left of, or on, all three edges. A
            // clockwise triangle would reject its own interior.
            if (d1 >= 0f && d2 >= 0f && d3 >= 0f)
            {
                return true;
            }
        }

        return false;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
}
