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
/// then says which way the triangles face. Anything else is drawn double-sided.
/// </summary>
internal static class MeshWinding
{
    public static Winding Analyse(ReadOnlySpan<Vector3> positions, IReadOnlyList<int[]> subMeshIndices)
    {
        if (positions.Length == 0) return Winding.DoubleSided;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var size = max - min;
        float cell = MathF.Max(MathF.Max(size.X, size.Y), MathF.Max(size.Z, 1e-6f)) * 1e-5f;
        var ids = new Dictionary<(long, long, long), int>();
        var weld = new int[positions.Length];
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

        var edges = new Dictionary<long, int>();
        double volume = 0;
        int triangles = 0;
        foreach (var indices in subMeshIndices)
        {
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length) return Winding.DoubleSided;
                int wa = weld[a], wb = weld[b], wc = weld[c];
                if (wa == wb || wb == wc || wc == wa) continue; // degenerate: no surface, no edges
                if (!AddEdge(edges, wa, wb) || !AddEdge(edges, wb, wc) || !AddEdge(edges, wc, wa)) return Winding.DoubleSided;
                volume += Vector3.Dot(positions[a] - min, Vector3.Cross(positions[b] - min, positions[c] - min));
                triangles++;
            }
        }

        if (triangles < 4) return Winding.DoubleSided;
        foreach (var pair in edges)
        {
            long reverse = ((pair.Key & 0xFFFFFFFFL) << 32) | (pair.Key >> 32);
            if (!edges.ContainsKey(reverse)) return Winding.DoubleSided; // a border or a flipped neighbour
        }

        double boxVolume = Math.Max((double)size.X * size.Y * size.Z, 1e-12);
        if (Math.Abs(volume / 6.0) < boxVolume * 1e-3) return Winding.DoubleSided;
        return volume > 0 ? Winding.CounterClockwiseOutside : Winding.ClockwiseOutside;
    }

    /// <summary>Records a directed edge; false when it is already there (three faces on an edge, or two wound alike).</summary>
    private static bool AddEdge(Dictionary<long, int> edges, int from, int to)
    {
        long key = ((long)from << 32) | (uint)to;
        return edges.TryAdd(key, 1);
    }
}
