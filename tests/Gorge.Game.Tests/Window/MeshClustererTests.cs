/*
 * Builds a synthetic ground mesh and checks how MeshClusterer reorders its triangles into squares,
 * and how that order survives being cut into pieces. Ground supplies one strip that spans squares
 * plus scattered small squares that do not. Order must run first, because Indices, Keys and Count
 * are then read from the same clusterer. The last test passes the ordered indices to MeshChunker
 * and gives Runs each piece with its matching slice of keys.
 */
using System.Numerics;
using Gorge.Platform.Raylib.Gpu;

namespace Gorge.Game.Tests.Window;

public class MeshClustererTests
{
    /// <summary>
    /// A long strip running the length of the mesh, then small squares scattered over a grid of
    /// <paramref name="side"/> x <paramref name="side"/> cells of 6 units, in a shuffled order.
    /// </summary>
    private static (Vector3[] Positions, int[] Indices) Ground(int side)
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        void Quad(float x0, float z0, float x1, float z1)
        {
            // Each quad gets four vertices of its own, so a triangle's first index rises with its
            // place in the mesh; the order check further down relies on this.
            int a = positions.Count;
            positions.Add(new Vector3(x0, 0f, z0));
            positions.Add(new Vector3(x1, 0f, z0));
            positions.Add(new Vector3(x1, 0f, z1));
            positions.Add(new Vector3(x0, 0f, z1));
            indices.AddRange([a, a + 1, a + 2, a, a + 2, a + 3]);
        }

        Quad(0f, 0f, side * 6f, 1f);
        // The fixed seed gives the same shuffle on every run, while the squares still arrive out
        // of spatial order.
        var random = new Random(3);
        var cells = Enumerable.Range(0, side * side).OrderBy(_ => random.Next()).ToList();
        foreach (int cell in cells)
        {
            // Integer division gives the row: with side 24, cell 50 is column 2, row 2, so its
            // square runs from 13 to 14 on both axes, clear of the cell's borders.
            float x = (cell % side) * 6f, z = (cell / side) * 6f;
            Quad(x + 1f, z + 1f, x + 2f, z + 2f);
        }

        return (positions.ToArray(), indices.ToArray());
    }

    [Fact]
    public void A_wide_mesh_is_ordered_square_by_square_with_what_spans_squares_first()
    {
        var (positions, indices) = Ground(side: 24);
        var clusterer = new MeshClusterer();

        Assert.True(clusterer.Order(positions, indices, Vector3.Zero, new Vector3(144f, 0f, 144f)));

        // Every triangle once, the long strip's two first, and each square's triangles together in mesh order.
        Assert.Equal(indices.Length / 3, clusterer.Count);
        var sorted = clusterer.Indices.ToArray();
        Assert.Equal(indices[..6], sorted[..6]);
        var keys = clusterer.Keys.ToArray();
        Assert.Equal(keys.Order(), keys);
        // Sorting both lists of triangles takes order out of the comparison, so a lost, repeated
        // or altered triangle fails here.
        Assert.Equal(
            Enumerable.Range(0, indices.Length / 3).Select(t => (indices[t * 3], indices[(t * 3) + 1], indices[(t * 3) + 2])).Order(),
            Enumerable.Range(0, clusterer.Count).Select(t => (sorted[t * 3], sorted[(t * 3) + 1], sorted[(t * 3) + 2])).Order());
        for (int t = 1; t < clusterer.Count; t++)
        {
            // Equality is allowed because both triangles of a quad start at the same vertex.
            if (keys[t] == keys[t - 1]) Assert.True(sorted[t * 3] >= sorted[(t - 1) * 3], "a square's triangles keep their order");
        }
    }

    [Theory]
    [InlineData(4, 144f)]    // too few triangles to be worth it
    [InlineData(24, 40f)]    // too narrow
    public void Small_or_narrow_meshes_are_left_whole(int side, float width)
    {
        var (positions, indices) = Ground(side);

        // Only the bounds passed in are narrowed, not the mesh, so each case falls short in one
        // respect: 34 triangles over 144 units, or 1154 triangles over 40.
        Assert.False(new MeshClusterer().Order(positions, indices, Vector3.Zero, new Vector3(width, 0f, width)));
    }

    [Fact]
    public void The_runs_of_each_piece_cover_its_triangles_once_and_bound_them()
    {
        var (positions, indices) = Ground(side: 24);
        var clusterer = new MeshClusterer();
        clusterer.Order(positions, indices, Vector3.Zero, new Vector3(144f, 0f, 144f));

        // A small vertex limit cuts the ordered mesh into several pieces, some across a square.
        var pieces = new MeshChunker(maxVertices: 300).Split(positions, [], [], clusterer.Indices);
        Assert.True(pieces.Count > 1);
        int first = 0;
        foreach (var piece in pieces)
        {
            int triangles = piece.Indices.Count / 3;
            // There is one key per triangle in sorted order, and the chunker keeps that order, so
            // a running triangle count finds each piece's keys.
            var runs = MeshClusterer.Runs(piece, clusterer.Keys.Slice(first, triangles));
            first += triangles;

            int next = 0;
            foreach (var run in runs)
            {
                // Each run must start where the last one ended, which rules out gaps and overlaps.
                Assert.Equal(next, run.FirstIndex);
                next += run.IndexCount;
                for (int i = run.FirstIndex; i < run.FirstIndex + run.IndexCount; i++)
                {
                    Assert.True(Vector3.Distance(piece.Positions[piece.Indices[i]], run.Centre) <= run.Radius + 1e-4f);
                }
            }

            Assert.Equal(piece.Indices.Count, next);
        }

        Assert.Equal(clusterer.Count, first);
    }
}
