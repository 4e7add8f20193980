using System.Numerics;

namespace Gorge.Platform.Raylib.Gpu;

/// <summary>Which side of a mesh's triangles faces outward, if the mesh says so unambiguously.</summary>
internal enum Winding
{
    /// <summary>Open, or not wound consistently: both sides are drawn.</summary>
    DoubleSided,

    /// <summary>Closed, and each triangle's corners run counter-clockwise seen from outside (right-hand rule normal points out).</summary>
    CounterClockwiseOutside,

    /// <summary>Closed, and each triangle's corners run clockwise seen from outside.</summary>
    ClockwiseOutside,
}

/// <summary>
/// Decides whether back faces of a mesh can be skipped. Only a closed surface wound the same
/// way everywhere qualifies: welded by position (flat-shaded meshes repeat corners per face),
/// every edge must be used exactly once in each direction. The sign of the enclosed volume
/// then says which way the triangles face, and every separate piece of the mesh (a roof on a
/// house, a wheel on a car) must agree on it. Anything else is drawn double-sided.
/// </summary>
internal static class MeshWinding
{
    // Working sets kept between analyses, so uploading the city's meshes again after a reload makes no garbage.
    // Per thread: tests analyse meshes on several threads at once.
    [ThreadStatic] private static Scratch? scratch;

    public static Winding Analyse(ReadOnlySpan<Vector3> positions, ReadOnlySpan<ReadOnlyMemory<int>> subMeshIndices)
    {
        if (positions.Length == 0) return Winding.DoubleSided;
        var work = scratch ??= new Scratch();
        work.Clear();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var size = max - min;
        float cell = MathF.Max(MathF.Max(size.X, size.Y), MathF.Max(size.Z, 1e-6f)) * 1e-5f;
        var ids = work.Ids;
        var weld = work.Weld(positions.Length);
        for (int i = 0; i < positions.Length; i++)
        {
            var q = (positions[i] - min) / cell;
            var key = ((long)MathF.Round(q.X), (long)MathF.Round(q.Y), (long)MathF.Round(q.Z));
            if (!ids.TryGetValue(key, out int id))
            {
                id = ids.Count;
                ids.Add(key, id);
            }

            weld[i] = id;
        }

        var edges = work.Edges;
        var parent = work.Parent(ids.Count);
        for (int i = 0; i < ids.Count; i++) parent[i] = i;
        var triangleList = work.Triangles;
        int triangles = 0;
        for (int s = 0; s < subMeshIndices.Length; s++)
        {
            var indices = subMeshIndices[s].Span;
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length) return Winding.DoubleSided;
                int wa = weld[a], wb = weld[b], wc = weld[c];
                if (wa == wb || wb == wc || wc == wa) continue; // degenerate: no surface, no edges
                if (!AddEdge(edges, wa, wb) || !AddEdge(edges, wb, wc) || !AddEdge(edges, wc, wa)) return Winding.DoubleSided;
                Union(parent, wa, wb);
                Union(parent, wb, wc);
                triangleList.Add((a, b, c, wa));
                triangles++;
            }
        }

        if (triangles < 4) return Winding.DoubleSided;
        foreach (var pair in edges)
        {
            long reverse = ((pair.Key & 0xFFFFFFFFL) << 32) | (pair.Key >> 32);
            if (!edges.ContainsKey(reverse)) return Winding.DoubleSided; // a border or a flipped neighbour
        }

        // Each closed piece encloses a volume whose sign is its winding; all pieces must agree.
        var volumes = work.Volumes;
        foreach (var (a, b, c, w) in triangleList)
        {
            int root = Find(parent, w);
            double v = Vector3.Dot(positions[a] - min, Vector3.Cross(positions[b] - min, positions[c] - min));
            volumes[root] = volumes.GetValueOrDefault(root) + v;
        }

        double boxVolume = Math.Max((double)size.X * size.Y * size.Z, 1e-12);
        int sign = 0;
        foreach (double v in volumes.Values)
        {
            if (Math.Abs(v / 6.0) < boxVolume * 1e-6) return Winding.DoubleSided; // a flat piece: no inside to hide
            int s = v > 0 ? 1 : -1;
            if (sign != 0 && s != sign) return Winding.DoubleSided;
            sign = s;
        }

        return sign > 0 ? Winding.CounterClockwiseOutside : Winding.ClockwiseOutside;
    }

    private static int Find(int[] parent, int x)
    {
        while (parent[x] != x)
        {
            parent[x] = parent[parent[x]];
            x = parent[x];
        }

        return x;
    }

    private static void Union(int[] parent, int a, int b)
    {
        int ra = Find(parent, a), rb = Find(parent, b);
        if (ra != rb) parent[ra] = rb;
    }

    /// <summary>Records a directed edge; false when it is already there (three faces on an edge, or two wound alike).</summary>
    private static bool AddEdge(Dictionary<long, int> edges, int from, int to)
    {
        long key = ((long)from << 32) | (uint)to;
        return edges.TryAdd(key, 1);
    }

    private sealed class Scratch
    {
        private int[] weld = [];
        private int[] parent = [];

        public Dictionary<(long, long, long), int> Ids { get; } = new();
        public Dictionary<long, int> Edges { get; } = new();
        public List<(int A, int B, int C, int Root)> Triangles { get; } = new();
        public Dictionary<int, double> Volumes { get; } = new();

        public void Clear()
        {
            Ids.Clear();
            Edges.Clear();
            Triangles.Clear();
            Volumes.Clear();
        }

        /// <summary>A buffer of at least <paramref name="length"/> entries; its old contents are stale.</summary>
        public int[] Weld(int length) => weld.Length >= length ? weld : weld = new int[length];

        /// <summary>A buffer of at least <paramref name="length"/> entries; its old contents are stale.</summary>
        public int[] Parent(int length) => parent.Length >= length ? parent : parent = new int[length];
    }
}
