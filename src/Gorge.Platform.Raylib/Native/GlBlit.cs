using System.Runtime.InteropServices;

namespace Gorge.Platform.Raylib.Native;

/// <summary>
/// Copies the colour of an off-screen framebuffer into the window's, stretched with bilinear filtering, in one
/// GL call: no quad, no shader, no batch. rlgl's own blit filters by nearest texel only, hence the direct call
/// (core since GL 3.0, exported by libGL itself).
/// </summary>
internal static partial class GlBlit
{
    private const string Gl = "libGL.so.1";
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const uint ColorBufferBit = 0x4000;
    private const int Linear = 0x2601;

    /// <summary>Stretches all of <paramref name="source"/> over the window's <paramref name="width"/> x <paramref name="height"/> pixels, and leaves the window bound.</summary>
    public static void ToWindow(uint source, int sourceWidth, int sourceHeight, int width, int height)
    {
        glBindFramebuffer(ReadFramebuffer, source);
        glBindFramebuffer(DrawFramebuffer, 0);
        glBlitFramebuffer(0, 0, sourceWidth, sourceHeight, 0, 0, width, height, ColorBufferBit, Linear);
        glBindFramebuffer(Framebuffer, 0);
    }

    [LibraryImport(Gl)]
    private static partial void glBindFramebuffer(int target, uint framebuffer);

    [LibraryImport(Gl)]
    private static partial void glBlitFramebuffer(int sourceX0, int sourceY0, int sourceX1, int sourceY1, int x0, int y0, int x1, int y1, uint mask, int filter);
}
