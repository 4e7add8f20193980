namespace Gorge.Platform.Navigation;

/// <summary>
/// A grid with the path finder, flow fields and crowd buckets made for it, ready for
/// <see cref="NavigationSystem.SetGrid(PreparedNavGrid)"/>: a scene built in the background makes them while another
/// scene plays (they are most of a city's navigation memory) and hands them over as it takes its place.
/// </summary>
public sealed class PreparedNavGrid
{
    /// <summary>Makes everything <see cref="NavigationSystem"/> walks on <paramref name="grid"/> with; touches no running scene.</summary>
    public PreparedNavGrid(NavGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        Grid = grid;
        Finder = new PathFinder(grid);
        Flows = new FlowFieldCache(grid, NavigationSystem.MaxSharedTargets);
        Separation = CrowdSeparation.ForGrid(grid, MathF.Max(1f, grid.cellSize));
    }

    public NavGrid Grid { get; }

    internal PathFinder Finder { get; }

    internal FlowFieldCache Flows { get; }

    internal CrowdSeparation Separation { get; }
}
