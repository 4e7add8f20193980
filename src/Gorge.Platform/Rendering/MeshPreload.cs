namespace Gorge.Platform.Rendering;

/// <summary>
/// Meshes that a scene being built in the background will draw, for the window to copy to the GPU a few at a time
/// while the loading bar fills rather than all in the first frame of the new scene. Without a window nothing is
/// queued. Main thread only.
/// </summary>
public static class MeshPreload
{
    private static readonly Queue<Mesh> Waiting = new();
    private static readonly HashSet<Mesh> Queued = new(ReferenceEqualityComparer.Instance);

    /// <summary>True while a renderer takes the requests (the window sets it); otherwise requests are dropped.</summary>
    public static bool accepting { get; set; }

    /// <summary>Meshes asked for and not yet taken.</summary>
    public static int Count => Waiting.Count;

    /// <summary>Asks for <paramref name="mesh"/> to be on the GPU before it is first drawn.</summary>
    public static void Request(Mesh? mesh)
    {
        if (accepting && mesh is { vertexCount: > 0 } && Queued.Add(mesh))
        {
            Waiting.Enqueue(mesh);
        }
    }

    /// <summary>The next mesh to copy, left waiting (a renderer that sizes up its frame's share first).</summary>
    public static bool TryPeek(out Mesh mesh) => Waiting.TryPeek(out mesh!);

    /// <summary>The next mesh to copy, for the renderer.</summary>
    public static bool TryTake(out Mesh mesh)
    {
        if (!Waiting.TryDequeue(out mesh!))
        {
            return false;
        }

        Queued.Remove(mesh);
        return true;
    }

    internal static void Reset()
    {
        Waiting.Clear();
        Queued.Clear();
        accepting = false;
    }
}
