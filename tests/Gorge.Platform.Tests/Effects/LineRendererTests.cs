/*
 * Checks the line renderer's point list, its width and world-space results, and the static
 * registry of enabled lines. Lines are made inside a headless scene and then driven directly,
 * without stepping frames. The registry is shared by the process, and creating a new host empties
 * it.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Effects;
using Gorge.Platform.Hosting;

namespace Gorge.Platform.Tests.Effects;

public sealed class LineRendererTests
{
    [Fact]
    public void Positions_are_set_by_index_kept_when_the_count_grows_and_bounded_by_the_count()
    {
        var host = new HeadlessHost();
        LineRenderer? line = null;
        host.BuildScene("Test", _ => line = new GameObject("Aim").AddComponent<LineRenderer>());
        var errors = 0;
        void Count(LogLevel level, string _)
        {
            if (level == LogLevel.Error)
            {
                errors++;
            }
        }

        line!.positionCount = 2;
        line.SetPosition(0, new Vector3(1f, 0f, 0f));
        line.SetPosition(1, new Vector3(2f, 0f, 0f));
        // Growing from 2 to 5 keeps points 0 and 1 and fills the new ones with zero.
        line.positionCount = 5;
        Assert.Equal(new Vector3(2f, 0f, 0f), line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(4));

        Log.LineWritten += Count;
        try
        {
            // With five points the last valid index is 4, so 5 is the first one out of range. It
            // logs one error and neither throws nor grows the list.
            line.SetPosition(5, Vector3.One);
        }
        finally
        {
            Log.LineWritten -= Count;
        }

        Assert.Equal(1, errors);
        Assert.Equal(5, line.positionCount);

        // Passing three points also sets the count, here down from 5 to 3.
        line.SetPositions([new Vector3(0f, 1f, 0f), new Vector3(0f, 2f, 0f), new Vector3(0f, 3f, 0f)]);
        Assert.Equal(3, line.positionCount);
        // The buffer is larger than the line, so the return value of 3 tells how much of it was
        // filled.
        Span<Vector3> copy = stackalloc Vector3[8];
        Assert.Equal(3, line.GetPositions(copy));
        Assert.Equal(new Vector3(0f, 3f, 0f), copy[2]);
        line.positionCount = 1;
        Assert.Equal(1, line.positions.Length);
    }

    [Fact]
    public void Local_points_follow_the_object_and_the_registry_holds_only_enabled_lines()
    {
        var host = new HeadlessHost();
        LineRenderer? line = null;
        host.BuildScene("Test", _ =>
        {
            line = new GameObject("Beam").AddComponent<LineRenderer>();
            line.useWorldSpace = false;
            line.transform.position = new Vector3(0f, 0f, 10f);
        });
        line!.SetPositions([Vector3.Zero, new Vector3(0f, 0f, 1f)]);
        line.startWidth = 0.2f;
        line.endWidth = 0f;

        // Local z of 1 plus the object's z of 10 gives 11. The width halfway from 0.2 to 0 is 0.1.
        Assert.Equal(new Vector3(0f, 0f, 11f), line.GetWorldPosition(1));
        Assert.Equal(0.1f, line.WidthAt(0.5f), 4);
        Assert.True(line.bounds.Contains(new Vector3(0f, 0f, 10.5f)));
        Assert.True(Registered(line));

        line.enabled = false;
        Assert.False(Registered(line));
        line.enabled = true;
        // The component is still enabled here; an inactive object alone takes the line out of the
        // registry.
        line.gameObject.SetActive(false);
        Assert.Equal(0, LineRenderer.All.Count);
        // The line is put back in the registry first, so that the new host below has something to
        // clear.
        line.gameObject.SetActive(true);

        _ = new HeadlessHost();
        Assert.Equal(0, LineRenderer.All.Count);
    }

    /// <summary>
    /// Compares by reference, so it finds this very line and not another one with equal values.
    /// </summary>
    private static bool Registered(LineRenderer line)
    {
        for (int i = 0; i < LineRenderer.All.Count; i++)
        {
            if (ReferenceEquals(LineRenderer.All[i], line))
            {
                return true;
            }
        }

        return false;
    }
}
