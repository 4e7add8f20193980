using Gorge.Platform.Raylib.Native;
using Raylib_cs;

namespace Gorge.Platform.Raylib.Rendering;

/// <summary>
/// The off-screen picture the 3D scene is drawn into when it is drawn below the window's resolution,
/// then stretched over the window with bilinear filtering (smooth edges, no blocky pixels) before the
/// UI is drawn on top at full resolution. Remade only when its size changes.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private RenderTexture2D target;

    public int Width => target.Texture.Width;

    public int Height => target.Texture.Height;

    /// <summary>The framebuffer to return to after a pass that draws elsewhere (the shadow map).</summary>
    public uint Framebuffer => target.Id;

    /// <summary>Makes the target <paramref name="width"/> x <paramref name="height"/> and draws into it from now on.</summary>
    public void Begin(int width, int height)
    {
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            Unload();
            target = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>Back to the window, and the scene stretched over its <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void EndAndDraw(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();

        // A framebuffer blit: the cheapest bilinear stretch software GL has (no shader, no blending), and it
        // overwrites every pixel of the window, so the window needs no clear of its own.
        GlFramebufferBlit.ToWindow(target.Id, target.Texture.Width, target.Texture.Height, width, height);
        Rlgl.Viewport(0, 0, width, height);
    }

    public void Dispose() => Unload();

    private void Unload()
    {
        if (target.Id == 0) return;
        Raylib_cs.Raylib.UnloadRenderTexture(target);
        target = default;
    }
}
