using System.Runtime.InteropServices;

namespace Lexicosmos.Engine.Raylib.Input;

/// <summary>
/// A second connection to the X display that asks for some of XInput2's raw events (key and button
/// presses and releases of every master device). These queue on the connection whatever window they go
/// to and however many come between two frames, where raylib keeps only the state at its last poll. The
/// click watcher and the frame loop's waker each read one. Where libX11 or libXi are missing, the
/// extension is absent or there is no X display, <see cref="TryOpen"/> gives null.
/// </summary>
sealed unsafe class X11RawEvents : IDisposable
{
    public const int RawKeyPress = 13;
    public const int RawButtonPress = 15;
    public const int RawButtonRelease = 16;
    const int GenericEvent = 35;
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

    /// <summary>One raw event: its XInput2 type (<see cref="RawKeyPress"/>, …) and detail (key code or button number).</summary>
    public readonly record struct RawEvent(int Type, int Detail);

    readonly nint _x11, _xi, _display;
    readonly int _opcode;
    readonly delegate* unmanaged<nint, int> _pending;
    readonly delegate* unmanaged<nint, byte*, int> _nextEvent;
    readonly delegate* unmanaged<nint, XGenericEventCookie*, int> _getEventData;
    readonly delegate* unmanaged<nint, XGenericEventCookie*, void> _freeEventData;
    readonly delegate* unmanaged<nint, int> _closeDisplay;

    X11RawEvents(nint x11, nint xi, nint display, int opcode)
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

    /// <summary>A connection to the current X display that receives the raw event types named, or null where there is none to be had.</summary>
    public static X11RawEvents? TryOpen(params ReadOnlySpan<int> rawTypes)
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
            fixed (byte* n = "XInputExtension\0"u8)
            {
                if (queryExtension(display, n, &opcode, &ev, &err) == 0) { close(display); throw new InvalidOperationException(); }
            }
            int major = 2, minor = 2;
            if (queryVersion(display, &major, &minor) != 0 || major < 2) { close(display); throw new InvalidOperationException(); }
            byte* mask = stackalloc byte[4];
            for (int i = 0; i < 4; i++) mask[i] = 0;
            foreach (int type in rawTypes) mask[type >> 3] |= (byte)(1 << (type & 7));
            var m = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLen = 4, Mask = mask };
            select(display, root(display), &m, 1);
            flush(display);
            return new X11RawEvents(x11, xi, display, opcode);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or InvalidOperationException)
        {
            NativeLibrary.Free(xi);
            NativeLibrary.Free(x11);
            return null;
        }
    }

    /// <summary>
    /// Reads every queued event; hands each raw one to <paramref name="seen"/> (with <paramref name="state"/>, so
    /// a caller needs no closure) and returns how many events of any kind there were.
    /// </summary>
    public int Drain<TState>(ref TState state, RawEventHandler<TState> seen)
    {
        int count = 0;
        byte* ev = stackalloc byte[192];
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, ev);
            count++;
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (_getEventData(_display, cookie) == 0) continue;
            var raw = (XIRawEventHead*)cookie->Data;
            seen(ref state, new RawEvent(cookie->EvType, raw->Detail));
            _freeEventData(_display, cookie);
        }
        return count;
    }

    public void Dispose()
    {
        if (_display != 0) _closeDisplay(_display);
        NativeLibrary.Free(_xi);
        NativeLibrary.Free(_x11);
    }
}

/// <summary>What <see cref="X11RawEvents.Drain"/> calls for each raw event.</summary>
delegate void RawEventHandler<TState>(ref TState state, X11RawEvents.RawEvent e);
