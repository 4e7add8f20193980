using System.Runtime.InteropServices;

namespace Gorge.Platform.Raylib.Native;

/// <summary>The few core X11 client calls the engine and its window tests share.</summary>
internal static unsafe partial class Xlib
{
    private const string Library = "libX11.so.6";

    [LibraryImport(Library)]
    public static partial nint XOpenDisplay(byte* name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    public static partial int XFlush(nint display);
}
