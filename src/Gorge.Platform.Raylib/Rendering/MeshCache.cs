using Gorge.Platform.Raylib.Gpu;
using Gorge.Platform.Rendering;
using EngineColor = Gorge.Platform.Mathematics.Color;

namespace Gorge.Platform.Raylib.Rendering;

/// <summary>
/// GPU copies of engine meshes: uploaded on first use, uploaded again when the mesh's version
/// changes, and released when a mesh has not been drawn for a while.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> stale = new();
    private uint[] colorScratch = new uint[1024];
    private int frame;

    public int Count => entries.Count;

    /// <summary>Uploads since the cache was made (for tests and diagnostics).</summary>
    public int UploadCount { get; private set; }

    public GpuMesh? Get(Mesh mesh)
    {
        if (mesh.vertexCount == 0 || mesh.subMeshCount == 0) return null;
        if (entries.TryGetValue(mesh, out var entry))
        {
            entry.LastUsed = frame;
            if (entry.Gpu.Version == mesh.version) return entry.Gpu;
            entry.Gpu.Unload();
            entry.Gpu = Upload(mesh);
            return entry.Gpu;
        }

        entry = new Entry { Gpu = Upload(mesh), LastUsed = frame };
        entries.Add(mesh, entry);
        return entry.Gpu;
    }

    /// <summary>Advances the frame count and releases meshes unused for <see cref="EvictAfterFrames"/> frames.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        foreach (var pair in entries)
        {
            if (frame - pair.Value.LastUsed > EvictAfterFrames) stale.Add(pair.Key);
        }

        foreach (var mesh in stale)
        {
            entries[mesh].Gpu.Unload();
            entries.Remove(mesh);
        }

        stale.Clear();
    }

    private GpuMesh Upload(Mesh mesh)
    {
        var colors = mesh.colors;
        int n = colors.Length;
        if (colorScratch.Length < n) colorScratch = new uint[Math.Max(n, colorScratch.Length * 2)];
        for (int i = 0; i < n; i++) colorScratch[i] = Pack(colors[i]);

        var subMeshes = new int[mesh.subMeshCount][];
        for (int s = 0; s < subMeshes.Length; s++) subMeshes[s] = mesh.GetTriangles(s);
        var vertexParts = mesh.parts;
        var partNumbers = new float[vertexParts.Length];
        for (int i = 0; i < vertexParts.Length; i++) partNumbers[i] = vertexParts[i];
        var gpu = GpuMesh.Upload(mesh.vertices, mesh.uv, colorScratch.AsSpan(0, n), subMeshes, partNumbers);
        gpu.Version = mesh.version;
        UploadCount++;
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
        foreach (var entry in entries.Values) entry.Gpu.Unload();
        entries.Clear();
    }

    private sealed class Entry
    {
        public required GpuMesh Gpu;
        public int LastUsed;
    }
}
