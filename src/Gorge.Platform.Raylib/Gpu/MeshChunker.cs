using System.Numerics;

namespace Gorge.Platform.Raylib.Gpu;

/// <summary>
/// Cuts a triangle list with 32-bit indices into pieces raylib can draw: each piece has its own
/// compact vertex arrays of at most <see cref="MaxVertices"/> vertices and 16-bit indices.
/// Triangles stay whole and in order; a vertex shared across a cut is copied into both pieces.
/// Flat-shaded meshes repeat every corner per triangle; a corner equal in every attribute to one of the
/// triangle before (the other half of a quad, the next slice of a fan) is shared instead, so the GPU
/// transforms it once.
/// </summary>
internal sealed class MeshChunker
{
    /// <summary>Most vertices one piece may hold so every index fits 16 bits.</summary>
    public const int MaxVertices = 65535;

    private readonly int maxVertices;
    private int[] stamp = [];
    private int[] local = [];
    private int chunkId;

    // Pieces made by earlier splits, handed out again cleared: their lists keep their capacity.
    private readonly List<Piece> pieces = new(1);
    private readonly List<Piece> made = new(1);

    public MeshChunker(int maxVertices = MaxVertices)
    {
        if (maxVertices < 3 || maxVertices > MaxVertices) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        this.maxVertices = maxVertices;
    }

    /// <summary>
    /// Splits one sub-mesh. Missing texture coordinates become zero and missing colours white
    /// (packed RGBA, red in the low byte). Triangles with an index out of range are dropped.
    /// Part numbers (<paramref name="parts"/>) travel only when the mesh has them. The pieces returned are the
    /// chunker's own and hold good until its next split.
    /// </summary>
    public List<Piece> Split(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> texCoords, ReadOnlySpan<uint> colors, ReadOnlySpan<int> indices, ReadOnlySpan<float> parts = default)
    {
        if (stamp.Length < positions.Length)
        {
            stamp = new int[positions.Length];
            local = new int[positions.Length];
        }

        pieces.Clear();
        var piece = NextPiece();
        chunkId++;
        int triangles = indices.Length / 3;
        int pa = -1, pb = -1, pc = -1;
        for (int t = 0; t < triangles; t++)
        {
            int a = indices[t * 3], b = indices[(t * 3) + 1], c = indices[(t * 3) + 2];
            if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length) continue;
            if (pa >= 0)
            {
                a = SameAsBefore(a, pa, pb, pc, positions, texCoords, colors, parts);
                b = SameAsBefore(b, pa, pb, pc, positions, texCoords, colors, parts);
                c = SameAsBefore(c, pa, pb, pc, positions, texCoords, colors, parts);
            }

            pa = a;
            pb = b;
            pc = c;
            int needed = (stamp[a] != chunkId ? 1 : 0)
                + (stamp[b] != chunkId && b != a ? 1 : 0)
                + (stamp[c] != chunkId && c != a && c != b ? 1 : 0);
            if (piece.Positions.Count + needed > maxVertices)
            {
                pieces.Add(piece);
                piece = NextPiece();
                chunkId++;
            }

            piece.Indices.Add(Map(piece, a, positions, texCoords, colors, parts));
            piece.Indices.Add(Map(piece, b, positions, texCoords, colors, parts));
            piece.Indices.Add(Map(piece, c, positions, texCoords, colors, parts));
        }

        if (piece.Indices.Count > 0) pieces.Add(piece);
        return pieces;
    }

    /// <summary><paramref name="vertex"/>, or the first of the previous triangle's corners that no attribute tells from it.</summary>
    private static int SameAsBefore(int vertex, int pa, int pb, int pc, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> texCoords, ReadOnlySpan<uint> colors, ReadOnlySpan<float> parts)
    {
        if (Same(vertex, pa, positions, texCoords, colors, parts)) return pa;
        if (Same(vertex, pb, positions, texCoords, colors, parts)) return pb;
        return Same(vertex, pc, positions, texCoords, colors, parts) ? pc : vertex;
    }

    private static bool Same(int x, int y, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> texCoords, ReadOnlySpan<uint> colors, ReadOnlySpan<float> parts)
    {
        if (x == y) return true;
        if (positions[x] != positions[y]) return false;
        if ((x < texCoords.Length ? texCoords[x] : Vector2.Zero) != (y < texCoords.Length ? texCoords[y] : Vector2.Zero)) return false;
        if ((x < colors.Length ? colors[x] : 0xFFFFFFFFu) != (y < colors.Length ? colors[y] : 0xFFFFFFFFu)) return false;
        return parts.Length == 0 || (x < parts.Length ? parts[x] : 0f) == (y < parts.Length ? parts[y] : 0f);
    }

    /// <summary>An empty piece: one made earlier and not yet handed out in this split, else a new one.</summary>
    private Piece NextPiece()
    {
        if (pieces.Count < made.Count)
        {
            var reused = made[pieces.Count];
            reused.Clear();
            return reused;
        }

        var piece = new Piece();
        made.Add(piece);
        return piece;
    }

    private ushort Map(Piece piece, int vertex, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> texCoords, ReadOnlySpan<uint> colors, ReadOnlySpan<float> parts)
    {
        if (stamp[vertex] != chunkId)
        {
            stamp[vertex] = chunkId;
            local[vertex] = piece.Positions.Count;
            piece.Positions.Add(positions[vertex]);
            piece.TexCoords.Add(vertex < texCoords.Length ? texCoords[vertex] : Vector2.Zero);
            piece.Colors.Add(vertex < colors.Length ? colors[vertex] : 0xFFFFFFFFu);
            if (parts.Length > 0) piece.Parts.Add(vertex < parts.Length ? parts[vertex] : 0f);
        }

        return (ushort)local[vertex];
    }

    /// <summary>One drawable piece: compact vertex arrays and 16-bit triangle indices into them.</summary>
    internal sealed class Piece
    {
        public List<Vector3> Positions { get; } = new();
        public List<Vector2> TexCoords { get; } = new();
        public List<uint> Colors { get; } = new();

        /// <summary>Part numbers of the vertices; empty for a mesh made in one piece.</summary>
        public List<float> Parts { get; } = new();
        public List<ushort> Indices { get; } = new();

        public void Clear()
        {
            Positions.Clear();
            TexCoords.Clear();
            Colors.Clear();
            Parts.Clear();
            Indices.Clear();
        }
    }
}
