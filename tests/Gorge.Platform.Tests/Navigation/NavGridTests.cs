/*
 * Checks how a flat grid of square cells turns world positions into cells and obstacle boxes into
 * blocked cells, and how it answers nearest-cell and line-of-sight queries. Each test makes its
 * own grid, either directly from an origin, cell size and dimensions (every cell asked about is
 * then walkable), through Build with footprints and an agent radius, or from a drawn or random
 * map. Expected values come from hand geometry or a brute-force scan. Two helpers at the end
 * measure ground distance and count free cells.
 */
using System.Numerics;
using Gorge.Platform.Navigation;

namespace Gorge.Platform.Tests.Navigation;

public class NavGridTests
{
    [Theory]
    [InlineData(-10f, -10f, 0, 0)]
    [InlineData(-8.01f, -9.99f, 0, 0)]
    [InlineData(-8f, -10f, 1, 0)]
    [InlineData(0.1f, 7.9f, 5, 8)]
    [InlineData(9.9f, 9.9f, 9, 9)]
    [InlineData(-10.5f, 0f, -1, 5)]
    [InlineData(10f, 0f, 10, 5)]
    public void WorldToCell_uses_origin_and_cell_size(float x, float z, int cellX, int cellZ)
    {
        // Covers -10 up to 10 on both axes in cells 2 wide. Cells take in their lower border but
        // not their upper one: x = -8 is (-8 + 10) / 2 = 1, the start of cell 1, while x = 10
        // gives 10, one past the last column. Rounding must go down, not towards zero, or x =
        // -10.5 (-0.25) would land in column 0 instead of -1.
        var grid = new NavGrid(new Vector3(-10f, 0f, -10f), 2f, 10, 10);

        grid.WorldToCell(new Vector3(x, 5f, z), out int cx, out int cz);

        Assert.Equal((cellX, cellZ), (cx, cz));
        // CellIndexAt must give a negative index for exactly the cells InBounds refuses, so
        // callers may use either test.
        Assert.Equal(grid.InBounds(cx, cz), grid.CellIndexAt(new Vector3(x, 0f, z)) >= 0);
        // The round trip from cell to centre and back must hold for cells outside the grid too,
        // such as column -1 or 10.
        grid.WorldToCell(grid.CellCenter(cx, cz), out int backX, out int backZ);
        Assert.Equal((cx, cz), (backX, backZ));
    }

    [Fact]
    public void Cell_centres_sit_at_ground_height_in_the_middle_of_the_cell()
    {
        var grid = new NavGrid(new Vector3(-10f, 0.25f, 4f), 2f, 10, 10);

        // Half a cell is added to each index: x = -10 + 1.5 * 2 = -7 and z = 4 + 2.5 * 2 = 9, with
        // the height taken from the origin.
        Assert.Equal(new Vector3(-7f, 0.25f, 9f), grid.CellCenter(1, 2));
        Assert.Equal(-1, grid.CellIndexAt(new Vector3(-10.5f, 0f, 5f)));
        // The height of 3 plays no part; only x (2.1 / 2, column 1) and z (4.1 / 2, row 2) choose
        // the cell.
        Assert.Equal(grid.Index(1, 2), grid.CellIndexAt(new Vector3(-7.9f, 3f, 8.1f)));
    }

    [Fact]
    public void Box_blocks_the_cells_it_covers_plus_the_agent_radius()
    {
        // A 2x2 box from (4, 4) to (6, 6) on unit cells; radius 0.6 reaches the centres of the
        // neighbouring cells straight out (0.5 away) but not the diagonal ones (0.707 away).
        var footprints = new[] { new ObstacleFootprint(new Vector3(5f, 0f, 5f), new Vector2(2f, 2f)) };
        var grid = NavGrid.Build(Vector3.Zero, 1f, 10, 10, footprints, 0.6f);

        Assert.False(grid.IsWalkable(4, 4));
        Assert.False(grid.IsWalkable(5, 5));
        Assert.False(grid.IsWalkable(3, 4));
        Assert.False(grid.IsWalkable(6, 5));
        Assert.False(grid.IsWalkable(4, 6));
        Assert.True(grid.IsWalkable(3, 3));
        Assert.True(grid.IsWalkable(6, 6));
        Assert.True(grid.IsWalkable(2, 4));
        // The 4x4 block of cells 3 to 6 holds 16, of which the 4 diagonal corners stay free, so 12
        // are blocked and 88 remain.
        Assert.Equal(100 - 16 + 4, CountWalkable(grid));
    }

