using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Gorge.Platform.Physics;

/// <summary>
/// One cell's copy of an entry's layer and ground-plane box, so a query rejects the shapes of its cells by
/// reading them one after another instead of reaching into every entry. The box is kept as
/// (min x, min z, -max x, -max z): one comparison of four lanes against the query's (max x, max z, -min x,
/// -min z) tells whether the two boxes are apart on either axis. The entry's index and layer share one number,
/// so a placement takes 20 bytes and a crowded cell's placements fill few cache lines.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal readonly struct GridPlacement
{
    /// <summary>The most entries a grid can index (the index takes the bits above the layer's five).</summary>
    public const int MaxEntries = 1 << 26;

    private const int LayerBits = 5;

    private readonly float minX;
    private readonly float minZ;
    private readonly float negativeMaxX;
    private readonly float negativeMaxZ;
    private readonly int key;

    public GridPlacement(int index, int layer, Vector3 min, Vector3 max)
    {
        minX = min.X;
        minZ = min.Z;
        negativeMaxX = -max.X;
        negativeMaxZ = -max.Z;
        key = (index << LayerBits) | layer;
    }

    public int index => key >> LayerBits;

    public int layer => key & ((1 << LayerBits) - 1);

    /// <summary>The query side of the comparison for a query box min..max.</summary>
    public static Vector128<float> Reach(Vector3 min, Vector3 max) => Vector128.Create(max.X, max.Z, -min.X, -min.Z);

    /// <summary>True when the placed box and the query box of <paramref name="reach"/> overlap on the ground plane.</summary>
    public bool Overlaps(Vector128<float> reach) =>
        Vector128.GreaterThanAny(Vector128.LoadUnsafe(ref Unsafe.AsRef(in minX)), reach) == false;
}
