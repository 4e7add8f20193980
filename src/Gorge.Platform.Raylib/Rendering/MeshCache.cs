using System.Diagnostics;
using Gorge.Platform.Raylib.Gpu;
using Gorge.Platform.Rendering;
using EngineColor = Gorge.Platform.Mathematics.Color;

namespace Gorge.Platform.Raylib.Rendering;

/// <summary>
/// GPU copies of engine meshes: uploaded on first use, uploaded again when the mesh's version
/// changes, and kept for as long as the mesh itself exists, so a building or a soldier that leaves
/// the view and comes back costs no upload. A mesh no longer held by anything is collected by the
/// runtime; its copy is released on the main thread at the next sweep.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int SweepEveryFrames = 120;

    private readonly List<Entry> entries = new();
    private uint[] colorScratch = new uint[1024];
    private float[] partScratch = [];
    private ReadOnlyMemory<int>[] subMeshScratch = new ReadOnlyMemory<int>[4];
    private int frame;

    public int Count => entries.Count;

    /// <summary>Uploads since the cache was made (for tests and diagnostics).</summary>
    public int UploadCount { get; private set; }

    public GpuMesh? Get(Mesh mesh)
    {
        if (mesh.vertexCount == 0 || mesh.subMeshCount == 0) return null;
        if (mesh.gpuCopy is Entry entry && ReferenceEquals(entry.Cache, this))
        {
            if (entry.Gpu.Version == mesh.version) return entry.Gpu;
            entry.Gpu.Unload();
            entry.Gpu = Upload(mesh);
            return entry.Gpu;
        }

        entry = new Entry { Gpu = Upload(mesh), Owner = new WeakReference<Mesh>(mesh), Cache = this };
        mesh.gpuCopy = entry;
        entries.Add(entry);
        return entry.Gpu;
    }

    /// <summary>Advances the frame count and now and then releases the copies of meshes that are gone.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % SweepEveryFrames != 0) return;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Owner.TryGetTarget(out _)) continue;
            entries[i].Gpu.Unload();
            entries[i] = entries[^1];
            entries.RemoveAt(entries.Count - 1);
        }
    }

    /// <summary>Milliseconds spent uploading since the cache was made (for diagnostics).</summary>
    public double UploadMilliseconds { get; private set; }

    private GpuMesh Upload(Mesh mesh)
    {
        long start = Stopwatch.GetTimestamp();
        var colors = mesh.colors;
        int n = colors.Length;
        if (colorScratch.Length < n) colorScratch = new uint[Math.Max(n, colorScratch.Length * 2)];
        for (int i = 0; i < n; i++) colorScratch[i] = Pack(colors[i]);

        // The mesh's own index array, cut by sub-mesh: an upload copies no indices.
        int subMeshCount = mesh.subMeshCount;
        if (subMeshScratch.Length < subMeshCount) subMeshScratch = new ReadOnlyMemory<int>[subMeshCount];
        var indices = mesh.triangles;
        for (int s = 0; s < subMeshCount; s++)
        {
            var range = mesh.GetSubMesh(s);
            subMeshScratch[s] = indices.AsMemory(range.IndexStart, range.IndexCount);
        }

        var vertexParts = mesh.parts;
        if (partScratch.Length < vertexParts.Length) partScratch = new float[Math.Max(vertexParts.Length, partScratch.Length * 2)];
        for (int i = 0; i < vertexParts.Length; i++) partScratch[i] = vertexParts[i];
        var gpu = GpuMesh.Upload(mesh.vertices, mesh.uv, colorScratch.AsSpan(0, n), subMeshScratch.AsSpan(0, subMeshCount), partScratch.AsSpan(0, vertexParts.Length));
        subMeshScratch.AsSpan(0, subMeshCount).Clear();
        gpu.Version = mesh.version;
        UploadCount++;
        UploadMilliseconds += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return gpu;
    }

    /// <summary>RGBA bytes with red in the low byte, as the vertex colour attribute reads them.</summary>
    internal static uint Pack(EngineColor c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(c.r) | (B(c.g) << 8) | (B(c.b) << 16) | (B(c.a) << 24);
    }

    public void Dispose()
    {
        foreach (var entry in entries)
        {
            entry.Gpu.Unload();
            if (entry.Owner.TryGetTarget(out var mesh) && ReferenceEquals(mesh.gpuCopy, entry)) mesh.gpuCopy = null;
        }

        entries.Clear();
    }

    private sealed class Entry
    {
        public required GpuMesh Gpu;
        public required WeakReference<Mesh> Owner;
        public required MeshCache Cache;
    }
}
