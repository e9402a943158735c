using System.Runtime.InteropServices;

namespace SkerryDash.Desktop;

/// <summary>
/// The X server's raw left-button presses and releases (XInput 2), on a connection of its own. raylib keeps
/// a button's state once a frame, so a click whose press and release arrive together (a touchpad's tap)
/// never shows there; the raw events still count it. X11 only; elsewhere, or without libXi, there is none.
/// </summary>
internal sealed unsafe class RawClicks : IDisposable
{
    IntPtr _display;
    readonly int _opcode;
    int _presses, _releases;

    RawClicks(IntPtr display, int opcode) { _display = display; _opcode = opcode; }

    public static RawClicks? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(null);
            if (d == IntPtr.Zero) return null;
            int opcode, ev, err, major = 2, minor = 0;
            if (!XQueryExtension(d, "XInputExtension", &opcode, &ev, &err) || XIQueryVersion(d, &major, &minor) != 0)
            {
                XCloseDisplay(d);
                return null;
            }
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var mask = new EventMask { DeviceId = AllDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new RawClicks(d, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads what arrived; true when a whole click (a press and its release) is waiting.</summary>
    public bool Poll()
    {
        if (_display == IntPtr.Zero) return false;
        byte* ev = stackalloc byte[192]; // an XEvent
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (Cookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || !XGetEventData(_display, cookie)) continue;
            int detail = *(int*)((byte*)cookie->Data + 56); // XIRawEvent.detail: the button
            if (detail == 1)
            {
                if (cookie->EvType == RawButtonPress) _presses++;
                else if (cookie->EvType == RawButtonRelease) _releases++;
            }
            XFreeEventData(_display, cookie);
        }
        return _presses > 0 && _releases > 0;
    }

    /// <summary>Forgets what was read (raylib saw the click itself, or it was taken).</summary>
    public void Clear() { _presses = 0; _releases = 0; }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllDevices = 0;

    [StructLayout(LayoutKind.Sequential)]
    struct EventMask { public int DeviceId; public int MaskLength; public byte* Mask; }

    [StructLayout(LayoutKind.Sequential)]
    struct Cookie { public int Type; public nuint Serial; public int SendEvent; public IntPtr Display; public int Extension; public int EvType; public uint CookieId; public void* Data; }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr d);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr d);
    [DllImport("libX11.so.6")] static extern int XPending(IntPtr d);
    [DllImport("libX11.so.6")] static extern int XNextEvent(IntPtr d, byte* ev);
    [DllImport("libX11.so.6")] static extern nuint XDefaultRootWindow(IntPtr d);
    [DllImport("libX11.so.6")] static extern bool XQueryExtension(IntPtr d, string name, int* opcode, int* ev, int* err);
    [DllImport("libX11.so.6")] static extern bool XGetEventData(IntPtr d, Cookie* cookie);
    [DllImport("libX11.so.6")] static extern void XFreeEventData(IntPtr d, Cookie* cookie);
    [DllImport("libXi.so.6")] static extern int XIQueryVersion(IntPtr d, int* major, int* minor);
    [DllImport("libXi.so.6")] static extern int XISelectEvents(IntPtr d, nuint window, EventMask* masks, int count);
}
