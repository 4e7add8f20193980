using System.Diagnostics;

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
    public long BytesBefore;
    public long BytesSimulate;
    public long BytesAfter;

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
            $"sync={Sync * f:0.000} simulate={Simulate * f:0.000} writeback={WriteBack * f:0.000} events={Events * f:0.000} callbacks={Callbacks * f:0.000} query-grid builds={GridBuilds * f:0.000} (ms per step, {Steps} steps); bytes sync={BytesBefore} simulate={BytesSimulate} after={BytesAfter}");
    }
}
