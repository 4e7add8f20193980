/*
 * Models ten small city pieces from boxes and prisms, each piece with its own Builder that gathers
 * triangles and turns them into a mesh at the end. Box and Prism work out corners and pass them to
 * Quad and Triangle, and Triangle alone writes the vertex, colour and index lists. Winding is
 * counter-clockwise seen from outside throughout, and a new part must keep to it. The pieces stand
 * on y = 0, so a prop placed at ground height rests on the ground.
 */
using System.Numerics;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Rendering;

namespace Gorge.Bench;

/// <summary>The ten low-poly city pieces the draw scenario scatters: flat faces, one colour per part.</summary>
internal static class DrawBenchShapes
{
    /// <summary>
    /// Builds new meshes on each call, so callers should keep the array and share its entries. The
    /// order decides which prop index gets which piece.
    /// </summary>
    public static Mesh[] All() =>
    [
        Tower(), House(), Tree(), Car(), Soldier(), Barrel(), Lamp(), Rock(), Fence(), Kiosk(),
    ];

    private static Mesh Tower()
    {
        var b = new Builder();
        b.Box(new Vector3(0, 3, 0), new Vector3(3, 6, 3), Color.FromHex("#E8DCC8"));
        b.Box(new Vector3(0, 6.25f, 0), new Vector3(3.3f, 0.5f, 3.3f), Color.FromHex("#8C6E5A"));
        b.Box(new Vector3(0.8f, 6.9f, 0.6f), new Vector3(0.8f, 0.8f, 0.8f), Color.FromHex("#9BA4AE"));
        return b.Build("Tower");
    }

    private static Mesh House()
    {
        var b = new Builder();
        b.Box(new Vector3(0, 1, 0), new Vector3(3, 2, 2.5f), Color.FromHex("#F4EBD9"));
        // A four-sided cone has its corners on the axes; the 45 degree turn lines its edges up
        // with the walls. The half-width is then 2.1 * cos 45°, about 1.48, not 2.1.
        b.Prism(new Vector3(0, 2, 0), 2.1f, 1.2f, 4, Color.FromHex("#D2553C"), topRadius: 0f, rotateDegrees: 45f);
        // The door reaches from z = 1.245 to 1.295, just through the wall face at 1.25, so the two
        // surfaces do not coincide and flicker.
        b.Box(new Vector3(0, 0.6f, 1.27f), new Vector3(0.7f, 1.2f, 0.05f), Color.FromHex("#6B4A35"));
        return b.Build("House");
    }

    private static Mesh Tree()
    {
        var b = new Builder();
        b.Prism(new Vector3(0, 0, 0), 0.2f, 1f, 5, Color.FromHex("#7A5234"));
        // The crown starts at 0.8, below the trunk's top at 1, and the upper cone starts inside
        // this one, which ends at 2.4, so no gaps show.
        b.Prism(new Vector3(0, 0.8f, 0), 1.1f, 1.6f, 6, Color.FromHex("#4FA85A"), topRadius: 0.1f);
        b.Prism(new Vector3(0, 1.9f, 0), 0.8f, 1.2f, 6, Color.FromHex("#63BF6B"), topRadius: 0f);
        return b.Build("Tree");
    }

    private static Mesh Car()
    {
        var b = new Builder();
        b.Box(new Vector3(0, 0.55f, 0), new Vector3(1.6f, 0.6f, 3.2f), Color.FromHex("#3C7DD9"));
        b.Box(new Vector3(0, 1.1f, -0.2f), new Vector3(1.4f, 0.55f, 1.6f), Color.FromHex("#BFE3F5"));
        // The wheels are boxes too: 0.6 high around y = 0.3, they touch the ground, and at x = 0.8
        // they stick out 0.15 beyond the body.
        foreach (var (x, z) in new[] { (-0.8f, -1f), (0.8f, -1f), (-0.8f, 1f), (0.8f, 1f) })
            b.Box(new Vector3(x, 0.3f, z), new Vector3(0.3f, 0.6f, 0.6f), Color.FromHex("#2B2B2B"));
        return b.Build("Car");
    }

