using System.Runtime.InteropServices;
using System.Text;

namespace Lexicosmos.Engine.Raylib.Input;

/// <summary>
/// Reads the window's key presses from the X server in the order they were made. raylib keeps typed
/// characters and pressed keys in two separate queues, so within one frame it cannot say whether a
/// Backspace came before or after a letter, and each queue holds only 16 entries a frame. A second
/// connection to the display asks for the key events of the app's own window (any number of clients may
/// listen to a window's keys; raylib's own delivery is untouched) and turns each press into a stroke:
/// the key with its modifiers, or, for a press that types, the characters it makes of it (a dead key
/// combines with the letter after it), which <see cref="OrderedTyping"/> replaces by raylib's own.
/// Where libX11 is missing or there is no X display it stays silent, and raylib's queues are all there is.
/// </summary>
sealed unsafe class X11KeyWatcher : IDisposable
{
    const int KeyPress = 2, MappingNotify = 34;
    const nint KeyPressMask = 1;
    const uint ShiftMask = 1, ControlMask = 4, Mod1Mask = 8;
    const int MaxStrokesPerFrame = 512;

    [StructLayout(LayoutKind.Sequential)]
    struct XKeyEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window, Root, Subwindow;
        public nuint Time;
        public int X, Y, XRoot, YRoot;
        public uint State;
        public uint Keycode;
        public int SameScreen;
    }

    readonly nint _x11, _xkb, _display;
    readonly nuint _pidAtom;
    readonly delegate* unmanaged<nint, int> _pending;
    readonly delegate* unmanaged<nint, byte*, int> _nextEvent;
    readonly delegate* unmanaged<XKeyEvent*, byte*, int, nuint*, void*, int> _lookupString;
    readonly delegate* unmanaged<void*, int> _refreshMapping;
    readonly delegate* unmanaged<nint, nuint, nint, int> _selectInput;
    readonly delegate* unmanaged<nint, int> _flush;
    readonly delegate* unmanaged<nint, nuint, nuint*, nuint*, nuint**, uint*, int> _queryTree;
    readonly delegate* unmanaged<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int> _getProperty;
    readonly delegate* unmanaged<void*, int> _free;
    readonly delegate* unmanaged<nint, nuint> _defaultRoot;
    readonly delegate* unmanaged<nint, int> _closeDisplay;
    readonly delegate* unmanaged<uint, uint> _keysymToUtf32;
    readonly int _pid = Environment.ProcessId;
    nuint _window;
    int _searchCountdown;
    string? _deadMark;

    X11KeyWatcher(nint x11, nint display)
    {
        _x11 = x11;
        _display = display;
        _pending = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _lookupString = (delegate* unmanaged<XKeyEvent*, byte*, int, nuint*, void*, int>)NativeLibrary.GetExport(x11, "XLookupString");
        _refreshMapping = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XRefreshKeyboardMapping");
        _selectInput = (delegate* unmanaged<nint, nuint, nint, int>)NativeLibrary.GetExport(x11, "XSelectInput");
        _flush = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
        _queryTree = (delegate* unmanaged<nint, nuint, nuint*, nuint*, nuint**, uint*, int>)NativeLibrary.GetExport(x11, "XQueryTree");
        _getProperty = (delegate* unmanaged<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)
            NativeLibrary.GetExport(x11, "XGetWindowProperty");
        _free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XFree");
        _defaultRoot = (delegate* unmanaged<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        _closeDisplay = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var internAtom = (delegate* unmanaged<nint, byte*, int, nuint>)NativeLibrary.GetExport(x11, "XInternAtom");
        fixed (byte* name = "_NET_WM_PID\0"u8) _pidAtom = internAtom(display, name, 0);
        // libxkbcommon knows the characters of every keysym; without it Latin-1 and Unicode keysyms still work.
        if (NativeLibrary.TryLoad("libxkbcommon.so.0", out _xkb) && NativeLibrary.TryGetExport(_xkb, "xkb_keysym_to_utf32", out var convert))
            _keysymToUtf32 = (delegate* unmanaged<uint, uint>)convert;
    }

    /// <summary>
    /// A watcher on the current X display, or null where there is none to be had, or where an input method
    /// (XMODIFIERS naming one, as ibus and fcitx set it) turns key presses into text that only the window's
    /// own connection receives: there raylib's queues serve, in their order.
    /// </summary>
    public static X11KeyWatcher? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (UsesInputMethod(Environment.GetEnvironmentVariable("XMODIFIERS"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11)) return null;
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            nint display = open(null);
            if (display == 0) throw new InvalidOperationException();
            return new X11KeyWatcher(x11, display);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or InvalidOperationException)
        {
            NativeLibrary.Free(x11);
            return null;
        }
    }

    /// <summary>Whether an XMODIFIERS value selects an input method ("@im=ibus"; "@im=none" or nothing do not).</summary>
    internal static bool UsesInputMethod(string? modifiers)
    {
        if (string.IsNullOrWhiteSpace(modifiers)) return false;
        int at = modifiers.IndexOf("@im=", StringComparison.Ordinal);
        if (at < 0) return false;
        string name = modifiers[(at + 4)..].Split('@')[0].Trim();
        return name.Length > 0 && !name.Equals("none", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>True once the app's window has been found and its keys come here.</summary>
    public bool Listening => _window != 0;

    /// <summary>
    /// Appends the strokes of the key presses since the last call, in order. Until the window is found
    /// (it is looked for again every few frames) nothing is appended and <see cref="Listening"/> is false.
    /// </summary>
    public void Drain(List<KeyStroke> into)
    {
        if (_window == 0)
        {
            if (--_searchCountdown > 0) return;
            _searchCountdown = 30;
            _window = FindWindow(_defaultRoot(_display), depth: 0);
            if (_window == 0) return;
            _selectInput(_display, _window, KeyPressMask);
            _flush(_display);
        }
        byte* ev = stackalloc byte[192];
        byte* text = stackalloc byte[32];
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, ev);
            int type = *(int*)ev;
            if (type == MappingNotify)
            {
                _refreshMapping(ev);
            }
            else if (type == KeyPress && into.Count < MaxStrokesPerFrame)
            {
                nuint keysym = 0;
                _lookupString((XKeyEvent*)ev, text, 32, &keysym, null);
                if (Stroke((uint)keysym, ((XKeyEvent*)ev)->State) is { } stroke) into.Add(stroke);
            }
        }
    }

    KeyStroke? Stroke(uint keysym, uint state)
    {
        var modifiers = ((state & ShiftMask) != 0 ? KeyModifiers.Shift : 0)
            | ((state & ControlMask) != 0 ? KeyModifiers.Control : 0)
            | ((state & Mod1Mask) != 0 ? KeyModifiers.Alt : 0);
        if (NamedKey(keysym) is { } key)
        {
            _deadMark = null;
            return KeyStroke.Pressed(key, modifiers);
        }
        if (IsModifier(keysym)) return null;
        if ((modifiers & (KeyModifiers.Control | KeyModifiers.Alt)) != 0)
            return ShortcutKey(keysym) is { } shortcut ? KeyStroke.Pressed(shortcut, modifiers) : null;
        if (DeadMark(keysym) is { } mark)
        {
            _deadMark = mark;
            return null;
        }
        // A press without a keysym here is a key remapped for a moment (xdotool types characters the
        // keyboard lacks so) and gone again: it types, but only raylib can say what.
        string? typed = keysym == 0 ? OrderedTyping.Unknown : Characters(keysym);
        if (typed is null) return null;
        if (_deadMark is { } pending)
        {
            _deadMark = null;
            typed = typed == " " ? pending : (typed + pending).Normalize(NormalizationForm.FormC);
        }
        return KeyStroke.Typed(typed, modifiers);
    }

    string? Characters(uint keysym)
    {
        uint code = keysym switch
        {
            >= 0x20 and <= 0x7e or >= 0xa0 and <= 0xff => keysym,
            >= 0x01000100 and <= 0x0110ffff => keysym - 0x01000000,
            >= 0xffb0 and <= 0xffb9 => '0' + (keysym - 0xffb0),
            _ => _keysymToUtf32 != null ? _keysymToUtf32(keysym) : 0,
        };
        if (code == 0 || code < 0x20 || code == 0x7f || !Rune.IsValid(code)) return null;
        return char.ConvertFromUtf32((int)code);
    }

    static Key? NamedKey(uint keysym) => keysym switch
    {
        0xff08 => Key.Backspace,
        0xff09 or 0xfe20 => Key.Tab, // ISO_Left_Tab is Shift+Tab
        0xff0d => Key.Enter,
        0xff8d => Key.KeypadEnter,
        0xff1b => Key.Escape,
        0xffff or 0xff9f => Key.Delete,
        0xff50 or 0xff95 => Key.Home,
        0xff57 or 0xff9c => Key.End,
        0xff51 or 0xff96 => Key.Left,
        0xff53 or 0xff98 => Key.Right,
        0xff52 or 0xff97 => Key.Up,
        0xff54 or 0xff99 => Key.Down,
        0xff55 or 0xff9a => Key.PageUp,
        0xff56 or 0xff9b => Key.PageDown,
        >= 0xffbe and <= 0xffc9 => Key.F1 + (int)(keysym - 0xffbe),
        _ => null,
    };

    // Shift, Control, Alt, Meta, Super, Hyper, Caps and Shift Lock, and the ISO level and group shifts.
    static bool IsModifier(uint keysym) => keysym is >= 0xffe1 and <= 0xffee or >= 0xfe01 and <= 0xfe0f or 0xff7e or 0xff7f;

    static Key? ShortcutKey(uint keysym) => keysym switch
    {
        >= 'a' and <= 'z' => Key.A + (int)(keysym - 'a'),
        >= 'A' and <= 'Z' => Key.A + (int)(keysym - 'A'),
        >= '0' and <= '9' => Key.Alpha0 + (int)(keysym - '0'),
        ' ' => Key.Space,
        '-' => Key.Minus,
        '=' => Key.Equals,
        _ => null,
    };

    // The dead accents as the combining marks they put on the next letter.
    static string? DeadMark(uint keysym) => keysym switch
    {
        0xfe50 => "\u0300",
        0xfe51 => "\u0301",
        0xfe52 => "\u0302",
        0xfe53 => "\u0303",
        0xfe54 => "\u0304",
        0xfe55 => "\u0306",
        0xfe56 => "\u0307",
        0xfe57 => "\u0308",
        0xfe58 => "\u030a",
        0xfe59 => "\u030b",
        0xfe5a => "\u030c",
        0xfe5b => "\u0327",
        0xfe5c => "\u0328",
        _ => null,
    };

    // The app's window: the one whose _NET_WM_PID is this process (under a window manager it sits inside the manager's frame).
    nuint FindWindow(nuint window, int depth)
    {
        if (depth > 0 && OwnedByUs(window)) return window;
        if (depth >= 3) return 0;
        nuint root, parent;
        nuint* children = null;
        uint count = 0;
        if (_queryTree(_display, window, &root, &parent, &children, &count) == 0) return 0;
        try
        {
            for (uint i = 0; i < count; i++)
                if (FindWindow(children[i], depth + 1) is var found && found != 0) return found;
            return 0;
        }
        finally
        {
            if (children != null) _free(children);
        }
    }

    bool OwnedByUs(nuint window)
    {
        nuint actualType, items, after;
        int format;
        byte* data = null;
        const nuint Cardinal = 6;
        if (_getProperty(_display, window, _pidAtom, 0, 1, 0, Cardinal, &actualType, &format, &items, &after, &data) != 0) return false;
        try { return data != null && format == 32 && items >= 1 && (long)*(nuint*)data == _pid; }
        finally
        {
            if (data != null) _free(data);
        }
    }

    public void Dispose()
    {
        if (_display != 0) _closeDisplay(_display);
        if (_xkb != 0) NativeLibrary.Free(_xkb);
        NativeLibrary.Free(_x11);
    }
}