    [Fact]
    public void Box_edge_on_a_cell_border_does_not_block_the_cell_beyond()
    {
        var footprints = new[] { new ObstacleFootprint(new Vector3(5f, 0f, 5f), new Vector2(2f, 2f)) };
        var grid = NavGrid.Build(Vector3.Zero, 1f, 10, 10, footprints, 0f);

        // Only cells 4 and 5 on each axis are covered. The box's sides lie exactly on the borders
        // at 4 and 6, and mere contact must not block the neighbours, or walkways beside
        // grid-aligned walls would narrow by a cell.
        Assert.Equal(96, CountWalkable(grid));
        Assert.True(grid.IsWalkable(3, 4));
        Assert.True(grid.IsWalkable(6, 5));
    }

    [Fact]
    public void Wall_thinner_than_a_cell_still_blocks_every_cell_it_crosses()
    {
        // 0.1 wide, between cell centres: no centre is inside it, yet nothing may walk through.
        var footprints = new[] { new ObstacleFootprint(new Vector3(5.2f, 0f, 5f), new Vector2(0.1f, 10f)) };
        // The wall spans x from 5.15 to 5.25, inside column 5 but short of its centre at 5.5, so a
        // test of centres alone would miss it.
        var grid = NavGrid.Build(Vector3.Zero, 1f, 10, 10, footprints, 0f);

        for (int z = 0; z < 10; z++)
        {
            Assert.False(grid.IsWalkable(5, z));
            Assert.True(grid.IsWalkable(4, z));
            Assert.True(grid.IsWalkable(6, z));
        }
    }

    [Fact]
    public void Rotated_box_blocks_its_diamond_and_not_its_axis_aligned_bounds()
    {
        // A 4x4 square turned 45 degrees about (10, 10): a diamond reaching 2.83 along x and z.
        var footprints = new[] { ObstacleFootprint.Rotated(new Vector3(10f, 0f, 10f), new Vector2(4f, 4f), 45f) };
        // A cell is blocked when any part of it lies inside |dx| + |dz| < 2.83, measured from (10,
        // 10). Cell (7, 9) reaches in with its corner (8, 10) at 2, while (12, 12) and (7, 7) come
        // no nearer than 4, and (13, 10) starts at 3.
        var grid = NavGrid.Build(Vector3.Zero, 1f, 20, 20, footprints, 0f);

        Assert.False(grid.IsWalkable(10, 10));
        Assert.False(grid.IsWalkable(12, 10)); // its corner (12, 10) is inside the diamond
        Assert.False(grid.IsWalkable(7, 9));
        Assert.True(grid.IsWalkable(12, 12)); // corner of the bounds, outside the diamond
        Assert.True(grid.IsWalkable(7, 7));
        Assert.True(grid.IsWalkable(13, 10));
    }

    [Fact]
    public void Rebuild_clears_old_obstacles_and_bumps_the_version()
    {
        var grid = NavGrid.Build(Vector3.Zero, 1f, 10, 10, [new ObstacleFootprint(new Vector3(2f, 0f, 2f), new Vector2(2f, 2f))], 0f);
        int before = grid.version;

        // The second box lies far from the first, so cell (1, 1) can only be free again if the old
        // footprints were wiped before the new ones were stamped.
        grid.Rebuild([new ObstacleFootprint(new Vector3(8f, 0f, 8f), new Vector2(2f, 2f))], 0f);

        Assert.True(grid.IsWalkable(1, 1));
        Assert.False(grid.IsWalkable(7, 7));
        Assert.NotEqual(before, grid.version);
    }

