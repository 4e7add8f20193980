/*
 * Collects triangles in lists and turns them into a mesh on request. Box, Cylinder and Ball work
 * out corner points and pass them to Quad or Triangle; Triangle alone writes to the lists, applies
 * Placement and computes the normal. Placement counts at the moment a shape is added and nothing
 * here resets it, so a caller has to put it back. Build copies the lists and leaves them filled,
 * so later shapes add to what the next Build returns.
 */
using System.Numerics;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Content;

/// <summary>
/// Builds flat-shaded low-poly meshes with vertex colours: every face gets its own vertices and normal, so
/// the light shows the facets.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Positions, normals and colours hold one entry per vertex and must grow together.
    /// </summary>
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();

    /// <summary>A transform applied to everything added after it is set.</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    /// <summary>
    /// Three per triangle, as no vertex is shared: a box has 6 x 2 x 3 = 36.
    /// </summary>
    public int VertexCount => positions.Count;

    /// <summary>One flat triangle (clockwise seen from the front, like the engine's other meshes).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        // The normal is taken from the transformed corners, so it stays perpendicular to the face
        // even under uneven scaling.
        a = Vector3.Transform(a, Placement);
        b = Vector3.Transform(b, Placement);
        c = Vector3.Transform(c, Placement);
        // Corner order decides the side: (0,0,0), (0,0,1), (1,0,0) gives (0,1,0).
        var n = Vector3.Cross(b - a, c - a);
        // A collapsed triangle has a cross product near zero, and normalizing that could give NaN,
        // so it gets an upward normal.
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        // Read before the corners are added, while the count is still the index of the first new
        // one.
        int start = positions.Count;
        positions.Add(a);
        positions.Add(b);
        positions.Add(c);
        normals.Add(n);
        normals.Add(n);
        normals.Add(n);
        colors.Add(color);
        colors.Add(color);
        colors.Add(color);
        indices.Add(start);
        indices.Add(start + 1);
        indices.Add(start + 2);
    }

    /// <summary>A flat quad a-b-c-d (in winding order).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        // Each half computes its own normal, so a quad whose corners are not in one plane shows a
        // crease along a-c.
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>An axis-aligned box around <paramref name="center"/>; the top may have its own colour.</summary>
    public void Box(Vector3 center, Vector3 size, Color color, Color? top = null)
    {
        var h = size * 0.5f;
        // The digits give the low or high side on x, y and z: p110 is high x, high y, low z.
        var p000 = center + new Vector3(-h.X, -h.Y, -h.Z);
        var p100 = center + new Vector3(h.X, -h.Y, -h.Z);
        var p010 = center + new Vector3(-h.X, h.Y, -h.Z);
        var p110 = center + new Vector3(h.X, h.Y, -h.Z);
        var p001 = center + new Vector3(-h.X, -h.Y, h.Z);
        var p101 = center + new Vector3(h.X, -h.Y, h.Z);
        var p011 = center + new Vector3(-h.X, h.Y, h.Z);
        var p111 = center + new Vector3(h.X, h.Y, h.Z);
        var side = color;
        // With a positive size, each quad's corner order turns its normal away from the centre.
        Quad(p000, p010, p110, p100, side * Shade(0.92f));
        Quad(p101, p111, p011, p001, side * Shade(0.92f));
        Quad(p001, p011, p010, p000, side * Shade(0.85f));
        Quad(p100, p110, p111, p101, side * Shade(0.85f));
        Quad(p010, p011, p111, p110, top ?? color);
        Quad(p001, p000, p100, p101, side * Shade(0.7f));
    }

    /// <summary>A faceted cylinder standing on <paramref name="baseCenter"/>; <paramref name="topRadius"/> makes a cone or frustum.</summary>
    public void Cylinder(Vector3 baseCenter, float radius, float height, int segments, Color color, float? topRadius = null, Color? cap = null)
    {
        float rTop = topRadius ?? radius;
        var top = baseCenter + new Vector3(0f, height, 0f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments;
            float a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            var b0 = baseCenter + (d0 * radius);
            var b1 = baseCenter + (d1 * radius);
            var t0 = top + (d0 * rTop);
            var t1 = top + (d1 * rTop);
            // At a top radius near zero t0 and t1 coincide, so one triangle replaces the quad, and
            // cap has no effect.
            if (rTop > 1e-4f)
            {
                Quad(b0, t0, t1, b1, color);
                Triangle(top, t1, t0, cap ?? color);
            }
            else
            {
                Triangle(b0, top, b1, color);
            }

            Triangle(baseCenter, b0, b1, color * Shade(0.7f));
        }
    }

    /// <summary>A low-poly ball (a faceted sphere of <paramref name="rings"/> bands).</summary>
    public void Ball(Vector3 center, Vector3 radii, int segments, int rings, Color color)
    {
        for (int r = 0; r < rings; r++)
        {
            float v0 = MathF.PI * r / rings;
            float v1 = MathF.PI * (r + 1) / rings;
            for (int s = 0; s < segments; s++)
            {
                float u0 = MathF.Tau * s / segments;
                float u1 = MathF.Tau * (s + 1) / segments;
                var a = center + (Sphere(u0, v0) * radii);
                var b = center + (Sphere(u1, v0) * radii);
                var c = center + (Sphere(u1, v1) * radii);
                var d = center + (Sphere(u0, v1) * radii);
                // At the top pole a and b coincide, at the bottom c and d, so the empty half of
                // the quad is left out. That makes 2 x segments x (rings - 1) triangles, 64 for 8
                // segments and 5 rings. One ring gives only collapsed triangles, so use at least
                // 2.
                if (r == 0)
                {
                    Triangle(a, c, d, color);
                }
                else if (r == rings - 1)
                {
                    Triangle(a, b, d, color);
                }
                else
                {
                    Quad(a, b, c, d, color);
                }
            }
        }
    }

    /// <summary>The mesh of everything added so far.</summary>
    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            vertices = positions.ToArray(),
        };
        mesh.normals = normals.ToArray();
        mesh.colors = colors.ToArray();
        mesh.triangles = indices.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Vector3 Sphere(float u, float v) => new(MathF.Sin(v) * MathF.Sin(u), MathF.Cos(v), MathF.Sin(v) * MathF.Cos(u));

    private static Color Shade(float f) => new(f, f, f, 1f);
}
