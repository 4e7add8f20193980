using System.Numerics;
using Raylib_cs;

namespace Gorge.Platform.Raylib.Gpu;

/// <summary>
/// A mesh uploaded to the GPU: per sub-mesh a list of chunks, each under
/// raylib's 16-bit index limit, and the local bounds used for culling.
/// </summary>
internal sealed class GpuMesh
{
    /// <summary>Most vertices one chunk may hold so every index fits 16 bits.</summary>
    public const int MaxChunkVertices = 65535;

    private readonly List<GpuMeshChunk>[] subMeshes;

    private GpuMesh(List<GpuMeshChunk>[] subMeshes, Vector3 boundsMin, Vector3 boundsMax)
    {
        this.subMeshes = subMeshes;
        BoundsMin = boundsMin;
        BoundsMax = boundsMax;
    }

    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public int SubMeshCount => subMeshes.Length;

    /// <summary>The mesh version this upload was made from.</summary>
    public int Version { get; set; }

    public List<GpuMeshChunk> Chunks(int subMesh) => subMeshes[subMesh];

    /// <summary>
    /// Uploads triangle lists (32-bit indices into shared vertex arrays). Missing
    /// texture coordinates become zero, missing colours white (packed RGBA, red
    /// in the low byte).
    /// </summary>
    public static GpuMesh Upload(
        ReadOnlySpan<Vector3> positions,
        ReadOnlySpan<Vector2> texCoords,
        ReadOnlySpan<uint> colors,
        IReadOnlyList<int[]> subMeshIndices)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        if (positions.Length == 0) min = max = Vector3.Zero;

        var lists = new List<GpuMeshChunk>[subMeshIndices.Count];
        var builder = new ChunkBuilder(positions.Length);
        for (int s = 0; s < lists.Length; s++)
        {
            lists[s] = new List<GpuMeshChunk>(1);
            builder.Split(positions, texCoords, colors, subMeshIndices[s], lists[s]);
        }
        return new GpuMesh(lists, min, max);
    }

    public void Unload()
    {
        foreach (var list in subMeshes)
        {
            foreach (var chunk in list) chunk.Unload();
            list.Clear();
        }
    }

    /// <summary>Splits one sub-mesh into chunks of at most <see cref="MaxChunkVertices"/> vertices.</summary>
    private sealed class ChunkBuilder
    {
        private readonly int[] stamp;
        private readonly int[] local;
        private readonly List<Vector3> pos = new();
        private readonly List<Vector2> uv = new();
        private readonly List<uint> col = new();
        private readonly List<ushort> idx = new();
        private int chunkId;

        public ChunkBuilder(int vertexCount)
        {
            stamp = new int[vertexCount];
            local = new int[vertexCount];
        }

        public void Split(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> texCoords, ReadOnlySpan<uint> colors, int[] indices, List<GpuMeshChunk> output)
        {
            StartChunk();
            int triangles = indices.Length / 3;
            for (int t = 0; t < triangles; t++)
            {
                int a = indices[t * 3], b = indices[(t * 3) + 1], c = indices[(t * 3) + 2];
                if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length)
                    continue; // a broken triangle is skipped rather than read out of bounds
                int needed = (stamp[a] != chunkId ? 1 : 0) + (stamp[b] != chunkId && b != a ? 1 : 0) + (stamp[c] != chunkId && c != a && c != b ? 1 : 0);
                if (pos.Count + needed > MaxChunkVertices)
                {
                    Flush(output);
                    StartChunk();
                }
                idx.Add(Map(a, positions, texCoords, colors));
                idx.Add(Map(b, positions, texCoords, colors));
                idx.Add(Map(c, positions, texCoords, colors));
            }
            Flush(output);
        }

        private void StartChunk()
        {
            chunkId++;
            pos.Clear();
            uv.Clear();
            col.Clear();
            idx.Clear();
        }

        private ushort Map(int vertex, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> texCoords, ReadOnlySpan<uint> colors)
        {
            if (stamp[vertex] != chunkId)
            {
                stamp[vertex] = chunkId;
                local[vertex] = pos.Count;
                pos.Add(positions[vertex]);
                uv.Add(vertex < texCoords.Length ? texCoords[vertex] : Vector2.Zero);
                col.Add(vertex < colors.Length ? colors[vertex] : 0xFFFFFFFFu);
            }
            return (ushort)local[vertex];
        }

        private unsafe void Flush(List<GpuMeshChunk> output)
        {
            if (idx.Count == 0) return;
            var chunk = new GpuMeshChunk { IndexCount = idx.Count, VertexCount = pos.Count };
            var posArr = pos.ToArray();
            var uvArr = uv.ToArray();
            var colArr = col.ToArray();
            var idxArr = idx.ToArray();
            chunk.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(chunk.Vao);
            fixed (Vector3* p = posArr)
                chunk.PositionVbo = Rlgl.LoadVertexBuffer(p, posArr.Length * sizeof(Vector3), false);
            Rlgl.SetVertexAttribute(GlConst.PositionLocation, 3, GlConst.Float, false, 0, 0);
            Rlgl.EnableVertexAttribute(GlConst.PositionLocation);
            fixed (Vector2* p = uvArr)
                chunk.TexCoordVbo = Rlgl.LoadVertexBuffer(p, uvArr.Length * sizeof(Vector2), false);
            Rlgl.SetVertexAttribute(GlConst.TexCoordLocation, 2, GlConst.Float, false, 0, 0);
            Rlgl.EnableVertexAttribute(GlConst.TexCoordLocation);
            fixed (uint* p = colArr)
                chunk.ColorVbo = Rlgl.LoadVertexBuffer(p, colArr.Length * sizeof(uint), false);
            Rlgl.SetVertexAttribute(GlConst.ColorLocation, 4, GlConst.UnsignedByte, true, 0, 0);
            Rlgl.EnableVertexAttribute(GlConst.ColorLocation);
            fixed (ushort* p = idxArr)
                chunk.IndexVbo = Rlgl.LoadVertexBufferElement(p, idxArr.Length * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
            output.Add(chunk);
        }
    }
}
