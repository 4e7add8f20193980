using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Text;

namespace Gorge.Bench;

/// <summary>
/// The runtime's own account of each garbage collection, to tell what a long pause is made of: why it ran and which
/// generation it took, how long the threads took to stop, when each marking source was done and how many bytes it
/// kept alive (stacks, handles, older generations through the card table), the generations' sizes and promoted bytes
/// after it, pinned objects. The runtime sends the events on its own thread; they are kept as text and printed at the end.
/// </summary>
internal sealed class GcEventLog : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private static readonly string[] MarkSources =
        ["stacks", "finalizer queue", "handles", "older generations", "sized refs", "overflow", "dependent handles", "new finalizer queue", "steal", "saved handles"];

    private readonly ConcurrentQueue<(DateTime At, string Text)> lines = new();
    private DateTime suspendStarted;
    private DateTime gcStarted;
    private DateTime lastMark;
    private readonly StringBuilder current = new();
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

        var at = e.TimeStamp;
        switch (e.EventName)
        {
            case "GCSuspendEEBegin_V1":
                suspendStarted = at;
                break;
            case "GCStart_V2":
                gcStarted = at;
                lastMark = at;
                current.Clear();
                current.Append(CultureInfo.InvariantCulture,
                    $"gc {Get(e, "Count")}: gen {Get(e, "Depth")} reason {Get(e, "Reason")} type {Get(e, "Type")}; suspend {Ms(suspendStarted, at):0.00} ms;");
                break;
            case "GCMarkWithType":
                int type = Convert.ToInt32(Get(e, "Type"), CultureInfo.InvariantCulture);
                string source = type >= 0 && type < MarkSources.Length ? MarkSources[type] : type.ToString(CultureInfo.InvariantCulture);
                current.Append(CultureInfo.InvariantCulture, $" mark {source} {Kb(e, "Bytes")} KB in {Ms(lastMark, at):0.00} ms;");
                lastMark = at;
                break;
            case "GCGlobalHeapHistory_V2":
            case "GCGlobalHeapHistory_V3":
            case "GCGlobalHeapHistory_V4":
                current.Append(CultureInfo.InvariantCulture,
                    $" mechanisms 0x{Convert.ToInt64(Get(e, "GlobalMechanisms"), CultureInfo.InvariantCulture):x} pause mode {Get(e, "PauseMode")};");
                break;
            case "GCEnd_V1":
                current.Append(CultureInfo.InvariantCulture, $" after marking {Ms(lastMark, at):0.00} ms; gc {Ms(gcStarted, at):0.00} ms;");
                break;
            case "GCHeapStats_V2":
                current.Append(CultureInfo.InvariantCulture,
                    $" sizes gen0 {Kb(e, "GenerationSize0")} gen1 {Kb(e, "GenerationSize1")} gen2 {Kb(e, "GenerationSize2")} loh {Kb(e, "GenerationSize3")} KB, promoted {Kb(e, "TotalPromotedSize0")}/{Kb(e, "TotalPromotedSize1")}/{Kb(e, "TotalPromotedSize2")} KB, pinned {Get(e, "PinnedObjectCount")}, handles {Get(e, "GCHandleCount")};");
                break;
            case "GCRestartEEEnd_V1":
                current.Append(CultureInfo.InvariantCulture, $" threads stopped {Ms(suspendStarted, at):0.00} ms");
                lines.Enqueue((gcStarted, current.ToString()));
                current.Clear();
                break;
        }
    }

    /// <summary>Prints every collection, each after what <paramref name="frameAt"/> says of the moment it started.</summary>
    public void Print(Func<DateTime, string> frameAt)
    {
        foreach (var (at, text) in lines)
        {
            Console.WriteLine($"  {frameAt(at)}: {text}");
        }
    }

    private static object? Get(EventWrittenEventArgs e, string name)
    {
        int index = e.PayloadNames?.IndexOf(name) ?? -1;
        return index >= 0 && e.Payload is { } payload ? payload[index] : null;
    }

    private static long Kb(EventWrittenEventArgs e, string name) => Convert.ToInt64(Get(e, name) ?? 0L, CultureInfo.InvariantCulture) / 1024;

    private static double Ms(DateTime from, DateTime to) => from == default ? 0 : (to - from).TotalMilliseconds;
}
