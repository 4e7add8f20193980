using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Gorge.Platform.Raylib.Gpu;

/// <summary>
/// Measures where the scene's drawing goes, pass by pass: GL is made to finish before and after each
/// pass, so each one's time is its own (the stalls make the frame slower; the window bench turns this on
/// only when asked). Next to the wall clock it books the drawing thread's CPU time: with software GL held to
/// that one thread (<c>LP_NUM_THREADS=1</c>) that is the pass's whole cost, whatever else the machine runs.
/// Also counts what each pass hands to GL: draw calls, instances, vertices, triangles.
/// </summary>
internal sealed class PassProbe
{
    public enum Pass
    {
        Gather,
        ShadowCache,
        Shadow,
        Depth,
        Lit,
        Transparent,
    }

    private static readonly string[] Names = ["gather", "shadow_cache", "shadow", "depth", "lit", "transparent"];
    private readonly double[] milliseconds = new double[Names.Length];
    private readonly double[] cpuMilliseconds = new double[Names.Length];
    private readonly long[] calls = new long[Names.Length];
    private readonly long[] instances = new long[Names.Length];
    private readonly long[] vertices = new long[Names.Length];
    private readonly long[] triangles = new long[Names.Length];
    private long started;
    private double cpuStarted;
    private int frames;

    /// <summary>Lets GL finish what came before and starts the clock for the next pass.</summary>
    public void Begin()
    {
        Native.GlFinish.Wait();
        started = Stopwatch.GetTimestamp();
        cpuStarted = Native.ThreadCpuClock.Milliseconds();
    }

    /// <summary>Lets GL finish the pass and books its time and counts.</summary>
    public void End(Pass pass, in PassCounts counts)
    {
        Native.GlFinish.Wait();
        int i = (int)pass;
        milliseconds[i] += Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        cpuMilliseconds[i] += Native.ThreadCpuClock.Milliseconds() - cpuStarted;
        calls[i] += counts.Calls;
        instances[i] += counts.Instances;
        vertices[i] += counts.Vertices;
        triangles[i] += counts.Triangles;
    }

    /// <summary>Counts a frame; the report gives means per frame.</summary>
    public void EndFrame() => frames++;

    public void Reset()
    {
        Array.Clear(milliseconds);
        Array.Clear(cpuMilliseconds);
        Array.Clear(calls);
        Array.Clear(instances);
        Array.Clear(vertices);
        Array.Clear(triangles);
        frames = 0;
    }

    /// <summary>One line per pass: mean milliseconds (wall clock and CPU), calls, instances, vertices and triangles a frame.</summary>
    public string Report()
    {
        var text = new StringBuilder();
        double n = Math.Max(1, frames);
        for (int i = 0; i < Names.Length; i++)
        {
            text.Append(string.Create(CultureInfo.InvariantCulture,
                $"scene pass {Names[i]}: ms={milliseconds[i] / n:0.00} cpu_ms={cpuMilliseconds[i] / n:0.00} calls={calls[i] / n:0} instances={instances[i] / n:0} vertices={vertices[i] / n:0} triangles={triangles[i] / n:0}"));
            if (i < Names.Length - 1) text.Append('\n');
        }

        return text.ToString();
    }
}
