using System.Diagnostics.Tracing;
using System.Globalization;
using System.Text;

namespace Gorge.Bench;

/// <summary>
/// The runtime's own account of each garbage collection, to tell what a long pause is made of: why it ran and which
/// generation it took, how long the threads took to stop, when each marking source was done and how many bytes it
/// kept alive (stacks, handles, older generations through the card table), the generations' sizes and promoted bytes
/// after it, pinned objects. The runtime sends the events on its own thread; they are kept as text and printed at the end.
/// A background collection runs alongside the program and young collections run in the middle of it: each collection
/// keeps a record of its own, and an event that names no collection goes to the one it belongs to (a marking to the
/// collection that started last and has not ended, the heap's sizes to the one that ended last, a pause to the
/// collection that started or ended in it, else to the one running).
/// </summary>
internal sealed class GcEventLog : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private static readonly string[] MarkSources =
        ["stacks", "finalizer queue", "handles", "older generations", "sized refs", "overflow", "dependent handles", "new finalizer queue", "steal", "saved handles"];

    private readonly Lock gate = new();
    private readonly List<Record> records = new();
    private readonly Dictionary<long, Record> byCount = new();

    // The collections started and not yet ended, the innermost last: a young one inside a background one.
    private readonly List<Record> running = new();
    private Record? lastEnded;

    // The pause under way: when the threads were asked to stop, and the collection that started or ended in it.
    private DateTime suspendStarted;
    private Record? suspendedFor;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource)
        {
            EnableEvents(source, EventLevel.Informational, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null)
        {
            return;
        }

        lock (gate)
        {
            Take(e);
        }
    }

    private void Take(EventWrittenEventArgs e)
    {
        var at = e.TimeStamp;
        switch (e.EventName)
        {
            case "GCSuspendEEBegin_V1":
                suspendStarted = at;
                suspendedFor = null;
                break;
            case "GCStart_V2":
            {
                long count = Convert.ToInt64(Get(e, "Count"), CultureInfo.InvariantCulture);
                var record = new Record(at);
                record.Text.Append(CultureInfo.InvariantCulture,
                    $"gc {count}: gen {Get(e, "Depth")} reason {Get(e, "Reason")} type {Get(e, "Type")}; suspend {Ms(suspendStarted, at):0.00} ms;");
                records.Add(record);
                byCount[count] = record;
                running.Add(record);
                suspendedFor = record;
                break;
            }

            case "GCMarkWithType":
                if (Innermost() is { } marking)
                {
                    int type = Convert.ToInt32(Get(e, "Type"), CultureInfo.InvariantCulture);
                    string source = type >= 0 && type < MarkSources.Length ? MarkSources[type] : type.ToString(CultureInfo.InvariantCulture);
                    marking.Text.Append(CultureInfo.InvariantCulture, $" mark {source} {Kb(e, "Bytes")} KB in {Ms(marking.LastMark, at):0.00} ms;");
                    marking.LastMark = at;
                }

                break;
            case "GCGlobalHeapHistory_V2":
            case "GCGlobalHeapHistory_V3":
            case "GCGlobalHeapHistory_V4":
                Innermost()?.Text.Append(CultureInfo.InvariantCulture,
                    $" mechanisms 0x{Convert.ToInt64(Get(e, "GlobalMechanisms"), CultureInfo.InvariantCulture):x} pause mode {Get(e, "PauseMode")};");
                break;
            case "GCEnd_V1":
                if (byCount.TryGetValue(Convert.ToInt64(Get(e, "Count"), CultureInfo.InvariantCulture), out var ended))
                {
                    ended.Text.Append(CultureInfo.InvariantCulture, $" after marking {Ms(ended.LastMark, at):0.00} ms; gc {Ms(ended.Started, at):0.00} ms;");
                    running.Remove(ended);
                    lastEnded = ended;
                    suspendedFor ??= ended;
                }

                break;
            case "GCHeapStats_V2":
                lastEnded?.Text.Append(CultureInfo.InvariantCulture,
                    $" sizes gen0 {Kb(e, "GenerationSize0")} gen1 {Kb(e, "GenerationSize1")} gen2 {Kb(e, "GenerationSize2")} loh {Kb(e, "GenerationSize3")} KB, promoted {Kb(e, "TotalPromotedSize0")}/{Kb(e, "TotalPromotedSize1")}/{Kb(e, "TotalPromotedSize2")} KB, pinned {Get(e, "PinnedObjectCount")}, handles {Get(e, "GCHandleCount")};");
                break;
            case "GCRestartEEEnd_V1":
                // A pause in which no collection started or ended: one of a background collection's own.
                if ((suspendedFor ?? Innermost() ?? lastEnded) is { } paused)
                {
                    paused.Text.Append(CultureInfo.InvariantCulture, $" threads stopped {Ms(suspendStarted, at):0.00} ms;");
                }

                suspendedFor = null;
                break;
        }
    }

    private Record? Innermost() => running.Count > 0 ? running[^1] : null;

    /// <summary>Prints every collection in the order they started, each after what <paramref name="frameAt"/> says of the moment it started.</summary>
    public void Print(Func<DateTime, string> frameAt)
    {
        lock (gate)
        {
            foreach (var record in records)
            {
                Console.WriteLine($"  {frameAt(record.Started)}: {record.Text}");
            }
        }
    }

    private static object? Get(EventWrittenEventArgs e, string name)
    {
        int index = e.PayloadNames?.IndexOf(name) ?? -1;
        return index >= 0 && e.Payload is { } payload ? payload[index] : null;
    }

    private static long Kb(EventWrittenEventArgs e, string name) => Convert.ToInt64(Get(e, name) ?? 0L, CultureInfo.InvariantCulture) / 1024;

    private static double Ms(DateTime from, DateTime to) => from == default ? 0 : (to - from).TotalMilliseconds;

    /// <summary>One collection's account, from its start on.</summary>
    private sealed class Record(DateTime started)
    {
        public DateTime Started { get; } = started;

        public DateTime LastMark { get; set; } = started;

        public StringBuilder Text { get; } = new();
    }
}
