/*
 * Checks flow fields, which hold a cost and a next cell toward one target for the cells that can
 * reach it, and the cache that hands them out per target object. The field tests compute on drawn
 * or random grids and then follow, query or steer by the result. The cache tests pass in their own
 * frame numbers, so the age of a field and the order of use are set by the test and not by a
 * clock.
 */
using System.Numerics;
using Gorge.Platform.Navigation;

namespace Gorge.Platform.Tests.Navigation;

public class FlowFieldTests
{
    [Theory]
    [InlineData(21, 0.2)]
    [InlineData(22, 0.4)]
    public void Following_the_flow_from_any_reachable_cell_arrives_at_the_target(int seed, double blocked)
    {
        var grid = GridMaps.Random(seed, 40, 40, blocked);
        // The random map may have blocked the cell at (20, 20), so the target moves to the nearest
        // walkable one.
        int target = grid.NearestWalkableCell(new Vector3(20f, 0f, 20f));
        var field = new FlowField(grid);

        field.Compute(target);

        int reachable = 0;
        for (int cell = 0; cell < grid.cellCount; cell++)
        {
            if (!field.Reaches(cell))
            {
                Assert.Equal(-1, field.NextCell(cell));
                continue;
            }

            reachable++;
            int steps = 0;
            for (int c = cell; c != target; c = field.NextCell(c))
            {
                int next = field.NextCell(c);
                Assert.True(grid.IsWalkable(next));
                // A cost that falls strictly at each step rules out a cycle, so the walk must end
                // at the target. The step limit below turns an endless loop into a failure.
                Assert.True(field.CostAt(next) < field.CostAt(c));
                Assert.Equal(1f, field.DirectionAt(c).Length(), 4);
                Assert.True(++steps <= grid.cellCount);
            }
        }

        // Keeps the test from passing on a nearly empty field: at least 534 of the 1600 cells have
        // to reach the target.
        Assert.True(reachable > grid.cellCount / 3);
        Assert.Equal(Vector2.Zero, field.DirectionAt(target));
    }

    [Fact]
    public void Cells_cut_off_from_the_target_are_unreachable_and_do_not_steer()
    {
        string[] map =
        [
            ".....#...",
            ".....#...",
            ".....#...",
        ];
        var grid = GridMaps.FromAscii(map);
        var field = new FlowField(grid);
        // Column 5 is blocked in all three rows, which splits the map into x 0 to 4, with the
        // target, and x 6 to 8.
        field.Compute(grid.Index(0, 1));

        Assert.False(field.Reaches(grid.Index(7, 1)));
        Assert.False(field.TrySteer(new Vector3(7.5f, 0f, 1.5f), new Vector3(0.5f, 0f, 1.5f), out _, out _));
        Assert.True(field.Reaches(grid.Index(4, 2)));
    }

    [Fact]
    public void Steering_walks_straight_at_a_target_in_sight_and_around_a_wall_otherwise()
    {
        string[] map =
        [
            "............",
            ".....#......",
            ".....#......",
            ".....#......",
            "............",
        ];
        var grid = GridMaps.FromAscii(map);
        var target = new Vector3(8.2f, 0f, 2.3f);
        var field = new FlowField(grid);
        field.Compute(grid.CellIndexAt(target));

        // Nothing stands between this point and the target, so steering gives the exact target
        // position and not the centre of its cell, (8.5, 2.5).
        Assert.True(field.TrySteer(new Vector3(7.5f, 0f, 0.5f), target, out var point, out bool inSight));
        Assert.True(inSight);
        Assert.Equal(target, point);

        var behind = new Vector3(2.5f, 0f, 2.5f);
        Assert.True(field.TrySteer(behind, target, out point, out inSight));
        Assert.False(inSight);
        // With the wall in between, the point is only a stage on the way. It has to be visible
        // from here and lie in a cell of lower cost, so that walking straight to it is possible
        // and makes progress.
        Assert.True(grid.LineOfSight(behind, point));
        Assert.True(field.CostAt(grid.CellIndexAt(point)) < field.CostAt(grid.CellIndexAt(behind)));
    }

    [Fact]
    public void Cache_recomputes_only_when_the_target_changes_cell()
    {
        var grid = new NavGrid(Vector3.Zero, 1f, 20, 20);
        var cache = new FlowFieldCache(grid);
        var target = new object();

        var field = cache.Get(target, new Vector3(5.1f, 0f, 5.1f), frame: 1);
        for (int frame = 2; frame < 10; frame++)
        {
            // x runs from 5.26 to 5.82 while z stays at 5.5, all inside cell (5, 5), so the field
            // is handed back without a new compute.
            Assert.Same(field, cache.Get(target, new Vector3(5.1f + (frame * 0.08f), 0f, 5.5f), frame));
        }

        Assert.Equal(1, field!.computeCount);

        cache.Get(target, new Vector3(6.2f, 0f, 5.5f), frame: 10);
        Assert.Equal(2, field.computeCount);
        Assert.Equal(grid.Index(6, 5), field.targetCell);

        // The target keeps its cell this time, so the third compute comes from the change to the
        // grid alone, even though the changed cell is in a far corner.
        grid.SetWalkable(0, 0, false);
        cache.Get(target, new Vector3(6.2f, 0f, 5.5f), frame: 11);
        Assert.Equal(3, field.computeCount);
    }

