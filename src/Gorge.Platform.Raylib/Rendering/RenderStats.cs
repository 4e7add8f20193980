namespace Gorge.Platform.Raylib.Rendering;

/// <summary>What the last frame cost the GPU side, and the fraction of the window's resolution the 3D scene was drawn at.</summary>
public readonly record struct RenderStats(int DrawCalls, int Objects, int ShadowCasters, int Batches, int UiDrawCalls, float RenderScale = 1f)
{
    /// <summary>Milliseconds spent handing the 3D scene and its effects to GL (culling, batching, draw calls).</summary>
    public float SceneMs { get; init; }

    /// <summary>Milliseconds spent drawing the UI.</summary>
    public float UiMs { get; init; }

    /// <summary>
    /// Milliseconds spent waiting for pixels: the off-screen scene finished and stretched over the window,
    /// and the buffer swap. This is the part of the frame that shrinks with the render scale.
    /// </summary>
    public float PixelMs { get; init; }

    /// <summary>Meshes uploaded to the GPU in this frame (first seen, or changed), and the milliseconds it took.</summary>
    public int Uploads { get; init; }

    public float UploadMs { get; init; }

    /// <summary>Whether the frame presented nothing: a frame waiting for a scene switch, the window still showing the picture before it.</summary>
    public bool Held { get; init; }

    /// <summary>Bytes the drawing of the frame allocated on the main thread (the game's own work not counted).</summary>
    public long AllocatedBytes { get; init; }
}
