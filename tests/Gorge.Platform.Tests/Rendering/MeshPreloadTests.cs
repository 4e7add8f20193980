/*
 * Follows one mesh through the static preload queue: refused while nothing accepts it, queued once
 * however often it is asked for, peeked at, taken and queued again.
 */
using System.Numerics;
using Gorge.Platform.Hosting;
using Gorge.Platform.Rendering;

namespace Gorge.Platform.Tests.Rendering;

public sealed class MeshPreloadTests
{
    [Fact]
    public void Requests_are_kept_once_each_and_only_while_a_renderer_takes_them()
    {
        // Making a host resets the static queue, so the test starts from a known state.
        _ = new HeadlessHost();
        var mesh = new Mesh("Tri") { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], triangles = [0, 1, 2] };
        MeshPreload.Request(mesh);
        Assert.Equal(0, MeshPreload.Count);

        MeshPreload.accepting = true;
        MeshPreload.Request(mesh);
        MeshPreload.Request(mesh);
        // A mesh with no geometry and a null are passed over without an error.
        MeshPreload.Request(new Mesh("Empty"));
        MeshPreload.Request(null);
        Assert.Equal(1, MeshPreload.Count);
        Assert.True(MeshPreload.TryPeek(out var next));
        Assert.Same(mesh, next);
        Assert.Equal(1, MeshPreload.Count);
        Assert.True(MeshPreload.TryTake(out var taken));
        Assert.Same(mesh, taken);
        Assert.False(MeshPreload.TryTake(out _));
        Assert.False(MeshPreload.TryPeek(out _));

        // Taken, it can be asked for again (a later scene that draws it too).
        MeshPreload.Request(mesh);
        Assert.Equal(1, MeshPreload.Count);

        // One mesh is still waiting here; a new host drops it.
        _ = new HeadlessHost();
        Assert.Equal(0, MeshPreload.Count);
        Assert.False(MeshPreload.accepting);
    }
}
