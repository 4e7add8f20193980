using System.Numerics;
using Gorge.Platform.Raylib.Gpu;

namespace Gorge.Game.Tests.Window;

public class MeshChunkerTests
{
    /// <summary>A strip of quads sharing their edge vertices: 2 + 2n vertices, 2n triangles.</summary>
    private static (Vector3[] Positions, int[] Indices) Strip(int quads)
    {
        var positions = new Vector3[2 + (2 * quads)];
        for (int i = 0; i <= quads; i++)
        {
            positions[2 * i] = new Vector3(i, 0f, 0f);
            positions[(2 * i) + 1] = new Vector3(i, 1f, 0f);
        }

        var indices = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int a = 2 * q;
            indices[(q * 6) + 0] = a;
            indices[(q * 6) + 1] = a + 1;
            indices[(q * 6) + 2] = a + 3;
            indices[(q * 6) + 3] = a;
            indices[(q * 6) + 4] = a + 3;
            indices[(q * 6) + 5] = a + 2;
        }

        return (positions, indices);
    }

    [Theory]
    [InlineData(10, 65535, 1)]        // small: one piece
    [InlineData(32766, 65535, 1)]     // 65,534 vertices: still one piece
    [InlineData(40000, 65535, 2)]     // a merged city block past the 16-bit limit
    [InlineData(100000, 65535, 4)]
    [InlineData(50, 9, 15)]           // tiny limit: many cuts, shared vertices copied
    public void Pieces_stay_under_the_limit_and_keep_every_triangle_in_order(int quads, int limit, int expectedPieces)
    {
        var (positions, indices) = Strip(quads);
        // Part numbers, as a merged mesh has them, go with their vertices into every piece.
        var parts = new float[positions.Length];
        for (int i = 0; i < parts.Length; i++) parts[i] = (i / 7) % 24;
        var pieces = new MeshChunker(limit).Split(positions, default, default, indices, parts);

        Assert.Equal(expectedPieces, pieces.Count);
        var rebuilt = new List<Vector3>();
        var rebuiltParts = new List<float>();
        foreach (var piece in pieces)
        {
            Assert.InRange(piece.Positions.Count, 3, limit);
            Assert.Equal(piece.Positions.Count, piece.Colors.Count);
            Assert.Equal(piece.Positions.Count, piece.TexCoords.Count);
            Assert.Equal(piece.Positions.Count, piece.Parts.Count);
            foreach (ushort index in piece.Indices)
            {
                Assert.True(index < piece.Positions.Count);
                rebuilt.Add(piece.Positions[index]);
                rebuiltParts.Add(piece.Parts[index]);
            }
        }

        Assert.Equal(indices.Length, rebuilt.Count);
        for (int i = 0; i < indices.Length; i++)
        {
            Assert.Equal(positions[indices[i]], rebuilt[i]);
            Assert.Equal(parts[indices[i]], rebuiltParts[i]);
        }
    }

    [Fact]
    public void Missing_colours_are_white_and_broken_triangles_are_dropped()
    {
        var positions = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var colors = new uint[] { 0xFF0000FFu }; // only the first vertex has a colour
        var pieces = new MeshChunker().Split(positions, default, colors, new[] { 0, 1, 2, 0, 1, 7 });

        var piece = Assert.Single(pieces);
        Assert.Equal(new ushort[] { 0, 1, 2 }, piece.Indices);
        Assert.Equal(new[] { 0xFF0000FFu, 0xFFFFFFFFu, 0xFFFFFFFFu }, piece.Colors);
        Assert.Empty(piece.Parts);
    }

    [Fact]
    public void A_chunker_used_again_cuts_a_smaller_mesh_as_a_fresh_one_would()
    {
        // The first split leaves many filled pieces behind, with part numbers; none of it may leak into the next.
        var chunker = new MeshChunker(9);
        var (bigPositions, bigIndices) = Strip(50);
        chunker.Split(bigPositions, default, default, bigIndices, new float[bigPositions.Length]);

        var (positions, indices) = Strip(5);
        var colors = new uint[positions.Length];
        for (int i = 0; i < colors.Length; i++) colors[i] = (uint)i;
        var again = chunker.Split(positions, default, colors, indices);
        var fresh = new MeshChunker(9).Split(positions, default, colors, indices);

        Assert.Equal(fresh.Count, again.Count);
        for (int p = 0; p < fresh.Count; p++)
        {
            Assert.Equal(fresh[p].Positions, again[p].Positions);
            Assert.Equal(fresh[p].TexCoords, again[p].TexCoords);
            Assert.Equal(fresh[p].Colors, again[p].Colors);
            Assert.Equal(fresh[p].Indices, again[p].Indices);
            Assert.Empty(again[p].Parts);
        }
    }

    /// <summary>
    /// A flat-shaded quad repeats its two shared corners; they are sent once unless an attribute tells them apart
    /// (then the triangles must keep their own corners, or a colour or a hidden part would bleed across).
    /// </summary>
    [Theory]
    [InlineData("none", 4)]
    [InlineData("colour", 6)]
    [InlineData("uv", 6)]
    [InlineData("part", 6)]
    public void Corners_repeated_by_the_next_triangle_are_shared_unless_an_attribute_differs(string differs, int expectedVertices)
    {
        // Two triangles with their own three corners each: 0-1-2 and 3-4-5, where 3 repeats 0 and 4 repeats 2.
        var positions = new[] { Vector3.Zero, Vector3.UnitY, new Vector3(1f, 1f, 0f), Vector3.Zero, new Vector3(1f, 1f, 0f), Vector3.UnitX };
        var uv = new Vector2[6];
        var colors = new uint[] { 7, 7, 7, 7, 7, 7 };
        var parts = new float[6];
        if (differs == "colour") colors[3] = colors[4] = 9;
        if (differs == "uv") uv[3] = uv[4] = Vector2.One;
        if (differs == "part") parts[3] = parts[4] = 1f;

        var piece = Assert.Single(new MeshChunker().Split(positions, uv, colors, new[] { 0, 1, 2, 3, 4, 5 }, parts));

        Assert.Equal(expectedVertices, piece.Positions.Count);
        for (int i = 0; i < 6; i++)
        {
            int v = piece.Indices[i];
            Assert.Equal(positions[i], piece.Positions[v]);
            Assert.Equal(uv[i], piece.TexCoords[v]);
            Assert.Equal(colors[i], piece.Colors[v]);
            Assert.Equal(parts[i], piece.Parts[v]);
        }
    }
}
