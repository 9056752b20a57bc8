using System.Runtime.InteropServices;

namespace Lexicosmos.Engine.Raylib.Input;

/// <summary>
/// Cuts the frame loop's rest short when a key or a mouse button goes down. While the window is still it
/// draws a few frames a second; raylib sees input only when it polls, once a frame, and keeps at most 16
/// key presses between two polls. A second connection to the X display asks for XInput2's raw key and
/// button presses, which arrive whatever window they go to; the loop looks at it between short naps and
/// draws the next frame at once when one came, so typing after a pause is neither late nor lost. Where
/// libX11 or libXi are missing, or there is no X display, there is no waker and the rest runs its course.
/// </summary>
internal sealed unsafe class X11InputWaker : IDisposable
{
    const int XiRawKeyPress = 13;
    const int XiRawButtonPress = 15;
    const int XiAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    readonly nint _x11, _xi, _display;
    readonly delegate* unmanaged<nint, int> _pending;
    readonly delegate* unmanaged<nint, byte*, int> _nextEvent;
    readonly delegate* unmanaged<nint, int> _closeDisplay;

    X11InputWaker(nint x11, nint xi, nint display)
    {
        _x11 = x11;
        _xi = xi;
        _display = display;
        _pending = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _closeDisplay = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>A waker on the current X display, or null where there is none to be had.</summary>
    public static X11InputWaker? TryOpen()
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
            mask[XiRawKeyPress >> 3] |= (byte)(1 << (XiRawKeyPress & 7));
            mask[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            var m = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLen = 4, Mask = mask };
            select(display, root(display), &m, 1);
            flush(display);
            return new X11InputWaker(x11, xi, display);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or InvalidOperationException)
        {
            NativeLibrary.Free(xi);
            NativeLibrary.Free(x11);
            return null;
        }
    }

    /// <summary>Whether a key or button went down since the last call; the events are read and dropped.</summary>
    public bool Drain()
    {
        bool any = false;
        byte* ev = stackalloc byte[192];
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, ev);
            any = true;
        }
        return any;
    }

    public void Dispose()
    {
        if (_display != 0) _closeDisplay(_display);
        NativeLibrary.Free(_xi);
        NativeLibrary.Free(_x11);
    }
}
