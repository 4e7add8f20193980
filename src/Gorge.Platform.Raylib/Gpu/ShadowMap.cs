using Raylib_cs;

namespace Gorge.Platform.Raylib.Gpu;

/// <summary>A depth-only framebuffer the directional light renders the casters into.</summary>
internal sealed class ShadowMap : IDisposable
{
    private uint fbo;

    public ShadowMap(int size)
    {
        Size = size;
        fbo = Rlgl.LoadFramebuffer();
        DepthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        // Clamp so the ground outside the map reads as lit rather than repeating shadows.
        Rlgl.TextureParameters(DepthTexture, 0x2802 /* wrap s */, 0x812F /* clamp to edge */);
        Rlgl.TextureParameters(DepthTexture, 0x2803 /* wrap t */, 0x812F);
        Native.GlDepthCompare.Enable(DepthTexture);
    }

    /// <summary>
    /// The map of <paramref name="size"/> that takes over from <paramref name="current"/>: <paramref name="previous"/>
    /// when it has that size, else a new one. The render scale moves the size back and forth across one step, so
    /// <paramref name="current"/> is kept as the previous map for the way back instead of being made again.
    /// </summary>
    public static ShadowMap Resized(ShadowMap? current, ref ShadowMap? previous, int size)
    {
        ShadowMap next;
        if (previous is { } kept && kept.Size == size)
        {
            next = kept;
        }
        else
        {
            previous?.Dispose();
            next = new ShadowMap(size);
        }

        previous = current;
        return next;
    }

    public int Size { get; }
    public uint DepthTexture { get; private set; }
    public bool Valid { get; }

    /// <summary>Binds the map for drawing, cleared, or holding a copy of a part of <paramref name="copyFrom"/>.</summary>
    public void Begin(ShadowMap? copyFrom = null, int copyX = 0, int copyY = 0)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        if (copyFrom is null) Rlgl.ClearScreenBuffers();
        else Native.GlFramebufferBlit.CopyDepth(copyFrom.fbo, copyX, copyY, Size, fbo);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Where the scene is being drawn: an off-screen target of the given size when the scene is drawn below
    /// the window's resolution, or 0 for the window itself.
    /// </summary>
    public (uint Framebuffer, int Width, int Height) SceneTarget { get; set; }

    /// <summary>
    /// Back to where the scene is drawn: the off-screen target, or the window's framebuffer and its full
    /// viewport (in framebuffer pixels, which differ from screen units on high-DPI displays).
    /// </summary>
    public void End()
    {
        if (SceneTarget.Framebuffer != 0)
        {
            Rlgl.EnableFramebuffer(SceneTarget.Framebuffer);
            Rlgl.Viewport(0, 0, SceneTarget.Width, SceneTarget.Height);
            return;
        }

        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
    }

    public void Dispose()
    {
        if (fbo == 0) return;
        // Unloading the framebuffer also deletes its attached depth texture.
        Rlgl.UnloadFramebuffer(fbo);
        fbo = 0;
    }
}
