namespace Gorge.Platform.Navigation;

/// <summary>The eight neighbour steps of a grid cell: four straight, then four diagonal.</summary>
internal static class GridDirections
{
    public const float Diagonal = 1.41421356f;

    private static readonly int[] DxTable = [1, -1, 0, 0, 1, -1, 1, -1];
    private static readonly int[] DzTable = [0, 0, 1, -1, 1, 1, -1, -1];
    private static readonly float[] CostTable = [1f, 1f, 1f, 1f, Diagonal, Diagonal, Diagonal, Diagonal];

    public static ReadOnlySpan<int> Dx => DxTable;

    public static ReadOnlySpan<int> Dz => DzTable;

    public static ReadOnlySpan<float> Cost => CostTable;

    /// <summary>
    /// True when the step from (x, z) in direction <paramref name="d"/> lands on a walkable cell without
    /// cutting a corner: a diagonal step needs both straight cells beside it walkable too.
    /// </summary>
    public static bool CanStep(NavGrid grid, int x, int z, int d)
    {
        int dx = DxTable[d];
        int dz = DzTable[d];
        if (!grid.IsWalkable(x + dx, z + dz))
        {
            return false;
        }

        return d < 4 || (grid.IsWalkable(x + dx, z) && grid.IsWalkable(x, z + dz));
    }
}
