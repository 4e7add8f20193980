using System.Numerics;
using System.Runtime.Intrinsics;

namespace Gorge.Platform.Physics;

/// <summary>
/// One cell's copy of an entry's layer and ground-plane box, so a query rejects the shapes of its cells by
/// reading them one after another instead of reaching into every entry. The box is kept as
/// (min x, min z, -max x, -max z): one comparison of four lanes against the query's (max x, max z, -min x,
/// -min z) tells whether the two boxes are apart on either axis.
/// </summary>
internal struct GridPlacement
{
    public Vector128<float> apart;
    public int index;
    public int layer;

    public GridPlacement(int index, int layer, Vector3 min, Vector3 max)
    {
        apart = Vector128.Create(min.X, min.Z, -max.X, -max.Z);
        this.index = index;
        this.layer = layer;
    }

    /// <summary>The query side of the comparison for a query box min..max.</summary>
    public static Vector128<float> Reach(Vector3 min, Vector3 max) => Vector128.Create(max.X, max.Z, -min.X, -min.Z);

    /// <summary>True when the placed box and the query box of <paramref name="reach"/> overlap on the ground plane.</summary>
    public readonly bool Overlaps(Vector128<float> reach) => Vector128.GreaterThanAny(apart, reach) == false;
}