    private static Mesh Soldier()
    {
        var b = new Builder();
        b.Box(new Vector3(-0.15f, 0.4f, 0), new Vector3(0.22f, 0.8f, 0.25f), Color.FromHex("#4B5A36"));
        b.Box(new Vector3(0.15f, 0.4f, 0), new Vector3(0.22f, 0.8f, 0.25f), Color.FromHex("#4B5A36"));
        b.Box(new Vector3(0, 1.15f, 0), new Vector3(0.6f, 0.7f, 0.35f), Color.FromHex("#65784A"));
        b.Box(new Vector3(0, 1.7f, 0), new Vector3(0.35f, 0.35f, 0.35f), Color.FromHex("#F0C8A0"));
        b.Box(new Vector3(0, 1.92f, 0), new Vector3(0.42f, 0.14f, 0.42f), Color.FromHex("#3E4A2C"));
        return b.Build("Soldier");
    }

    private static Mesh Barrel()
    {
        var b = new Builder();
        b.Prism(Vector3.Zero, 0.45f, 1.1f, 8, Color.FromHex("#C9482F"));
        b.Prism(new Vector3(0, 1.1f, 0), 0.47f, 0.08f, 8, Color.FromHex("#8E3320"));
        return b.Build("Barrel");
    }

    private static Mesh Lamp()
    {
        var b = new Builder();
        b.Prism(Vector3.Zero, 0.09f, 3.2f, 6, Color.FromHex("#454B52"));
        b.Box(new Vector3(0.35f, 3.2f, 0), new Vector3(0.8f, 0.12f, 0.12f), Color.FromHex("#454B52"));
        b.Box(new Vector3(0.7f, 3.05f, 0), new Vector3(0.35f, 0.2f, 0.3f), Color.FromHex("#FFE8A0"));
        return b.Build("Lamp");
    }

    private static Mesh Rock()
    {
        var b = new Builder();
        b.Prism(Vector3.Zero, 0.9f, 0.5f, 5, Color.FromHex("#9A9A94"), topRadius: 0.75f);
        // The base radius matches the lower part's top radius of 0.75, while the 20 degree turn
        // breaks up the vertical line of the edges.
        b.Prism(new Vector3(0, 0.5f, 0), 0.75f, 0.5f, 5, Color.FromHex("#B0B0A8"), topRadius: 0.2f, rotateDegrees: 20f);
        return b.Build("Rock");
    }

    private static Mesh Fence()
    {
        var b = new Builder();
        for (int i = 0; i < 4; i++) b.Box(new Vector3(-1.5f + i, 0.45f, 0), new Vector3(0.12f, 0.9f, 0.12f), Color.FromHex("#D8C39A"));
        // The rails are 0.06 deep against the posts' 0.12, so they run through the posts without
        // sharing a face with them.
        b.Box(new Vector3(0, 0.7f, 0), new Vector3(3.2f, 0.1f, 0.06f), Color.FromHex("#C4AD82"));
        b.Box(new Vector3(0, 0.35f, 0), new Vector3(3.2f, 0.1f, 0.06f), Color.FromHex("#C4AD82"));
        return b.Build("Fence");
    }

    private static Mesh Kiosk()
    {
        var b = new Builder();
        b.Box(new Vector3(0, 0.9f, 0), new Vector3(1.8f, 1.8f, 1.8f), Color.FromHex("#F2D36B"));
        b.Prism(new Vector3(0, 1.8f, 0), 1.45f, 0.9f, 4, Color.FromHex("#E07A5F"), topRadius: 0f, rotateDegrees: 45f);
        return b.Build("Kiosk");
    }

