using AvenueRunner.Platform.Raylib.Native;

namespace AvenueRunner.Platform.Raylib.Input;

/// <summary>
/// Watches the left mouse button's raw press and release events on its own X connection, so that a
/// click pressed and released between two frames is not lost (raylib only keeps the button's state).
/// Silently absent where XInput2 is not available (the click then has to span a frame).
/// </summary>
internal sealed unsafe class RaylibClickWatcher : IDisposable
{
    private nint _display;
    private readonly int _opcode;
    private bool _pressPending;

    private RaylibClickWatcher(nint display, int opcode) { _display = display; _opcode = opcode; }

    public static RaylibClickWatcher? TryOpen()
    {
        try
        {
            nint d = X11.XOpenDisplay(0);
            if (d == 0) return null;
            int major = 2, minor = 2;
            if (X11.XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0 || X11.XIQueryVersion(d, ref major, ref minor) != 0)
            {
                X11.XCloseDisplay(d);
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[X11.XI_RawButtonPress >> 3] |= (byte)(1 << (X11.XI_RawButtonPress & 7));
            bits[X11.XI_RawButtonRelease >> 3] |= (byte)(1 << (X11.XI_RawButtonRelease & 7));
            var mask = new X11.XIEventMask { deviceid = X11.XIAllDevices, mask_len = 4, mask = bits };
            X11.XISelectEvents(d, X11.XDefaultRootWindow(d), &mask, 1);
            X11.XFlush(d);
            return new RaylibClickWatcher(d, opcode);
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    /// <summary>Reads the events that arrived since the last call; returns how many left-button
    /// press-then-release sequences completed.</summary>
    public int Drain()
    {
        if (_display == 0) return 0;
        int clicks = 0;
        X11.XEvent ev;
        while (X11.XPending(_display) > 0)
        {
            X11.XNextEvent(_display, &ev);
            var cookie = (X11.XGenericEventCookie*)&ev;
            if (cookie->type != X11.GenericEvent || cookie->extension != _opcode) continue;
            if (X11.XGetEventData(_display, cookie) == 0) continue;
            var raw = (X11.XIRawEventHead*)cookie->data;
            if (raw->detail == 1)
            {
                // Master and slave devices both report; a sequence needs a press and then a release.
                if (cookie->evtype == X11.XI_RawButtonPress) _pressPending = true;
                else if (cookie->evtype == X11.XI_RawButtonRelease && _pressPending) { _pressPending = false; clicks++; }
            }
            X11.XFreeEventData(_display, cookie);
        }
        return clicks;
    }

    public void Dispose()
    {
        if (_display == 0) return;
        X11.XCloseDisplay(_display);
        _display = 0;
    }
}