    [Theory]
    [InlineData(11, 0.3)]
    [InlineData(12, 0.6)]
    [InlineData(13, 0.85)]
    public void Nearest_walkable_cell_is_the_closest_centre(int seed, double blocked)
    {
        var grid = GridMaps.Random(seed, 30, 30, blocked);
        var random = new Random(seed);
        for (int probe = 0; probe < 50; probe++)
        {
            var p = new Vector3((float)random.NextDouble() * 30f, 0f, (float)random.NextDouble() * 30f);

            int found = grid.NearestWalkableCell(p);

            // Scans every walkable cell as a slow but plain reference for the grid's own search.
            float best = float.MaxValue;
            for (int i = 0; i < grid.cellCount; i++)
            {
                if (grid.IsWalkable(i))
                {
                    best = MathF.Min(best, Flat(grid.CellCenter(i) - p));
                }
            }

            Assert.True(found >= 0);
            Assert.True(grid.IsWalkable(found));
            // Distances are compared rather than indices, because two centres can be equally near
            // and either is a right answer.
            Assert.Equal(best, Flat(grid.CellCenter(found) - p), 3);
        }
    }

    [Fact]
    public void Nearest_walkable_cell_of_a_position_off_the_grid_is_on_its_edge()
    {
        var grid = new NavGrid(Vector3.Zero, 1f, 10, 10);

        // The position is 40 units past the right side, yet row 3 is kept, as (9.5, 3.5) is the
        // nearest centre.
        Assert.Equal(grid.Index(9, 3), grid.NearestWalkableCell(new Vector3(50f, 0f, 3.5f)));
        // With no walkable cell at all the answer is -1, which callers must check before using it
        // as an index.
        Assert.Equal(-1, GridMaps.FromAscii("###", "###").NearestWalkableCell(Vector3.One));
    }

    [Fact]
    public void Line_of_sight_is_cut_by_blocked_cells_and_by_diagonal_gaps()
    {
        var grid = GridMaps.FromAscii(
            "......",
            "..#...",
            "...#..",
            "......");

        Assert.True(grid.LineOfSight(new Vector3(0.5f, 0f, 0.5f), new Vector3(5.5f, 0f, 0.5f)));
        Assert.False(grid.LineOfSight(new Vector3(0.5f, 0f, 1.5f), new Vector3(5.5f, 0f, 1.5f)));
        // Exactly through the shared corner of the two blocks at (3, 2).
        Assert.False(grid.LineOfSight(new Vector3(2.5f, 0f, 2.5f), new Vector3(3.5f, 0f, 1.5f)));
        // A longer line along x + z = 5 meets the same corner midway, so the rule is not limited
        // to neighbouring cells.
        Assert.False(grid.LineOfSight(new Vector3(1.5f, 0f, 3.5f), new Vector3(4.5f, 0f, 0.5f)));
        Assert.True(grid.LineOfSight(new Vector3(0.5f, 0f, 3.5f), new Vector3(1.5f, 0f, 0.5f)));
        // The end point lies off the grid, and that counts as blocked even though nothing stands
        // in between.
        Assert.False(grid.LineOfSight(new Vector3(0.5f, 0f, 0.5f), new Vector3(-0.5f, 0f, 0.5f)));
    }

    /// <summary>
    /// Length on the ground plane; height is left out because the grid knows only x and z.
    /// </summary>
    private static float Flat(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));

    private static int CountWalkable(NavGrid grid)
    {
        int n = 0;
        for (int i = 0; i < grid.cellCount; i++)
        {
            if (grid.IsWalkable(i))
            {
                n++;
            }
        }

        return n;
    }
}
