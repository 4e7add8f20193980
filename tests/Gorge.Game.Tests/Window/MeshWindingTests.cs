/*
 * Checks which way MeshWinding.Analyse says a mesh faces, using boxes whose winding is known by
 * construction. Box can flip or leave out one face, and Reversed turns every triangle round. A
 * closed, consistent surface must give its outward winding, even when split over several index
 * lists, while open, mixed or two-sided ones must give DoubleSided.
 */
using System.Numerics;
using Gorge.Platform.Raylib.Gpu;

namespace Gorge.Game.Tests.Window;

public class MeshWindingTests
{
    /// <summary>A flat-shaded unit box (four corners per face) wound counter-clockwise seen from outside.</summary>
    private static (Vector3[] Positions, int[] Indices) Box(int flipFace = -1, bool dropFace = false)
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        for (int f = 0; f < normals.Length; f++)
        {
            var n = normals[f];
            // The Y faces need another axis, since crossing UnitY with a parallel normal gives
            // zero, which cannot be normalised.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n));
            // This makes u x v equal n, so the corners below run counter-clockwise seen from
            // outside. For +X, u is -Z and v is +Y.
            var v = Vector3.Cross(n, u);
            int s = positions.Count;
            positions.Add((n - u - v) * 0.5f);
            positions.Add((n + u - v) * 0.5f);
            positions.Add((n + u + v) * 0.5f);
            positions.Add((n - u + v) * 0.5f);
            // Only the triangles are left out; the corners stay, so positions and later indices
            // match those of the full box.
            if (dropFace && f == 0) continue;
            int[] quad = f == flipFace ? [s, s + 2, s + 1, s, s + 3, s + 2] : [s, s + 1, s + 2, s, s + 2, s + 3];
            indices.AddRange(quad);
        }

        return (positions.ToArray(), indices.ToArray());
    }

    private static int[] Reversed(int[] indices)
    {
        var r = (int[])indices.Clone();
        // Swapping the last two corners reverses a triangle's winding; the clone leaves the
        // caller's array untouched.
        for (int i = 0; i + 2 < r.Length; i += 3) (r[i + 1], r[i + 2]) = (r[i + 2], r[i + 1]);
        return r;
    }

    [Fact]
    public void A_closed_box_is_single_sided_and_its_outward_winding_is_found()
    {
        var (positions, indices) = Box();
        Assert.Equal(Winding.CounterClockwiseOutside, MeshWinding.Analyse(positions, [indices]));
        Assert.Equal(Winding.ClockwiseOutside, MeshWinding.Analyse(positions, [Reversed(indices)]));
    }

    [Fact]
    public void A_surface_split_over_sub_meshes_counts_as_one()
    {
        var (positions, indices) = Box();
        // 18 of the 36 indices are three faces, so either half alone is an open surface.
        Assert.Equal(Winding.CounterClockwiseOutside, MeshWinding.Analyse(positions, [indices[..18], indices[18..]]));
    }

    [Fact]
    public void Pieces_wound_opposite_ways_make_the_mesh_double_sided()
    {
        // A house: a box wound one way with a roof box on top wound the other way.
        var (positions, indices) = Box();
        // The roof spans y 1.75 to 2.25 and the box ends at 0.5, so they share no edge: each is
        // closed and consistent, and only their directions disagree.
        var roof = positions.Select(p => (p * 0.5f) + new Vector3(0f, 2f, 0f)).ToArray();
        var all = positions.Concat(roof).ToArray();
        var roofIndices = Reversed(indices).Select(i => i + positions.Length).ToArray();
        Assert.Equal(Winding.DoubleSided, MeshWinding.Analyse(all, [indices, roofIndices]));

        // The same two shells wound alike show that it is the disagreement, not the second shell,
        // that gives DoubleSided above.
        var agreeing = indices.Select(i => i + positions.Length).ToArray();
        Assert.Equal(Winding.CounterClockwiseOutside, MeshWinding.Analyse(all, [indices, agreeing]));
    }

    [Fact]
    public void Open_inconsistent_or_two_sided_meshes_are_drawn_from_both_sides()
    {
        var (positions, open) = Box(dropFace: true);
        Assert.Equal(Winding.DoubleSided, MeshWinding.Analyse(positions, [open]));

        var (_, oneFlipped) = Box(flipFace: 3);
        // Flipping a face changes indices only, so the positions of the open box serve here too.
        Assert.Equal(Winding.DoubleSided, MeshWinding.Analyse(positions, [oneFlipped]));

        var quad = new[] { Vector3.Zero, Vector3.UnitX, new Vector3(1f, 0f, 1f), Vector3.UnitZ };
        // Each triangle is followed later by its reverse, so every edge is matched in both
        // directions as on a closed surface, yet no volume is enclosed.
        int[] bothSides = [0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2];
        Assert.Equal(Winding.DoubleSided, MeshWinding.Analyse(quad, [bothSides]));
    }
}