    [Fact]
    public void Cache_keeps_one_field_per_target_object_and_drops_stale_ones()
    {
        var grid = new NavGrid(Vector3.Zero, 1f, 20, 20);
        var cache = new FlowFieldCache(grid, capacity: 4, staleFrames: 5);
        var player = new object();
        var waypoint = new object();

        // Both objects stand on the same spot and still get separate fields: the key is the
        // object, not the cell.
        var a = cache.Get(player, new Vector3(2f, 0f, 2f), 1);
        var b = cache.Get(waypoint, new Vector3(2f, 0f, 2f), 1);
        Assert.NotSame(a, b);
        Assert.Equal(2, cache.count);

        for (int frame = 2; frame <= 10; frame++)
        {
            // Only the player is asked for again. The waypoint was last used in frame 1, so by
            // frame 10 it is 9 frames old and past the limit of 5, while the player's field is
            // fresh each time DropStale runs.
            cache.Get(player, new Vector3(2f, 0f, 2f), frame);
            cache.DropStale(frame);
        }

        Assert.Equal(1, cache.count);
        Assert.Null(cache.Peek(waypoint));
        Assert.Same(a, cache.Peek(player));
    }

    [Fact]
    public void Cache_beyond_capacity_reuses_the_least_recently_used_field()
    {
        var grid = new NavGrid(Vector3.Zero, 1f, 10, 10);
        var cache = new FlowFieldCache(grid, capacity: 2);
        var first = new object();
        var second = new object();
        var third = new object();
        var oldest = cache.Get(first, new Vector3(1f, 0f, 1f), 1);
        cache.Get(second, new Vector3(8f, 0f, 8f), 2);

        // Both places are taken, so the third target takes over the field last used in frame 1. A
        // reference kept from that earlier Get now leads to the new target.
        var reused = cache.Get(third, new Vector3(5f, 0f, 5f), 3);

        Assert.Same(oldest, reused);
        Assert.Null(cache.Peek(first));
        Assert.Equal(grid.Index(5, 5), reused!.targetCell);
    }

    [Fact]
    public void Target_inside_an_obstacle_leads_to_the_nearest_walkable_cell()
    {
        var footprints = new[] { new ObstacleFootprint(new Vector3(10f, 0f, 10f), new Vector2(4f, 4f)) };
        var grid = NavGrid.Build(Vector3.Zero, 1f, 20, 20, footprints, 0f);
        var cache = new FlowFieldCache(grid);

        // The cache accepts any object as the key; here the grid itself serves.
        var field = cache.Get(grid, new Vector3(9.5f, 0f, 8.4f), 1);

        Assert.NotNull(field);
        Assert.True(grid.IsWalkable(field!.targetCell));
        // The obstacle covers 8 to 12 on both axes. From (9.5, 8.4) the nearest free cell is
        // straight toward lower z, in row 7.
        Assert.Equal(grid.Index(9, 7), field.targetCell);
    }

    [Fact]
    public void Fields_of_one_cache_computed_in_turn_match_fields_computed_alone()
    {
        // The cache's fields compute in shared working buffers: one target's pass must leave no trace in another's result.
        var grid = GridMaps.Random(23, 40, 40, 0.3);
        var cache = new FlowFieldCache(grid, capacity: 3);
        var targets = new[] { new Vector3(3f, 0f, 3f), new Vector3(36f, 0f, 20f), new Vector3(18f, 0f, 37f) };
        var keys = new[] { new object(), new object(), new object() };
        for (int round = 0; round < 2; round++)
        {
            for (int t = 0; t < targets.Length; t++)
            {
                // The second round shifts each target 1.5 along x into a neighbouring cell, so a
                // field can be computed again after the other targets have used the buffers.
                cache.Get(keys[t], targets[t] + new Vector3(round * 1.5f, 0f, 0f), frame: round + 1);
            }
        }

        for (int t = 0; t < targets.Length; t++)
        {
            var shared = cache.Peek(keys[t])!;
            var alone = new FlowField(grid);
            // Uses the cell the cache settled on, because a target on a blocked cell is moved to a
            // walkable one before the field is computed.
            alone.Compute(shared.targetCell);
            for (int cell = 0; cell < grid.cellCount; cell++)
            {
                Assert.Equal(alone.CostAt(cell), shared.CostAt(cell));
                Assert.Equal(alone.NextCell(cell), shared.NextCell(cell));
            }
        }
    }
}
