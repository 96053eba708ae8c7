using System.Runtime.InteropServices;

namespace AvenueRunner.Platform.Raylib.Native;

/// <summary>The few Xlib and XInput2 calls the backend needs: is a display reachable (raylib crashes
/// without one), raw mouse-button events (raylib's per-frame button state misses a quick click), and the
/// error handlers that turn a destroyed window or a lost display into a clean stop.</summary>
internal static unsafe partial class X11
{
    private const string Lib = "libX11.so.6";
    private const string LibXi = "libXi.so.6";

    internal const int GenericEvent = 35;
    internal const int XI_RawButtonPress = 15;
    internal const int XI_RawButtonRelease = 16;
    internal const int XIAllDevices = 0;

    /// <summary>Protocol error numbers (X.h) that mean the window or its drawable no longer exists.</summary>
    internal const byte BadWindow = 3;
    internal const byte BadDrawable = 9;

    [LibraryImport(Lib)]
    internal static partial nint XOpenDisplay(nint name);

    /// <summary>Installs a protocol error handler for every connection of the process; returns the previous one.</summary>
    [LibraryImport(Lib)]
    internal static partial nint XSetErrorHandler(nint handler);

    /// <summary>Installs the handler Xlib calls when a connection breaks; it must not return (Xlib exits if it does).</summary>
    [LibraryImport(Lib)]
    internal static partial nint XSetIOErrorHandler(nint handler);

    [LibraryImport(Lib)]
    internal static partial int XCloseDisplay(nint display);

    [LibraryImport(Lib)]
    internal static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(Lib)]
    internal static partial int XPending(nint display);

    [LibraryImport(Lib)]
    internal static partial int XNextEvent(nint display, XEvent* ev);

    [LibraryImport(Lib)]
    internal static partial int XFlush(nint display);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(Lib)]
    internal static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(Lib)]
    internal static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(LibXi)]
    internal static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(LibXi)]
    internal static partial int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    internal struct XErrorEvent
    {
        public int type;
        public nint display;
        public nuint resourceid;
        public nuint serial;
        public byte error_code;
        public byte request_code;
        public byte minor_code;
    }

    [StructLayout(LayoutKind.Sequential, Size = 192)]
    internal struct XEvent
    {
        public int type;
    }

    [StructLayout(LayoutKind.Sequential)]
    internal struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    internal struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    /// <summary>The head of XIRawEvent, up to the button number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct XIRawEventHead
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }
}
