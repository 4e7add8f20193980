using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;

namespace Gorge.Platform.Physics;

/// <summary>Accumulated time of the physics steps, by part, in stopwatch ticks.</summary>
internal struct StepTimings
{
    public long Steps;
    public long Sync;
    public long Simulate;
    public long WriteBack;
    public long Events;
    public long Callbacks;
    public long GridBuilds;

    /// <summary>How often the query grid of resting colliders was rebuilt.</summary>
    public long StaticGridBuilds;

    /// <summary>How often the query grid of moving colliders was rebuilt (after each step, and after colliders join or leave).</summary>
    public long MovingGridBuilds;
    public long BytesBefore;
    public long BytesSimulate;
    public long BytesAfter;

    /// <summary>Milliseconds the library spent in each stage of its steps: its world's stages, then its tree's.</summary>
    public SimulateStageTimes SimulateStages;

    /// <summary>Pairs the library's tree kept for its narrow phase, summed over the steps.</summary>
    public long TreePairs;

    /// <summary>Proxies the library's tree moved, summed over the steps.</summary>
    public long TreeMoves;

    private const int WorldStageCount = (int)World.Timings.Last;
    private const int StageCount = WorldStageCount + (int)DynamicTree.Timings.Last;

    /// <summary>Adds the stage times of the library's last step: its world's stages, then its tree's.</summary>
    public void AddStages(World world)
    {
        var stages = world.DebugTimings;
        var tree = world.DynamicTree.DebugTimings;
        for (int i = 0; i < WorldStageCount; i++)
        {
            SimulateStages[i] += stages[i];
        }

        for (int i = 0; i < (int)DynamicTree.Timings.Last && WorldStageCount + i < SimulateStageTimes.Capacity; i++)
        {
            SimulateStages[WorldStageCount + i] += tree[i];
        }

        TreePairs += world.DynamicTree.HashSetInfo.Count;
        TreeMoves += world.DynamicTree.UpdatedProxyCount;
    }

    public void AddBytes(long before, long simulate, long after)
    {
        BytesBefore += before;
        BytesSimulate += simulate;
        BytesAfter += after;
    }

    public void Add(long sync, long simulate, long writeBack, long events, long callbacks)
    {
        Steps++;
        Sync += sync;
        Simulate += simulate;
        WriteBack += writeBack;
        Events += events;
        Callbacks += callbacks;
    }

    /// <summary>Milliseconds per step of each part: sync, simulate, write back, events, callbacks.</summary>
    public readonly string Describe()
    {
        double f = Steps == 0 ? 0 : 1000.0 / Stopwatch.Frequency / Steps;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"sync={Sync * f:0.000} simulate={Simulate * f:0.000} ({DescribeStages()}) writeback={WriteBack * f:0.000} events={Events * f:0.000} callbacks={Callbacks * f:0.000} query-grid builds={GridBuilds * f:0.000} (ms per step, {Steps} steps; {StaticGridBuilds} resting and {MovingGridBuilds} moving grid builds); bytes sync={BytesBefore} simulate={BytesSimulate} after={BytesAfter}");
    }

    /// <summary>The library's stages that took any time, in milliseconds per physics step.</summary>
    private readonly string DescribeStages()
    {
        if (Steps == 0)
        {
            return "";
        }

        var text = new System.Text.StringBuilder();
        for (int i = 0; i < StageCount && i < SimulateStageTimes.Capacity; i++)
        {
            double perStep = SimulateStages[i] / Steps;
            if (perStep >= 0.0005)
            {
                text.Append(text.Length == 0 ? "" : " ").Append(StageName(i)).Append('=').Append(perStep.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        return text.Append(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"; tree pairs={TreePairs / Steps} moved={TreeMoves / Steps}")).ToString();
    }

    private static string StageName(int i) => i < WorldStageCount ? ((World.Timings)i).ToString() : "tree." + ((DynamicTree.Timings)(i - WorldStageCount)).ToString();
}
