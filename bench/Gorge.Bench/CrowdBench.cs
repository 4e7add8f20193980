using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Navigation;
using Gorge.Platform.Physics;
using Gorge.Platform.Raylib.Native;

namespace Gorge.Bench;

/// <summary>
/// The crowd at its worst: a 100 x 100 city grid with buildings, N soldiers (capsule, kinematic body, nav
/// agent) chasing one moving player, N loose crates (dynamic bodies) that missile blasts throw about the
/// streets, and 2N sphere queries a frame (per soldier a near scan of 1.5 units and a weapon-range scan of 23
/// units for the player). Soldiers walk through the crates, as enemies and props are on layers that do not
/// collide; <c>--shove</c> makes them push the crates instead (much more contact work for the solver).
/// Reports, for N = 125, 250, 500, 1000 and 2000, the median and 99th percentile milliseconds per frame, the
/// process's CPU milliseconds per frame, the frame thread's own CPU milliseconds and the bytes allocated per frame;
/// the last line is the N = 500 summary with the cost-per-agent ratios of 1000 to 125 and of 2000 to 500 (the latter
/// also in CPU time, which a loaded machine disturbs less than the clock). With <c>--rounds R</c> every size is measured
/// R times, the sizes taking turns, and the summary gives the median over the rounds of each ratio and figure.
/// </summary>
public static class CrowdBench
{
    public static int Run(string[] args)
    {
        int frames = BenchOptions.Int(args, "--frames", 600);
        int warmup = BenchOptions.Int(args, "--warmup", 180);
        int[] sizes = BenchOptions.Text(args, "--sizes") is { } list
            ? list.Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray()
            : [125, 250, 500, 1000, 2000];
        var parts = Parts.All;
        foreach (string arg in args)
        {
            switch (arg)
            {
                // Parts can be left out to see where the time goes.
                case "--no-queries":
                    parts &= ~Parts.Queries;
                    break;
                case "--no-crates":
                    parts &= ~Parts.Crates;
                    break;
                case "--no-soldier-bodies":
                    parts &= ~Parts.SoldierBodies;
                    break;
                case "--no-blasts":
                    parts &= ~Parts.Blasts;
                    break;
                case "--shove":
                    parts |= Parts.Shove;
                    break;
            }
        }

        // Several rounds over all sizes, each ratio taken within a round and the median of those kept: on a machine
        // shared with other work, the load drifts between one size and the next, which swings a single round's ratios.
        int rounds = Math.Max(1, BenchOptions.Int(args, "--rounds", 1));

        // One unmeasured round first, so every measured size runs fully compiled code.
        Measure(sizes[0], warmup, 60, parts, report: false);

        var byRound = new List<Dictionary<int, (double Median, double P99, long Alloc, double CpuMs, double ThreadCpuMs)>>();
        for (int round = 0; round < rounds; round++)
        {
            var results = new Dictionary<int, (double Median, double P99, long Alloc, double CpuMs, double ThreadCpuMs)>();
            byRound.Add(results);
            foreach (int n in sizes)
            {
                StartFromCompactHeap();
                var r = Measure(n, warmup, frames, parts, report: true);
                results[n] = r;

                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"crowd n={n}: median_ms={r.Median:0.000} p99_ms={r.P99:0.000} alloc_bytes_per_frame={r.Alloc} ms_per_agent={r.Median / n * 1000.0:0.000}us cpu_ms={r.CpuMs:0.000} cpu_per_agent={r.CpuMs / n * 1000.0:0.000}us thread_cpu_ms={r.ThreadCpuMs:0.000}"));
            }
        }

        // The median over the rounds of the cost per agent at one size against another, by the given figure.
        double RatioMedian(Func<(double Median, double P99, long Alloc, double CpuMs, double ThreadCpuMs), double> figure, int large, int small)
        {
            var ratios = new List<double>();
            foreach (var results in byRound)
            {
                if (results.TryGetValue(large, out var big) && results.TryGetValue(small, out var little) && figure(little) > 0)
                {
                    ratios.Add((figure(big) / large) / (figure(little) / small));
                }
            }

            return MedianOf(ratios);
        }

        double PerAgentRatio(int large, int small) => RatioMedian(r => r.Median, large, small);

        // CPU time a frame: a loaded machine takes the processor away between frames, which the clock counts and this does not.
        double CpuPerAgentRatio(int large, int small) => RatioMedian(r => r.CpuMs, large, small);

        // CPU time of the frame's own thread: leaves out the compiler's and the collector's background threads too.
        double ThreadCpuPerAgentRatio(int large, int small) => RatioMedian(r => r.ThreadCpuMs, large, small);

        int summarySize = byRound[0].ContainsKey(500) ? 500 : sizes[^1];
        double SummaryMedian(Func<(double Median, double P99, long Alloc, double CpuMs, double ThreadCpuMs), double> figure) =>
            MedianOf(byRound.Select(results => figure(results[summarySize])).ToList());

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"crowd: n=500 median_ms={SummaryMedian(r => r.Median):0.000} p99_ms={SummaryMedian(r => r.P99):0.000} alloc_bytes_per_frame={byRound.Max(results => results[summarySize].Alloc)} ms_per_agent_ratio_1000_vs_125={PerAgentRatio(1000, 125):0.00} cpu_per_agent_ratio_2000_vs_500={CpuPerAgentRatio(2000, 500):0.00} thread_cpu_per_agent_ratio_2000_vs_500={ThreadCpuPerAgentRatio(2000, 500):0.00} ms_per_agent_ratio_2000_vs_500={PerAgentRatio(2000, 500):0.00}"));
        return 0;
    }

    // Each size is built on a heap as compact as a fresh process's. Otherwise the earlier sizes' dead cities leave
    // holes that the collector fills with the next city's survivors, scattering the largest crowd over the heap.
    private static void StartFromCompactHeap()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    private static double MedianOf(List<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        values.Sort();
        int middle = values.Count / 2;
        return values.Count % 2 == 1 ? values[middle] : (values[middle - 1] + values[middle]) * 0.5;
    }

    private static (double Median, double P99, long Alloc, double CpuMs, double ThreadCpuMs) Measure(int n, int warmup, int frames, Parts parts, bool report)
    {
        var host = new HeadlessHost(new HeadlessOptions { RethrowExceptions = false, Seed = 7 });
        NavAgent[] agents = [];
        Transform player = null!;
        var crates = new Rigidbody[n];
        host.BuildScene("Crowd", _ =>
        {
            if ((parts & Parts.Shove) == 0)
            {
                Physics.IgnoreLayerCollision(GameLayers.Enemy, GameLayers.LooseProp);
            }

            // The ground in tiles: the solver likes shapes near unit size.
            const float tile = 5f;
            for (float x = -50f + (tile * 0.5f); x < 50f; x += tile)
            {
                for (float z = -50f + (tile * 0.5f); z < 50f; z += tile)
                {
                    var ground = new GameObject("ground") { layer = GameLayers.Building };
                    ground.transform.position = new Vector3(x, -0.5f, z);
                    ground.AddComponent<BoxCollider>().size = new Vector3(tile, 1f, tile);
                }
            }

            foreach (var block in CrowdScenario.CityBlocks(100f, 1))
            {
                var house = new GameObject("house") { layer = GameLayers.Building };
                house.transform.position = new Vector3(block.center.X, 3f, block.center.Y);
                house.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-block.axisX.Y, block.axisX.X));
                house.AddComponent<BoxCollider>().size = new Vector3(block.halfSize.X * 2f, 6f, block.halfSize.Y * 2f);
            }

            agents = CrowdScenario.BuildCrowd(n, 1, out player);
            player.gameObject.layer = GameLayers.Player;
            player.gameObject.AddComponent<SphereCollider>().radius = 0.8f;
            player.gameObject.AddComponent<Rigidbody>().isKinematic = true;

            foreach (var agent in (parts & Parts.SoldierBodies) != 0 ? agents : [])
            {
                var soldier = agent.gameObject;
                soldier.layer = GameLayers.Enemy;
                var capsule = soldier.AddComponent<CapsuleCollider>();
                capsule.radius = 0.35f;
                capsule.height = 1.8f;
                capsule.center = new Vector3(0f, 0.9f, 0f);
                var rb = soldier.AddComponent<Rigidbody>();
                rb.isKinematic = true;
            }

            var grid = NavigationSystem.Current.grid!;
            var random = new Random(3);
            for (int i = 0; i < ((parts & Parts.Crates) != 0 ? n : 0); i++)
            {
                int cell;
                do
                {
                    cell = random.Next(grid.cellCount);
                }
                while (!grid.IsWalkable(cell));

                var crate = new GameObject("crate") { layer = GameLayers.LooseProp };
                crate.transform.position = grid.CellCenter(cell) + new Vector3(0f, 0.5f + (float)random.NextDouble(), 0f);
                crate.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
                crates[i] = crate.AddComponent<Rigidbody>();
                crates[i].mass = 2f;
            }
        });

        var near = new Collider[32];
        var wide = new Collider[128];
        var blastRandom = new Random(11);
        int nearMask = GameLayerMasks.Player | GameLayerMasks.Enemy | (1 << GameLayers.LooseProp);
        int playerMask = GameLayerMasks.Player;
        int frame = 0;
        long queryTicks = 0;
        long nearHits = 0;
        var queryCost = new FrameCostRecorder();
        void Frame()
        {
            host.Step();
            frame++;
            player.position = CrowdScenario.TargetLap(frame / 60f);

            long queryStart = Stopwatch.GetTimestamp();

            // Two scans per soldier each frame: what is close by (as the swallow scan looks), and whether the
            // player is within weapon range (as the vehicles look before they fire).
            for (int i = 0; i < ((parts & Parts.Queries) != 0 ? agents.Length : 0); i++)
            {
                var at = agents[i].transform.position;
                nearHits += Physics.OverlapSphereNonAlloc(at, 1.5f, near, nearMask);
                Physics.OverlapSphereNonAlloc(at, 23f, wide, playerMask);
            }

            long queryEnd = Stopwatch.GetTimestamp();
            queryTicks += queryEnd - queryStart;
            queryCost.Record((queryEnd - queryStart) * 1000.0 / Stopwatch.Frequency);

            // A missile blast every half second sends crates tumbling.
            if (frame % 30 == 0 && (parts & (Parts.Crates | Parts.Blasts)) == (Parts.Crates | Parts.Blasts))
            {
                var centre = crates[blastRandom.Next(crates.Length)].transform.position;
                int hits = Physics.OverlapSphereNonAlloc(centre, 6f, wide, 1 << GameLayers.LooseProp);
                for (int k = 0; k < hits; k++)
                {
                    wide[k].attachedRigidbody?.AddExplosionForce(15f, centre, 6f, 1f, ForceMode.Impulse);
                }
            }
        }

        for (int i = 0; i < warmup; i++)
        {
            Frame();
        }

        var stats = new FrameCostRecorder();
        Action step = Frame;
        var physics = Engine.GetModule<PhysicsWorld>();
        physics.Timings = default;
        queryTicks = 0;
        nearHits = 0;
        queryCost = new FrameCostRecorder();
        var cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        double threadCpuStart = ThreadCpuClock.Milliseconds();
        for (int i = 0; i < frames; i++)
        {
            stats.Measure(step);
        }

        double threadCpuMs = (ThreadCpuClock.Milliseconds() - threadCpuStart) / frames;
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / frames;

        if (report)
        {
            // The same scans again and again on the last frame's crowd: the best round is the figure a loaded
            // machine disturbs least, for comparing one way of querying with another.
            // Each kind of scan also alone: the near scans' cost grows with the crowd's density, the weapon-range
            // scans' should not.
            double bestRound = double.MaxValue;
            double bestNear = double.MaxValue;
            double bestWide = double.MaxValue;
            for (int round = 0; round < ((parts & Parts.Queries) != 0 ? 30 : 0); round++)
            {
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < agents.Length; i++)
                {
                    var at = agents[i].transform.position;
                    Physics.OverlapSphereNonAlloc(at, 1.5f, near, nearMask);
                    Physics.OverlapSphereNonAlloc(at, 23f, wide, playerMask);
                }

                long nearStart = Stopwatch.GetTimestamp();
                for (int i = 0; i < agents.Length; i++)
                {
                    Physics.OverlapSphereNonAlloc(agents[i].transform.position, 1.5f, near, nearMask);
                }

                long wideStart = Stopwatch.GetTimestamp();
                for (int i = 0; i < agents.Length; i++)
                {
                    Physics.OverlapSphereNonAlloc(agents[i].transform.position, 23f, wide, playerMask);
                }

                long end = Stopwatch.GetTimestamp();
                bestRound = Math.Min(bestRound, (nearStart - start) * 1000.0 / Stopwatch.Frequency);
                bestNear = Math.Min(bestNear, (wideStart - nearStart) * 1000.0 / Stopwatch.Frequency);
                bestWide = Math.Min(bestWide, (end - wideStart) * 1000.0 / Stopwatch.Frequency);
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"crowd n={n} parts: queries {queryTicks * 1000.0 / Stopwatch.Frequency / frames:0.000} ms a frame (median {queryCost.Median:0.000}, best round {bestRound:0.000}: near scans alone {bestNear:0.000}, weapon-range scans alone {bestWide:0.000}; {(double)nearHits / Math.Max(1, agents.Length) / frames:0.0} shapes near a soldier); physics {physics.Timings.Describe()}; {physics.DescribeWorld()}"));
        }

        return (stats.Median, stats.P99, stats.AllocatedBytesPerFrame, cpuMs, threadCpuMs);
    }

    [Flags]
    private enum Parts
    {
        Queries = 1,
        Crates = 2,
        SoldierBodies = 4,
        Blasts = 8,
        Shove = 16,
        All = Queries | Crates | SoldierBodies | Blasts,
    }
}
