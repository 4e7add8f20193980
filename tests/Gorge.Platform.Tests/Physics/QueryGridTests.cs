using System.Numerics;
using Gorge.Platform.Physics;

namespace Gorge.Platform.Tests.Physics;

public sealed class QueryGridTests
{
    [Fact]
    public void A_grid_rebuilt_with_a_few_more_cells_and_a_scan_finding_hundreds_allocate_nothing()
    {
        // Growing is done once per grid, so each pass measures it on a fresh grid built small first.
        int found = 0;
        long allocated = AllocationCount.Fewest(
            () =>
            {
                var grid = new QueryGrid();
                Fill(grid, wallCells: 1);
                grid.Build();
                var small = new Counter();
                grid.Gather(new Vector3(-1f), new Vector3(1f), -1, Vector3.Zero, 1f, ref small);
                return grid;
            },
            grid =>
            {
                // A wall stretching over more cells after the first build, then one wide scan over every prop.
                grid.Clear();
                Fill(grid, wallCells: 20);
                grid.Build();
                var wide = new Counter();
                grid.Gather(new Vector3(0f, -1f, 0f), new Vector3(60f, 3f, 52f), -1, Vector3.Zero, -1f, ref wide);
                found = wide.count;
            });

        Assert.Equal(1201, found);
        Assert.Equal(0, allocated);
    }

    // Two props in each cell of a 30 x 20 block (more than a first build or scan has room for), and a wall along
    // z = 50 over the given number of cells.
    private static void Fill(QueryGrid grid, int wallCells)
    {
        for (int i = 0; i < 1200; i++)
        {
            int cell = i / 2;
            var centre = new Vector3(((cell % 30) * 2f) + 0.5f + (i % 2), 0.5f, ((cell / 30) * 2f) + 1f);
            grid.Add(new GridEntry { min = centre - new Vector3(0.25f), max = centre + new Vector3(0.25f), layer = 7 });
        }

        grid.Add(new GridEntry { min = new Vector3(0.5f, 0f, 50.5f), max = new Vector3((wallCells * 2f) - 0.5f, 2f, 51f), layer = 7 });
    }

    private struct Counter : IGridVisitor
    {
        public int count;

        public void Visit(in GridEntry entry) => count++;
    }
}
