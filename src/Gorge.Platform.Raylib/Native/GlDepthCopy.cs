using System.Runtime.InteropServices;

namespace Gorge.Platform.Raylib.Native;

/// <summary>Copies a square of depth texels from one framebuffer to another (rlgl's blit only goes to the window).</summary>
internal static partial class GlDepthCopy
{
    private const string Gl = "libGL.so.1";
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int DepthBufferBit = 0x100, Nearest = 0x2600;

    /// <summary>
    /// Copies the <paramref name="size"/> x <paramref name="size"/> texels at (<paramref name="x"/>, <paramref name="y"/>)
    /// of <paramref name="from"/> to the corner of <paramref name="to"/>, which stays bound for drawing.
    /// </summary>
    public static void Copy(uint from, int x, int y, int size, uint to)
    {
        glBindFramebuffer(ReadFramebuffer, from);
        glBindFramebuffer(DrawFramebuffer, to);
        glBlitFramebuffer(x, y, x + size, y + size, 0, 0, size, size, DepthBufferBit, Nearest);
        glBindFramebuffer(ReadFramebuffer, to);
    }

    [LibraryImport(Gl)]
    private static partial void glBindFramebuffer(int target, uint framebuffer);

    [LibraryImport(Gl)]
    private static partial void glBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask, int filter);
}
