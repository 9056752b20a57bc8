using System.Numerics;

namespace Lexicosmos.Engine;

/// <summary>The input of the current frame as behaviours read it.</summary>
public sealed class InputState
{
    /// <summary>Sensitivity of the "Mouse X" and "Mouse Y" axes: axis units per pixel the pointer moved this frame (0.1, so ten pixels make one unit).</summary>
    public const float MouseAxisPerPixel = 0.1f;

    /// <summary>Mouse button indexes beyond left (0), right (1) and middle (2).</summary>
    public const int BackButton = 3, ForwardButton = 4;
    const int ButtonCount = 5;

    readonly bool[] _held = new bool[ButtonCount];
    readonly bool[] _down = new bool[ButtonCount];
    readonly bool[] _up = new bool[ButtonCount];
    readonly List<Touch> _touches = new();
    readonly DesktopTouchEmulator _emulator = new();
    IReadOnlySet<Key> _keysDown = new HashSet<Key>();
    IReadOnlySet<Key> _keysHeld = new HashSet<Key>();
    IReadOnlySet<Key> _shortcutDown = new HashSet<Key>();
    IReadOnlySet<Key> _shortcutHeld = new HashSet<Key>();
    Vector2 _mouseDelta;
    bool _hadFrame;
    static readonly IReadOnlySet<Key> NoKeys = new HashSet<Key>();

    public Vector2 MousePosition { get; private set; }
    public float MouseScroll { get; private set; }
    public string TypedText { get; private set; } = "";
    /// <summary>True while the pointer is over a UI widget or a press that began on one is held.</summary>
    public bool PointerOnUi { get; private set; }

    /// <summary>How far a right-drag's two emulated fingers travel per pixel of the pointer (see <see cref="DesktopTouchEmulator.PanGain"/>).</summary>
    public float TwoFingerPanGain
    {
        get => _emulator.PanGain;
        set => _emulator.PanGain = value;
    }

    /// <summary>Where the Shift + right-drag twist turns about, in pixels from the bottom left (see <see cref="DesktopTouchEmulator.TwistPivot"/>).</summary>
    public Vector2? TwistPivot
    {
        get => _emulator.TwistPivot;
        set => _emulator.TwistPivot = value;
    }

    /// <summary>True while this frame's two touches are the mouse wheel's emulated pinch.</summary>
    public bool WheelPinch { get; private set; }

    public int TouchCount => _touches.Count;
    public IReadOnlyList<Touch> Touches => _touches;
    public Touch GetTouch(int index) => _touches[index];

    public bool GetMouseButton(int button) => button is >= 0 and < ButtonCount && _held[button];
    public bool GetMouseButtonDown(int button) => button is >= 0 and < ButtonCount && _down[button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and < ButtonCount && _up[button];

    public bool GetKeyDown(Key key) => _keysDown.Contains(key);
    public bool GetKey(Key key) => _keysHeld.Contains(key);

    /// <summary>True while a text field has the keyboard: plain keys are then the field's.</summary>
    public bool KeyboardCaptured { get; private set; }

    /// <summary>
    /// A key went down this frame, whether or not a text field has the keyboard. For app-wide shortcuts
    /// that a field does not use (Alt+arrows, Ctrl+S, F1) and for lists that serve the focused field.
    /// </summary>
    public bool GetShortcutDown(Key key) => _shortcutDown.Contains(key);

    /// <summary>A key is held, whether or not a text field has the keyboard.</summary>
    public bool GetShortcutHeld(Key key) => _shortcutHeld.Contains(key);

    public bool AltHeld => GetShortcutHeld(Key.LeftAlt) || GetShortcutHeld(Key.RightAlt);
    public bool ControlHeld => GetShortcutHeld(Key.LeftControl) || GetShortcutHeld(Key.RightControl);

    /// <summary>
    /// A key that works alone while no field has the keyboard, and with Ctrl whatever has it (U, Home,
    /// Space and the like, which a field would otherwise take as typing).
    /// </summary>
    public bool GetKeyOrControlShortcutDown(Key key) => GetKeyDown(key) || (ControlHeld && GetShortcutDown(key));

    /// <summary>Named axes: "Mouse X" and "Mouse Y", the mouse movement this frame.</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => _mouseDelta.X * MouseAxisPerPixel,
        "Mouse Y" => _mouseDelta.Y * MouseAxisPerPixel,
        "Mouse ScrollWheel" => MouseScroll,
        _ => 0f,
    };

    internal void Update(RawInput raw, bool pointerOnUi, bool keyboardCaptured = false)
    {
        // The first frame has no earlier position: a jump from (0, 0) would spin mouse-look cameras.
        _mouseDelta = _hadFrame ? raw.MousePosition - MousePosition : Vector2.Zero;
        _hadFrame = true;
        MousePosition = raw.MousePosition;
        Span<bool> now = [raw.LeftButton, raw.RightButton, raw.MiddleButton, raw.BackButton, raw.ForwardButton];
        for (int i = 0; i < ButtonCount; i++)
        {
            _down[i] = now[i] && !_held[i];
            _up[i] = !now[i] && _held[i];
            _held[i] = now[i];
        }
        MouseScroll = raw.Wheel;
        TypedText = keyboardCaptured ? "" : raw.Text;
        _keysDown = keyboardCaptured ? NoKeys : raw.KeysDown;
        _keysHeld = keyboardCaptured ? NoKeys : raw.KeysHeld;
        _shortcutDown = raw.KeysDown;
        _shortcutHeld = raw.KeysHeld;
        KeyboardCaptured = keyboardCaptured;
        PointerOnUi = pointerOnUi;
        _touches.Clear();
        if (raw.Touches != null)
        {
            for (int i = 0; i < raw.Touches.Count; i++) _touches.Add(raw.Touches[i]);
            WheelPinch = false;
        }
        else
        {
            _emulator.Update(raw, pointerOnUi, _touches);
            WheelPinch = _emulator.Pinching;
        }
    }
}
