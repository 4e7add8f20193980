using System.Runtime.InteropServices;

namespace Gorge.Platform.Raylib.Native;

/// <summary>The core X11 client calls the engine and its window tests share (the GLX probe, the raw buttons).</summary>
internal static unsafe partial class Xlib
{
    private const string Library = "libX11.so.6";

    [LibraryImport(Library)]
    public static partial nint XOpenDisplay(byte* name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    public static partial int XFlush(nint display);

    [LibraryImport(Library)]
    public static partial int XDefaultScreen(nint display);

    [LibraryImport(Library)]
    public static partial int XFree(void* data);

    [LibraryImport(Library)]
    public static partial int XSync(nint display, int discard);

    [LibraryImport(Library)]
    public static partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
}
