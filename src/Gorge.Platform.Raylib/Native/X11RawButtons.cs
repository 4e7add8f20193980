using System.Runtime.InteropServices;

namespace Gorge.Platform.Raylib.Native;

/// <summary>
/// Counts the mouse's left-button presses and releases as the X server delivers them, on a connection of
/// its own. The window toolkit reports the button only as a level sampled once a frame, so a click whose
/// press and release both fall between two frames (a quick click, a touchpad tap) leaves no trace there;
/// the X server's raw button events keep every one. Raw events carry no window, so the caller decides
/// which of them were meant for the game. Linux/X11 only: <see cref="TryOpen"/> gives null elsewhere.
/// </summary>
internal sealed unsafe partial class X11RawButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;

    // Byte offsets on 64-bit Linux: in XGenericEventCookie, extension, evtype and data; in XIRawEvent, detail.
    private const int CookieExtension = 32;
    private const int CookieEvtype = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly int opcode;
    private nint display;

    private X11RawButtons(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A listener on the default display, or null where there is no X server with XInput 2.2.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            return Open();
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Left-button presses plus releases delivered since the last call, anywhere on the display.</summary>
    public int TakeToggles()
    {
        if (display == 0) return 0;
        int toggles = 0;
        byte* xevent = stackalloc byte[192];
        while (XPending(display) > 0)
        {
            XNextEvent(display, xevent);
            if (*(int*)xevent != GenericEvent || *(int*)(xevent + CookieExtension) != opcode) continue;
            if (XGetEventData(display, xevent) == 0) continue;
            int kind = *(int*)(xevent + CookieEvtype);
            byte* raw = *(byte**)(xevent + CookieData);
            if ((kind == XIRawButtonPress || kind == XIRawButtonRelease) && raw != null && *(int*)(raw + RawDetail) == LeftButton)
                toggles++;
            XFreeEventData(display, xevent);
        }

        return toggles;
    }

    public void Dispose()
    {
        if (display == 0) return;
        Xlib.XCloseDisplay(display);
        display = 0;
    }

    private static X11RawButtons? Open()
    {
        nint display = Xlib.XOpenDisplay(null);
        if (display == 0) return null;
        int opcode, firstEvent, firstError;
        int major = 2, minor = 2;
        fixed (byte* name = "XInputExtension\0"u8)
        {
            if (XQueryExtension(display, name, &opcode, &firstEvent, &firstError) == 0 || XIQueryVersion(display, &major, &minor) != 0)
            {
                Xlib.XCloseDisplay(display);
                return null;
            }
        }

        // Raw events go to the root window whatever window has the pointer or a grab.
        byte* bits = stackalloc byte[4];
        bits[0] = bits[1] = bits[2] = bits[3] = 0;
        bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
        var mask = new EventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0)
        {
            Xlib.XCloseDisplay(display);
            return null;
        }

        Xlib.XFlush(display);
        return new X11RawButtons(display, opcode);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XQueryExtension(nint display, byte* name, int* opcode, int* firstEvent, int* firstError);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, byte* xevent);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, byte* cookie);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, int* major, int* minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
