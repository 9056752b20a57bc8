using System.Runtime.InteropServices;

namespace Lexicosmos.Engine.Raylib.Input;

/// <summary>
/// Sees mouse clicks that begin and end between two frames. raylib keeps only the button state at the
/// end of each poll, so a press and release that arrive together (a quick tap on a touchpad, or
/// xdotool) leave no trace there. On X11 a second connection to the display asks for XInput2's raw
/// button events, which queue every press and release; each frame drains them. Where libX11 or libXi
/// are missing, or there is no X display, it stays silent and raylib's own state is all there is.
/// </summary>
internal sealed unsafe class X11ClickWatcher : IDisposable
{
    const int GenericEvent = 35;
    const int XiRawButtonPress = 15;
    const int XiRawButtonRelease = 16;
    const int XiAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEventHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    readonly nint _x11, _xi, _display;
    readonly int _opcode;
    readonly delegate* unmanaged<nint, int> _pending;
    readonly delegate* unmanaged<nint, byte*, int> _nextEvent;
    readonly delegate* unmanaged<nint, XGenericEventCookie*, int> _getEventData;
    readonly delegate* unmanaged<nint, XGenericEventCookie*, void> _freeEventData;
    readonly delegate* unmanaged<nint, int> _closeDisplay;
    readonly bool[] _pressedOpen = new bool[5];

    X11ClickWatcher(nint x11, nint xi, nint display, int opcode)
    {
        _x11 = x11;
        _xi = xi;
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged<nint, XGenericEventCookie*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged<nint, XGenericEventCookie*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _closeDisplay = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>A watcher on the current X display, or null where there is none to be had.</summary>
    public static X11ClickWatcher? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out nint xi))
        {
            NativeLibrary.Free(x11);
            return null;
        }
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var root = (delegate* unmanaged<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var queryExtension = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var flush = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
            var queryVersion = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var select = (delegate* unmanaged<nint, nuint, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

            nint display = open(null);
            if (display == 0) throw new InvalidOperationException();
            int opcode, ev, err;
            byte[] name = "XInputExtension\0"u8.ToArray();
            fixed (byte* n = name)
            {
                if (queryExtension(display, n, &opcode, &ev, &err) == 0) { close(display); throw new InvalidOperationException(); }
            }
            int major = 2, minor = 2;
            if (queryVersion(display, &major, &minor) != 0 || major < 2) { close(display); throw new InvalidOperationException(); }
            byte* mask = stackalloc byte[4];
            for (int i = 0; i < 4; i++) mask[i] = 0;
            mask[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            mask[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
            var m = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLen = 4, Mask = mask };
            select(display, root(display), &m, 1);
            flush(display);
            return new X11ClickWatcher(x11, xi, display, opcode);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or InvalidOperationException)
        {
            NativeLibrary.Free(xi);
            NativeLibrary.Free(x11);
            return null;
        }
    }

    /// <summary>
    /// Reads the queued button events; for each of left, right, middle, back and forward, true when a press and its
    /// release both came in since the last call (a complete click).
    /// </summary>
    public void Drain(Span<bool> clicked)
    {
        clicked.Clear();
        byte* ev = stackalloc byte[192];
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (_getEventData(_display, cookie) == 0) continue;
            if (cookie->EvType is XiRawButtonPress or XiRawButtonRelease)
            {
                var raw = (XIRawEventHead*)cookie->Data;
                int index = raw->Detail switch { 1 => 0, 3 => 1, 2 => 2, 8 => 3, 9 => 4, _ => -1 };
                if (index >= 0 && index < _pressedOpen.Length)
                {
                    if (cookie->EvType == XiRawButtonPress) _pressedOpen[index] = true;
                    else if (_pressedOpen[index])
                    {
                        _pressedOpen[index] = false;
                        if (index < clicked.Length) clicked[index] = true;
                    }
                }
            }
            _freeEventData(_display, cookie);
        }
    }

    public void Dispose()
    {
        if (_display != 0) _closeDisplay(_display);
        NativeLibrary.Free(_xi);
        NativeLibrary.Free(_x11);
    }
}
