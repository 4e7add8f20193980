using System.Numerics;
using Gorge.Platform.Raylib.Gpu;

namespace Gorge.Game.Tests.Window;

public class FrustumTests
{
    private static Frustum LookingDownZ() =>
        Frustum.From(GlMatrices.View(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ) * GlMatrices.Perspective(60f, 1f, 0.5f, 100f));

    [Theory]
    [InlineData(0f, 0f, 10f, 0.1f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, 1f, false)]      // behind the eye
    [InlineData(0f, 0f, 150f, 1f, false)]      // past the far plane
    [InlineData(0f, 0f, 100.5f, 1f, true)]     // its edge pokes through the far plane
    [InlineData(30f, 0f, 10f, 1f, false)]      // far off to the right
    [InlineData(6.5f, 0f, 10f, 1f, true)]      // just outside, but the radius reaches in
    [InlineData(0f, -30f, 10f, 1f, false)]     // far below
    public void Spheres_are_kept_unless_wholly_outside(float x, float y, float z, float radius, bool expected)
    {
        Assert.Equal(expected, LookingDownZ().Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void The_light_box_covers_what_the_camera_sees_of_the_ground()
    {
        var eye = new Vector3(0f, 24f, -17f);
        var forward = Vector3.Normalize(-eye);
        GlMatrices.Basis(forward, out var right, out var up);
        var fitted = ShadowFit.Fit(eye, right, up, forward, 50f, 540f / 960f, 0.3f, 70f, Vector3.Normalize(new Vector3(0.4f, -1f, 0.5f)), 2048);
        var box = Frustum.From(ShadowFit.Matrix(fitted, fitted.CentreX, fitted.CentreY, 2048));

        Assert.True(box.Intersects(Vector3.Zero, 0.01f));                  // the point the camera looks at
        Assert.True(box.Intersects(new Vector3(0f, 10f, 0f), 0.01f));      // a roof above it
        Assert.False(box.Intersects(new Vector3(150f, 0f, 150f), 1f));     // far across the city
    }

    [Theory]
    [InlineData(0f, 0f, -10f, 0f, 0f, -5f, false)]    // the whole sweep behind the eye
    [InlineData(0f, 0f, -10f, 0f, 0f, 10f, true)]     // starts behind, ends in view
    [InlineData(30f, 0f, 10f, 0f, 0f, 10f, true)]     // starts far right, sweeps into the middle
    [InlineData(30f, 0f, 10f, 40f, 0f, 10f, false)]   // stays far right
    [InlineData(-30f, 0f, 10f, 30f, 0f, 10f, true)]   // crosses the view from side to side, both ends outside
    public void Swept_spheres_are_kept_unless_both_ends_lie_beyond_one_plane(float x0, float y0, float z0, float x1, float y1, float z1, bool expected)
    {
        Assert.Equal(expected, LookingDownZ().IntersectsSwept(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1), 1f));
    }

    [Theory]
    [InlineData(0f, 5f, 0f, true)]       // in view
    [InlineData(0f, 2f, -40f, false)]    // behind the camera, its shadow stays behind it
    [InlineData(-14f, 10f, 0f, true)]    // beside the view, its shadow falls into it
    [InlineData(16f, 5f, 0f, false)]     // beside the view, its shadow falls away from it
    public void A_casters_shadow_counts_where_it_can_land_in_view(float x, float y, float z, bool expected)
    {
        // Looking down at the origin from above and behind; the light falls steeply toward +x.
        var eye = new Vector3(0f, 17f, -12f);
        var forward = Vector3.Normalize(-eye);
        GlMatrices.Basis(forward, out var right, out var up);
        var view = Frustum.From(GlMatrices.View(eye, right, up, forward) * GlMatrices.Perspective(62f, 540f / 960f, 0.3f, 400f));
        var reach = new ShadowReach(view, Vector3.Normalize(new Vector3(1f, -1f, 0f)));

        Assert.Equal(expected, reach.Falls(new Vector3(x, y, z), 1f));
    }
}
