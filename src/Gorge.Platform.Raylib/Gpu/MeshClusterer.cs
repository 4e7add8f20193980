using System.Numerics;

namespace Gorge.Platform.Raylib.Gpu;

/// <summary>
/// Orders a wide mesh's triangles by the square of ground they stand on, so that each square's triangles make one
/// run that can be left out when it is out of view. Triangles bigger than a square (a street running the length of
/// the city) go first, in their own order, as one run whose bounds span most of the mesh; the rest keep their order
/// within their square. Meshes narrower than a few squares, or with few triangles, are left as they are.
/// </summary>
internal sealed class MeshClusterer
{
    /// <summary>Side of a square, in mesh units: about a city block, a fraction of what the camera shows.</summary>
    public const float CellSize = 24f;

    /// <summary>Fewer triangles than this are drawn whole: culling them would cost more than it saves.</summary>
    public const int MinTriangles = 512;

    private const int Big = int.MinValue;

    private long[] order = [];
    private int[] keys = [];
    private int[] sorted = [];

    /// <summary>The triangles of the last <see cref="Order"/>, as index triples.</summary>
    public ReadOnlySpan<int> Indices => sorted.AsSpan(0, Count * 3);

    /// <summary>Triangles in <see cref="Indices"/>.</summary>
    public int Count { get; private set; }

    /// <summary>The square of each triangle in <see cref="Indices"/>; the ones bigger than a square share one key, which sorts first.</summary>
    public ReadOnlySpan<int> Keys => keys.AsSpan(0, Count);

    /// <summary>
    /// Whether the mesh is worth cutting: wide enough and with triangles enough. When it is, orders its valid triangles
    /// (indices in range) into <see cref="Indices"/> with their squares in <see cref="Keys"/>.
    /// </summary>
    public bool Order(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, Vector3 boundsMin, Vector3 boundsMax)
    {
        Count = 0;
        int triangles = indices.Length / 3;
        var size = boundsMax - boundsMin;
        if (triangles < MinTriangles || MathF.Max(size.X, size.Z) < CellSize * 3f) return false;

        if (order.Length < triangles)
        {
            order = new long[triangles];
            keys = new int[triangles];
            sorted = new int[triangles * 3];
        }

        int n = 0;
        int columns = (int)MathF.Ceiling(size.X / CellSize) + 1;
        for (int t = 0; t < triangles; t++)
        {
            int a = indices[t * 3], b = indices[(t * 3) + 1], c = indices[(t * 3) + 2];
            if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length) continue;
            var min = Vector3.Min(positions[a], Vector3.Min(positions[b], positions[c]));
            var max = Vector3.Max(positions[a], Vector3.Max(positions[b], positions[c]));
            int key;
            if (max.X - min.X > CellSize || max.Z - min.Z > CellSize)
            {
                key = Big;
            }
            else
            {
                var mid = ((min + max) * 0.5f) - boundsMin;
                key = ((int)(mid.Z / CellSize) * columns) + (int)(mid.X / CellSize);
            }

            // By square, then by the triangle's place in the mesh: one sort, and it keeps each square's order.
            order[n++] = ((long)key << 32) | (uint)t;
        }

        order.AsSpan(0, n).Sort();
        for (int i = 0; i < n; i++)
        {
            keys[i] = (int)(order[i] >> 32);
            int t = (int)(order[i] & 0xFFFFFFFFL);
            sorted[i * 3] = indices[t * 3];
            sorted[(i * 3) + 1] = indices[(t * 3) + 1];
            sorted[(i * 3) + 2] = indices[(t * 3) + 2];
        }

        Count = n;
        return true;
    }

    /// <summary>The runs of a piece's triangles that stand on one square (<paramref name="keys"/>, one a triangle), with their bounds.</summary>
    public static MeshCluster[] Runs(MeshChunker.Piece piece, ReadOnlySpan<int> keys)
    {
        int runs = 0;
        for (int t = 0; t < keys.Length; t++)
        {
            if (t == 0 || keys[t] != keys[t - 1]) runs++;
        }

        var clusters = new MeshCluster[runs];
        var indices = piece.Indices;
        var positions = piece.Positions;
        int start = 0, next = 0;
        for (int t = 1; t <= keys.Length; t++)
        {
            if (t < keys.Length && keys[t] == keys[start]) continue;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            int lowest = int.MaxValue, highest = 0;
            for (int i = start * 3; i < t * 3; i++)
            {
                int v = indices[i];
                min = Vector3.Min(min, positions[v]);
                max = Vector3.Max(max, positions[v]);
                lowest = Math.Min(lowest, v);
                highest = Math.Max(highest, v);
            }

            clusters[next++] = new MeshCluster(start * 3, (t - start) * 3, highest - lowest + 1, (min + max) * 0.5f, (max - min).Length() * 0.5f);
            start = t;
        }

        return clusters;
    }
}
