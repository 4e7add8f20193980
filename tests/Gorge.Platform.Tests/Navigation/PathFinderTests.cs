/*
 * Checks path finding over a walkability grid: FindPath fills a caller's list with waypoints and
 * returns whether the goal was reached. When it was not, the list still holds a partial path
 * towards the goal. Tests compare raw cell-by-cell paths with smoothed ones, and raw lengths with
 * a FlowField computed separately on the same grid. GridMaps supplies drawn and random maps and
 * the checks of length and walkability.
 */
using System.Numerics;
using Gorge.Platform.Navigation;

namespace Gorge.Platform.Tests.Navigation;

public class PathFinderTests
{
    /// <summary>
    /// The wall fills column 4 in rows 2 to 6 and leaves a way round at both ends, with S and G
    /// level on either side of its middle.
    /// </summary>
    private static readonly string[] WallMap =
    [
        "..........",
        "..........",
        "....#.....",
        "....#.....",
        ".S..#...G.",
        "....#.....",
        "....#.....",
        "..........",
    ];

    [Fact]
    public void Path_goes_around_a_wall_and_ends_on_the_goal()
    {
        var grid = GridMaps.FromAscii(WallMap);
        var start = GridMaps.Find(WallMap, 'S');
        var goal = GridMaps.Find(WallMap, 'G');
        var path = new List<Vector3>();

        bool found = new PathFinder(grid).FindPath(start, goal, path);

        Assert.True(found);
        // Start and goal stand on walkable cells, so both must come back exactly as given.
        Assert.Equal(start, path[0]);
        Assert.Equal(goal, path[^1]);
        Assert.True(GridMaps.StaysOnWalkable(grid, path));
        // The straight distance is 7, and getting past either end of the wall costs more than 8.
        Assert.True(GridMaps.Length(path) > Vector3.Distance(start, goal) + 1f);
        // Smoothed: one bend past the wall's end (two if it hugs both corners), no cell-by-cell steps.
        Assert.InRange(path.Count, 3, 4);
    }

    [Fact]
    public void Goal_walled_in_gives_no_path_and_the_partial_path_stops_outside_the_wall()
    {
        string[] map =
        [
            "..........",
            "......###.",
            ".S....#G#.",
            "......###.",
            "..........",
        ];
        var grid = GridMaps.FromAscii(map);
        var goal = GridMaps.Find(map, 'G');
        var path = new List<Vector3>();

        // A false result does not mean an empty list, so a caller that needs the goal itself must
        // look at the return value.
        bool found = new PathFinder(grid).FindPath(GridMaps.Find(map, 'S'), goal, path);

        Assert.False(found);
        Assert.True(GridMaps.StaysOnWalkable(grid, path));
        // The closest open cells outside the ring have their centres 2 units from the goal; the
        // extra 0.001 below allows for rounding.
        Assert.All(path, p => Assert.True(grid.IsWalkable(p)));
        // It still gets as close as the walls allow.
        Assert.True(Vector3.Distance(path[^1], goal) <= 2.001f);
        Assert.NotEqual(grid.CellIndexAt(goal), grid.CellIndexAt(path[^1]));
    }

    [Fact]
    public void No_path_slips_diagonally_between_two_corner_touching_blocks()
    {
        string[] map =
        [
            "S#....",
            "#.....",
            "......",
        ];
        var grid = GridMaps.FromAscii(map);
        var path = new List<Vector3>();

        // The cell diagonal to S is open, but both cells beside that step are blocked, so taking
        // it would cut between two touching corners.
        bool found = new PathFinder(grid).FindPath(GridMaps.Find(map, 'S'), new Vector3(4.5f, 0f, 2.5f), path);

        Assert.False(found);
        // The start cannot be left, so the partial path is that one point.
        Assert.Single(path);
    }

    [Fact]
    public void Smoothing_turns_a_staircase_of_cells_into_straight_runs_that_bend_only_at_the_obstacle()
    {
        // A block sits across the straight line from start to goal.
        var footprints = new[] { new ObstacleFootprint(new Vector3(11.5f, 0f, 3.5f), new Vector2(3f, 4f)) };
        // The block covers x from 10 to 13 and z from 1.5 to 5.5; the straight line passes x =
        // 11.5 at about z = 3.87, well inside it.
        var grid = NavGrid.Build(Vector3.Zero, 1f, 30, 30, footprints, 0f);
        var finder = new PathFinder(grid);
        var start = new Vector3(0.5f, 0f, 0.5f);
        var goal = new Vector3(24.3f, 0f, 7.8f);
        var raw = new List<Vector3>();
        var smooth = new List<Vector3>();

        // Without this the smoothed path could be a single segment, and the bends would go
        // untested.
        Assert.False(grid.LineOfSight(start, goal));
        finder.FindPath(start, goal, raw, smooth: false);
        finder.FindPath(start, goal, smooth, smooth: true);

        Assert.True(raw.Count > 20);
        Assert.InRange(smooth.Count, 3, 4);
        Assert.Equal(start, smooth[0]);
        Assert.Equal(goal, smooth[^1]);
        Assert.True(GridMaps.StaysOnWalkable(grid, smooth));
        // Steps along the axes and diagonals from cell (0, 0) to (24, 7) cost at least 17 + 7 *
        // 1.414, about 26.9, against 24.9 in a straight line, which leaves room for the half-unit
        // margin.
        Assert.True(GridMaps.Length(smooth) < GridMaps.Length(raw) - 0.5f);
    }

