using System.Runtime.InteropServices;

namespace Gorge.Platform.Raylib.Native;

/// <summary>
/// Framebuffer-to-framebuffer copies in one GL call each: no quad, no shader, no batch. rlgl's own blit filters by
/// nearest texel only and reads and writes whatever is bound, hence the direct calls (core since GL 3.0, exported by
/// libGL itself).
/// </summary>
internal static partial class GlFramebufferBlit
{
    private const string Gl = "libGL.so.1";
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x100;
    private const int Nearest = 0x2600, Linear = 0x2601;

    /// <summary>
    /// Stretches all of <paramref name="source"/>'s colour over the window's <paramref name="width"/> x
    /// <paramref name="height"/> pixels with bilinear filtering, and leaves the window bound.
    /// </summary>
    public static void ToWindow(uint source, int sourceWidth, int sourceHeight, int width, int height)
    {
        glBindFramebuffer(ReadFramebuffer, source);
        glBindFramebuffer(DrawFramebuffer, 0);
        glBlitFramebuffer(0, 0, sourceWidth, sourceHeight, 0, 0, width, height, ColorBufferBit, Linear);
        glBindFramebuffer(Framebuffer, 0);
    }

    /// <summary>
    /// Copies the depth of the <paramref name="size"/> x <paramref name="size"/> texels at (<paramref name="x"/>,
    /// <paramref name="y"/>) of <paramref name="from"/> to the corner of <paramref name="to"/>, which stays bound for drawing.
    /// </summary>
    public static void CopyDepth(uint from, int x, int y, int size, uint to)
    {
        glBindFramebuffer(ReadFramebuffer, from);
        glBindFramebuffer(DrawFramebuffer, to);
        glBlitFramebuffer(x, y, x + size, y + size, 0, 0, size, size, DepthBufferBit, Nearest);
        glBindFramebuffer(ReadFramebuffer, to);
    }

    [LibraryImport(Gl)]
    private static partial void glBindFramebuffer(int target, uint framebuffer);

    [LibraryImport(Gl)]
    private static partial void glBlitFramebuffer(int sourceX0, int sourceY0, int sourceX1, int sourceY1, int x0, int y0, int x1, int y1, uint mask, int filter);
}
