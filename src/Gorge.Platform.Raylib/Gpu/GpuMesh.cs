using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gorge.Platform.Raylib.Gpu;

/// <summary>
/// A mesh uploaded to the GPU: per sub-mesh a list of chunks, each under
/// raylib's 16-bit index limit, and the local bounds used for culling.
/// </summary>
internal sealed class GpuMesh
{
    // Kept between uploads so that meshes uploaded again after a reload are cut without new working buffers.
    [ThreadStatic] private static MeshChunker? sharedChunker;
    [ThreadStatic] private static MeshClusterer? sharedClusterer;

    private readonly List<GpuMeshChunk>[] subMeshes;

    private GpuMesh(List<GpuMeshChunk>[] subMeshes, Vector3 boundsMin, Vector3 boundsMax, Winding winding)
    {
        this.subMeshes = subMeshes;
        Winding = winding;
        BoundsMin = boundsMin;
        BoundsMax = boundsMax;
    }

    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public int SubMeshCount => subMeshes.Length;

    /// <summary>Which faces may be skipped when drawing; closed, consistently wound meshes only.</summary>
    public Winding Winding { get; }

    /// <summary>The mesh version this upload was made from.</summary>
    public int Version { get; set; }

    public List<GpuMeshChunk> Chunks(int subMesh) => subMeshes[subMesh];

    /// <summary>
    /// Uploads triangle lists (32-bit indices into shared vertex arrays). Missing
    /// texture coordinates become zero, missing colours white (packed RGBA, red
    /// in the low byte). Vertex part numbers go up only when given.
    /// </summary>
    public static GpuMesh Upload(
        ReadOnlySpan<Vector3> positions,
        ReadOnlySpan<Vector2> texCoords,
        ReadOnlySpan<uint> colors,
        ReadOnlySpan<ReadOnlyMemory<int>> subMeshIndices,
        ReadOnlySpan<float> parts = default)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        if (positions.Length == 0) min = max = Vector3.Zero;

        var lists = new List<GpuMeshChunk>[subMeshIndices.Length];
        var chunker = sharedChunker ??= new MeshChunker();
        var clusterer = sharedClusterer ??= new MeshClusterer();
        for (int s = 0; s < lists.Length; s++)
        {
            var indices = subMeshIndices[s].Span;
            bool clustered = clusterer.Order(positions, indices, min, max);
            var pieces = chunker.Split(positions, texCoords, colors, clustered ? clusterer.Indices : indices, parts);
            lists[s] = new List<GpuMeshChunk>(pieces.Count);
            int firstTriangle = 0;
            foreach (var piece in pieces)
            {
                var chunk = UploadPiece(piece);
                if (clustered) chunk.Clusters = MeshClusterer.Runs(piece, clusterer.Keys.Slice(firstTriangle, piece.Indices.Count / 3));
                firstTriangle += piece.Indices.Count / 3;
                lists[s].Add(chunk);
            }
        }
        return new GpuMesh(lists, min, max, MeshWinding.Analyse(positions, subMeshIndices));
    }

    public void Unload()
    {
        foreach (var list in subMeshes)
        {
            foreach (var chunk in list) chunk.Unload();
            list.Clear();
        }
    }

    private static unsafe GpuMeshChunk UploadPiece(MeshChunker.Piece piece)
    {
        var chunk = new GpuMeshChunk { IndexCount = piece.Indices.Count, VertexCount = piece.Positions.Count };
        var positions = CollectionsMarshal.AsSpan(piece.Positions);
        var texCoords = CollectionsMarshal.AsSpan(piece.TexCoords);
        var colors = CollectionsMarshal.AsSpan(piece.Colors);
        var indices = CollectionsMarshal.AsSpan(piece.Indices);
        chunk.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(chunk.Vao);
        fixed (Vector3* p = positions)
            chunk.PositionVbo = Rlgl.LoadVertexBuffer(p, positions.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(GlConst.PositionLocation, 3, GlConst.Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(GlConst.PositionLocation);
        fixed (Vector2* p = texCoords)
            chunk.TexCoordVbo = Rlgl.LoadVertexBuffer(p, texCoords.Length * sizeof(Vector2), false);
        Rlgl.SetVertexAttribute(GlConst.TexCoordLocation, 2, GlConst.Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(GlConst.TexCoordLocation);
        fixed (uint* p = colors)
            chunk.ColorVbo = Rlgl.LoadVertexBuffer(p, colors.Length * sizeof(uint), false);
        Rlgl.SetVertexAttribute(GlConst.ColorLocation, 4, GlConst.UnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(GlConst.ColorLocation);
        if (piece.Parts.Count > 0)
        {
            // Without this buffer the attribute reads GL's default of 0: every vertex is part 0.
            var parts = CollectionsMarshal.AsSpan(piece.Parts);
            fixed (float* p = parts)
                chunk.PartVbo = Rlgl.LoadVertexBuffer(p, parts.Length * sizeof(float), false);
            Rlgl.SetVertexAttribute(GlConst.PartLocation, 1, GlConst.Float, false, 0, 0);
            Rlgl.EnableVertexAttribute(GlConst.PartLocation);
        }
        fixed (ushort* p = indices)
            chunk.IndexVbo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return chunk;
    }
}