    /// <summary>Collects flat-shaded parts: every face gets its own vertices.</summary>
    private sealed class Builder
    {
        /// <summary>
        /// The three lists grow together: positions and colors pair up by index, and indices refers
        /// to both.
        /// </summary>
        private readonly List<Vector3> positions = new();
        private readonly List<Color> colors = new();
        private readonly List<int> indices = new();

        public void Box(Vector3 centre, Vector3 size, Color color)
        {
            var h = size * 0.5f;
            // The bits of a corner's number choose its side: 1 for +x, 2 for +y, 4 for +z. Corner
            // 5 (binary 101) is thus right, bottom, front; the Quad calls below rely on this
            // numbering.
            Span<Vector3> c = stackalloc Vector3[8];
            for (int i = 0; i < 8; i++)
                c[i] = centre + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            // Counter-clockwise seen from outside, like the prisms, so each piece hides its back faces.
            Quad(c[0], c[2], c[3], c[1], color); // back (z-)
            Quad(c[4], c[5], c[7], c[6], color); // front (z+)
            Quad(c[0], c[4], c[6], c[2], color); // left
            Quad(c[1], c[3], c[7], c[5], color); // right
            Quad(c[2], c[6], c[7], c[3], color); // top
            Quad(c[0], c[1], c[5], c[4], color); // bottom
        }

        /// <summary>A prism or frustum standing on <paramref name="baseCentre"/>; a top radius of 0 makes a cone.</summary>
        public void Prism(Vector3 baseCentre, float radius, float height, int sides, Color color, float? topRadius = null, float rotateDegrees = 0f)
        {
            // Leaving topRadius out gives straight sides, whereas an explicit 0 gives a cone, so
            // null and 0 must stay distinct.
            float top = topRadius ?? radius;
            float turn = rotateDegrees * MathF.PI / 180f;
            Vector3 Ring(int i, float r, float y)
            {
                // Angles run from +x towards +z. For the last side i + 1 equals sides, a full
                // turn, which closes the ring without a modulo.
                float a = turn + (i * MathF.Tau / sides);
                return baseCentre + new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
            }

            var up = baseCentre + new Vector3(0, height, 0);
            for (int i = 0; i < sides; i++)
            {
                var b0 = Ring(i, radius, 0);
                var b1 = Ring(i + 1, radius, 0);
                var t0 = Ring(i, top, height);
                var t1 = Ring(i + 1, top, height);
                // At zero radius t0 and t1 both fall on the tip, so a quad would contain an empty
                // triangle; a single triangle to the tip replaces it, and the top cap is skipped
                // below.
                if (top > 0f) Quad(b0, t0, t1, b1, color);
                else Triangle(b0, up, b1, color);
                // The caps are fans around their centres. The bottom runs b0 to b1 to face down,
                // the top t1 to t0 to face up.
                Triangle(baseCentre, b0, b1, color);
                if (top > 0f) Triangle(up, t1, t0, color);
            }
        }

        /// <summary>
        /// Corners must follow the outline in order, since the split runs from a to c; both halves
        /// keep the winding of the outline.
        /// </summary>
        private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
        {
            Triangle(a, b, c, color);
            Triangle(a, c, d, color);
        }

        private void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
        {
            // Read before the adds, so it is the index of the first new vertex. Nothing is reused
            // between triangles: a box takes 12 triangles and 36 vertices, which keeps edges
            // sharp.
            int start = positions.Count;
            positions.Add(a);
            positions.Add(b);
            positions.Add(c);
            colors.Add(color);
            colors.Add(color);
            colors.Add(color);
            indices.Add(start);
            indices.Add(start + 1);
            indices.Add(start + 2);
        }

        /// <summary>
        /// ToArray copies the lists, so parts added afterwards do not reach a mesh already built.
        /// </summary>
        public Mesh Build(string name) => new(name)
        {
            vertices = positions.ToArray(),
            colors = colors.ToArray(),
            triangles = indices.ToArray(),
        };
    }
}
