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

    // Query centre, half size of its box, sphere radius (negative: the box alone) and layers.
    public static TheoryData<float, float, float, float, int> Scans => new()
    {
        { 0.3f, 0.2f, 1.5f, -1f, (1 << 3) | (1 << 5) | (1 << 8) },
        { 5.1f, 4.9f, 1.5f, 1.5f, (1 << 3) | (1 << 5) | (1 << 8) },
        { 4f, 6f, 4f, 4f, -1 },
        { -3.9f, 2f, 0.01f, 0.01f, 1 << 5 },
        { 8f, 8f, 6f, -1f, (1 << 3) | (1 << 9) },
        { 0f, 0f, 23f, 23f, 1 << 8 },
        { 2f, -6f, 3f, 3f, 1 << 12 },
    };

    [Theory]
    [MemberData(nameof(Scans))]
    public void A_scan_finds_what_a_plain_walk_of_the_cells_finds_in_the_same_order_before_and_after_the_shapes_move(
        float x, float z, float halfSize, float radius, int layers)
    {
        var random = new Random(5);
        var boxes = new (Vector3 Min, Vector3 Max, int Layer)[400];
        for (int i = 0; i < boxes.Length; i++)
        {
            // Small shapes straddling cells, a few long ones, the odd one too big for the cells, and layer 9 with one.
            var size = new Vector3(0.1f + (random.NextSingle() * 1.5f), 0.2f + random.NextSingle(), 0.1f + (random.NextSingle() * 1.5f));
            if (i % 40 == 0)
            {
                size.X *= 8f;
            }

            if (i == 77)
            {
                size = new Vector3(30f, 1f, 30f);
            }

            var centre = new Vector3((random.NextSingle() * 24f) - 12f, random.NextSingle() * 2f, (random.NextSingle() * 24f) - 12f);
            int layer = i == 123 ? 9 : (i % 3) switch { 0 => 3, 1 => 5, _ => 8 };
            boxes[i] = (centre - (size * 0.5f), centre + (size * 0.5f), layer);
        }

        var grid = new QueryGrid();
        var centreOfScan = new Vector3(x, 1f, z);
        var min = centreOfScan - new Vector3(halfSize);
        var max = centreOfScan + new Vector3(halfSize);
        float r2 = radius < 0f ? -1f : radius * radius;
        for (int frame = 0; frame < 3; frame++)
        {
            // The second frame's build holds fewer shapes than the first: what it left out must not be found.
            int count = frame == 1 ? 300 : boxes.Length;
            grid.Clear();
            for (int i = 0; i < count; i++)
            {
                grid.Add(new GridEntry { min = boxes[i].Min, max = boxes[i].Max, layer = boxes[i].Layer, a = new Vector3(i, 0f, 0f) });
            }

            grid.Build();
            var found = new Recorder { ids = new List<int>() };
            grid.Gather(min, max, layers, centreOfScan, r2, ref found);
            var expected = PlainWalk(boxes[..count], min, max, layers, centreOfScan, r2);
            Assert.Equal(expected, found.ids);

            // Every shape drifts, some across a cell border, before the next frame's build.
            for (int i = 0; i < boxes.Length; i++)
            {
                var step = new Vector3((random.NextSingle() - 0.5f) * 1.5f, 0f, (random.NextSingle() - 0.5f) * 1.5f);
                boxes[i] = (boxes[i].Min + step, boxes[i].Max + step, boxes[i].Layer);
            }
        }
    }

    // The order a scan reports in: first the shapes too big for the cells, then cell by cell (rows of z, each along
    // x), in a cell layer by layer, in a layer in the order the shapes were added, each shape where it is first met.
    // A scan over more cells than its layers hold shapes looks at the shapes instead, layer by layer in the order
    // they were added.
    private static List<int> PlainWalk((Vector3 Min, Vector3 Max, int Layer)[] boxes, Vector3 min, Vector3 max, int layers, Vector3 centre, float r2)
    {
        bool Touches(int i) =>
            (layers & (1 << boxes[i].Layer)) != 0
            && boxes[i].Max.X >= min.X && boxes[i].Min.X <= max.X && boxes[i].Max.Y >= min.Y && boxes[i].Min.Y <= max.Y
            && boxes[i].Max.Z >= min.Z && boxes[i].Min.Z <= max.Z
            && (r2 < 0f || Vector3.DistanceSquared(Vector3.Clamp(centre, boxes[i].Min, boxes[i].Max), centre) <= r2);
        static int Cell(float v) => (int)MathF.Floor(v / 2f);
        static bool TooBig((Vector3 Min, Vector3 Max, int Layer) b) =>
            (long)(Cell(b.Max.X) - Cell(b.Min.X) + 1) * (Cell(b.Max.Z) - Cell(b.Min.Z) + 1) > 64;

        var result = new List<int>();
        int onLayers = boxes.Count(b => (layers & (1 << b.Layer)) != 0);
        long cellVisits = (long)(Cell(max.X) - Cell(min.X) + 1) * (Cell(max.Z) - Cell(min.Z) + 1)
            * Enumerable.Range(0, 32).Count(l => (layers & (1 << l)) != 0 && boxes.Any(b => b.Layer == l));
        if (onLayers <= cellVisits)
        {
            for (int layer = 0; layer < 32; layer++)
            {
                result.AddRange(Enumerable.Range(0, boxes.Length).Where(i => boxes[i].Layer == layer && Touches(i)));
            }

            return result;
        }

        result.AddRange(Enumerable.Range(0, boxes.Length).Where(i => TooBig(boxes[i]) && Touches(i)));
        for (int z = Cell(min.Z); z <= Cell(max.Z); z++)
        {
            for (int x = Cell(min.X); x <= Cell(max.X); x++)
            {
                for (int layer = 0; layer < 32; layer++)
                {
                    for (int i = 0; i < boxes.Length; i++)
                    {
                        var b = boxes[i];
                        bool inCell = Cell(b.Min.X) <= x && x <= Cell(b.Max.X) && Cell(b.Min.Z) <= z && z <= Cell(b.Max.Z);
                        if (b.Layer == layer && inCell && !TooBig(b) && Touches(i) && !result.Contains(i))
                        {
                            result.Add(i);
                        }
                    }
                }
            }
        }

        return result;
    }

    private struct Recorder : IGridVisitor
    {
        public List<int> ids;

        public readonly void Visit(in GridEntry entry) => ids.Add((int)entry.a.X);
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
