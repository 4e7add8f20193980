using System.Numerics;

namespace Gorge.Game.Tests.UI;

public sealed class CircleImageTests
{
    /// <summary>
    /// A tap at <paramref name="distance"/> canvas units from the centre of an 800-unit circle, at
    /// <paramref name="angle"/> degrees counter-clockwise from +x, with a ring band of 300 (an opening of 100).
    /// </summary>
    [Theory]
    [InlineData(false, 1f, true, 0f, 50f, false)] // in the ring's opening: through to the button
    [InlineData(false, 1f, true, 30f, 200f, true)] // on the band
    [InlineData(false, 1f, true, 45f, 480f, false)] // in the rectangle's corner, outside the circle
    [InlineData(false, 1f, false, 0f, 50f, true)] // without a sprite the whole rectangle takes the tap
    [InlineData(true, 1f, true, 0f, 50f, true)] // a disc has no opening
    [InlineData(true, 1f, true, 45f, 480f, false)]
    [InlineData(false, 0.5f, true, 90f, 200f, true)] // the drawn half of a half ring
    [InlineData(false, 0.5f, true, 270f, 200f, false)] // the half left out
    [InlineData(true, 0.5f, true, 100f, 100f, true)] // a half disc is a slice through the centre
    [InlineData(true, 0.5f, true, 260f, 100f, false)]
    public void Only_the_drawn_shape_takes_a_tap(bool fill, float fillPercent, bool withSprite, float angle, float distance, bool blocked)
    {
        var scene = SpotlightScene.WithRing(800f, ring =>
        {
            ring.fill = fill;
            ring.fillPercent = fillPercent;
            ring.thickness = 300f;
            ring.segements = 60;
            ring.sprite = withSprite ? "solid" : null;
        });

        float a = angle * MathF.PI / 180f;
        scene.Host.Tap(SpotlightScene.ScreenOf(new Vector2(MathF.Cos(a), MathF.Sin(a)) * distance));

        Assert.Equal(blocked ? 0 : 1, scene.TapsBeneath);
    }

    [Theory]
    [InlineData(false, 1f, 60, 60)] // a closed ring: a pair of points and two triangles per segment
    [InlineData(false, 0.5f, 30, 14 * 2)] // an open arc leaves the last pair unjoined
    [InlineData(true, 1f, 31, 30)] // a disc: the centre, the rim, a closed fan
    [InlineData(true, 0.25f, 8, 6)]
    public void The_shape_is_built_from_the_segments_drawn(bool fill, float fillPercent, int vertices, int triangles)
    {
        var scene = SpotlightScene.WithRing(400f, ring =>
        {
            ring.fill = fill;
            ring.fillPercent = fillPercent;
            ring.thickness = 50f;
            ring.segements = 30;
        });

        scene.Ring.GetMesh(out var mesh, out var indices);

        Assert.Equal(vertices, mesh.Count);
        Assert.Equal(triangles * 3, indices.Count);
        Assert.Equal(200f, scene.Ring.outterVertices[0].Length(), 3);
        if (!fill)
        {
            Assert.Equal(150f, scene.Ring.innerVertices[^1].Length(), 3);
        }
    }

    [Fact]
    public void A_band_wider_than_the_radius_is_held_at_a_closed_disc()
    {
        var scene = SpotlightScene.WithRing(400f, ring =>
        {
            ring.fill = false;
            ring.thickness = 900f;
        });

        scene.Host.Step();

        Assert.Equal(200f, scene.Ring.thickness);
        scene.Ring.GetMesh(out _, out _);
        Assert.All(scene.Ring.innerVertices, p => Assert.Equal(0f, p.Length(), 3));
    }
}