    [Fact]
    public void Goal_in_plain_sight_is_one_straight_segment_without_a_search()
    {
        var grid = new NavGrid(Vector3.Zero, 1f, 30, 30);
        var finder = new PathFinder(grid);
        var path = new List<Vector3>();

        Assert.True(finder.FindPath(new Vector3(0.5f, 0f, 0.5f), new Vector3(24.3f, 2f, 7.8f), path));

        // The goal was given at height 2 but comes back at 0, the grid's ground height.
        Assert.Equal(new[] { new Vector3(0.5f, 0f, 0.5f), new Vector3(24.3f, 0f, 7.8f) }, path);
        // Zero expanded cells proves that the line-of-sight shortcut answered, not a search that
        // happened to give a straight result.
        Assert.Equal(0, finder.lastExpanded);
    }

    [Theory]
    [InlineData(1, 0.25)]
    [InlineData(2, 0.35)]
    [InlineData(3, 0.45)]
    public void Raw_path_length_matches_an_independent_shortest_distance_and_smoothing_only_shortens(int seed, double blocked)
    {
        var grid = GridMaps.Random(seed, 40, 40, blocked);
        var finder = new PathFinder(grid);
        // Holds the cost from every cell to one target, which makes it a second opinion on the
        // finder's shortest lengths.
        var field = new FlowField(grid);
        var random = new Random(seed);
        var raw = new List<Vector3>();
        var smooth = new List<Vector3>();
        int checkedPairs = 0;
        // Stops at 20 connected pairs or 200 tries. Blocked picks are skipped, and unconnected
        // pairs are checked for agreement but not counted.
        for (int attempt = 0; attempt < 200 && checkedPairs < 20; attempt++)
        {
            int a = random.Next(grid.cellCount);
            int b = random.Next(grid.cellCount);
            if (!grid.IsWalkable(a) || !grid.IsWalkable(b))
            {
                continue;
            }

            field.Compute(b);
            // Both ends are cell centres, so the raw length is purely the sum of cell steps and
            // can be compared with the field's cost.
            bool found = finder.FindPath(grid.CellCenter(a), grid.CellCenter(b), raw, smooth: false);
            finder.FindPath(grid.CellCenter(a), grid.CellCenter(b), smooth, smooth: true);

            Assert.Equal(field.Reaches(a), found);
            Assert.True(GridMaps.StaysOnWalkable(grid, smooth));
            if (found)
            {
                Assert.Equal(field.CostAt(a), GridMaps.Length(raw), 2);
                Assert.True(GridMaps.Length(smooth) <= GridMaps.Length(raw) + 1e-3f);
                checkedPairs++;
            }
        }

        // Guards against a map so blocked that no length was ever compared.
        Assert.True(checkedPairs > 0);
    }

    [Fact]
    public void Start_and_goal_inside_obstacles_are_moved_to_the_nearest_walkable_cells()
    {
        var footprints = new[] { new ObstacleFootprint(new Vector3(5f, 0f, 5f), new Vector2(4f, 4f)) };
        var grid = NavGrid.Build(Vector3.Zero, 1f, 20, 20, footprints, 0.5f);
        var path = new List<Vector3>();

        bool found = new PathFinder(grid).FindPath(new Vector3(5f, 0f, 5f), new Vector3(15f, 0f, 15f), path);

        Assert.True(found);
        Assert.Equal(new Vector3(5f, 0f, 5f), path[0]);
        Assert.True(grid.IsWalkable(path[1]));
        // The first leg leads out of the obstacle and crosses blocked cells by necessity, so
        // walkability is checked only from the second point on.
        Assert.True(GridMaps.StaysOnWalkable(grid, path.GetRange(1, path.Count - 1)));
    }

    [Fact]
    public void Repeated_queries_allocate_nothing()
    {
        var grid = GridMaps.Random(7, 100, 100, 0.2);
        var finder = new PathFinder(grid);
        var path = new List<Vector3>(256);
        var a = new Vector3(1.5f, 0f, 1.5f);
        var b = new Vector3(97.5f, 0f, 95.5f);
        // This first query and the list's capacity of 256 take the one-time costs before counting
        // starts, so what is measured is repeated use.
        finder.FindPath(a, b, path);

        long allocated = AllocationCount.Fewest(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                finder.FindPath(a, b, path);
                finder.FindPath(b, a, path);
            }
        });

        Assert.Equal(0, allocated);
    }
}
