using System.Numerics;

namespace Lexicosmos.Engine;

/// <summary>
/// Turns the mouse into touches, so that touch-screen navigation works unchanged on the desktop:
/// <list type="bullet">
/// <item>left button held: one finger (touch 0) under the pointer;</item>
/// <item>mouse wheel: a pinch of two fingers centred on the pointer (away from you spreads them: zoom in);</item>
/// <item>right-drag: two fingers side by side that move with the pointer, <see cref="PanGain"/> times as far (two-finger pan);</item>
/// <item>Shift + right-drag: two fingers twisting about <see cref="TwistPivot"/> (roll), like a knob: the
/// finger vector turns as the pointer turns about the pivot since the press, eased and at most
/// <see cref="MaxTwistDegreesPerFrame"/> a frame.</item>
/// </list>
/// A press that begins on a UI widget makes no touch. The frame a gesture ends reports its touches as ended.
/// </summary>
public sealed class DesktopTouchEmulator
{
    public const float PinchStartDistance = 240f;
    public const float PinchStepPerNotch = 1.15f;
    public const int PinchIdleFramesToEnd = 8;
    public const float TwoFingerSpacing = 160f;
    /// <summary>Most the twist's fingers turn in one frame, in degrees: a fling of the pointer turns the view in a few frames, not at once.</summary>
    public const float MaxTwistDegreesPerFrame = 8f;
    /// <summary>Share of the way to the pointer's angle the fingers turn each frame: the turn eases in and out.</summary>
    public const float TwistEasing = 0.5f;
    /// <summary>Pixels about the pivot where the pointer's angle is too unsteady to follow: the turn holds there.</summary>
    public const float TwistDeadRadius = 24f;

    /// <summary>
    /// Where the Shift + right-drag twist turns about, in pixels from the bottom left (the app keeps it on
    /// the galaxy's centre on screen, so the galaxy turns in place); read when a twist begins. Null: the
    /// press point.
    /// </summary>
    public Vector2? TwistPivot { get; set; }

    /// <summary>
    /// Pixels the two fingers of a right-drag travel per pixel of the pointer. A touch screen's two-finger
    /// pan moves the view far less per pixel than its one-finger pan; the app sets this so that a
    /// right-drag moves the view as far as a left-drag of the same length.
    /// </summary>
    public float PanGain = 1f;

    enum Gesture { None, OneFinger, Pinch, Pan, Twist }

    /// <summary>True while the touches made are the wheel's pinch (not on the frame it ends).</summary>
    public bool Pinching => _gesture == Gesture.Pinch;

    Gesture _gesture;
    Vector2 _p0, _p1;
    bool _leftBlocked, _rightBlocked;
    float _pinchDistance, _pinchTarget;
    Vector2 _center;
    int _idle;
    // The fingers' turn since the press, and the pointer's: both in radians, unwound past a half turn.
    float _twistAngle, _twistTarget;
    float? _pointerAngle;
    Vector2 _panStart;

    public IReadOnlyList<Touch> Update(RawInput raw, bool pointerOnUi)
    {
        var touches = new List<Touch>(2);
        Update(raw, pointerOnUi, touches);
        return touches;
    }

    /// <summary>Adds this frame's touches to a list the caller keeps (no list per frame).</summary>
    internal void Update(RawInput raw, bool pointerOnUi, List<Touch> touches)
    {
        Vector2 mouse = raw.MousePosition;

        // A press that starts on a widget belongs to the UI until it is released.
        if (!raw.LeftButton) _leftBlocked = false;
        else if (_gesture != Gesture.OneFinger && pointerOnUi) _leftBlocked = true;
        if (!raw.RightButton) _rightBlocked = false;
        else if (_gesture is not (Gesture.Pan or Gesture.Twist) && pointerOnUi) _rightBlocked = true;

        switch (_gesture)
        {
            case Gesture.None:
                if (raw.LeftButton && !_leftBlocked) BeginOne(mouse, touches);
                else if (raw.RightButton && !_rightBlocked) BeginTwoFinger(raw, mouse, touches);
                else if (raw.Wheel != 0 && !pointerOnUi) BeginPinch(raw.Wheel, mouse, touches);
                break;
            case Gesture.OneFinger:
                if (raw.LeftButton) Move(touches, mouse, _p1);
                else End(touches);
                break;
            case Gesture.Pan:
                if (!raw.RightButton) { End(touches); break; }
                var mid = _panStart + (mouse - _panStart) * PanGain;
                Move(touches, mid + new Vector2(-TwoFingerSpacing / 2, 0), mid + new Vector2(TwoFingerSpacing / 2, 0));
                break;
            case Gesture.Twist:
                if (!raw.RightButton) { End(touches); break; }
                Twist(mouse);
                var arm = new Vector2(MathF.Cos(_twistAngle), MathF.Sin(_twistAngle)) * (TwoFingerSpacing / 2);
                Move(touches, _center - arm, _center + arm);
                break;
            case Gesture.Pinch:
                if (raw.LeftButton || raw.RightButton) { End(touches); break; }
                if (raw.Wheel != 0)
                {
                    _pinchTarget = Math.Clamp(_pinchTarget * MathF.Pow(PinchStepPerNotch, raw.Wheel), 20f, 4000f);
                    _idle = 0;
                }
                else
                {
                    _idle++;
                }
                if (_idle >= PinchIdleFramesToEnd) { End(touches); break; }
                _pinchDistance = _pinchTarget;
                var half = new Vector2(_pinchDistance / 2, 0);
                Move(touches, _center - half, _center + half);
                break;
        }
    }

    void BeginOne(Vector2 mouse, List<Touch> touches)
    {
        _gesture = Gesture.OneFinger;
        _p0 = mouse;
        touches.Add(new Touch(0, _p0, Vector2.Zero, TouchPhase.Began));
    }

    void BeginTwoFinger(RawInput raw, Vector2 mouse, List<Touch> touches)
    {
        if (raw.Shift)
        {
            _gesture = Gesture.Twist;
            _center = TwistPivot ?? mouse;
            _twistAngle = _twistTarget = 0;
            _pointerAngle = PointerAngle(mouse);
            _p0 = _center - new Vector2(TwoFingerSpacing / 2, 0);
            _p1 = _center + new Vector2(TwoFingerSpacing / 2, 0);
        }
        else
        {
            _gesture = Gesture.Pan;
            _panStart = mouse;
            _p0 = mouse - new Vector2(TwoFingerSpacing / 2, 0);
            _p1 = mouse + new Vector2(TwoFingerSpacing / 2, 0);
        }
        AddBoth(touches, TouchPhase.Began, Vector2.Zero, Vector2.Zero);
    }

    /// <summary>The pointer's angle about the pivot, or null inside the dead radius.</summary>
    float? PointerAngle(Vector2 mouse)
    {
        var d = mouse - _center;
        return d.Length() < TwistDeadRadius ? null : MathF.Atan2(d.Y, d.X);
    }

    /// <summary>Follows the pointer's turn about the pivot, as a knob turns with the hand, eased and bounded per frame.</summary>
    void Twist(Vector2 mouse)
    {
        if (PointerAngle(mouse) is { } now)
        {
            if (_pointerAngle is { } before)
            {
                float step = now - before;
                if (step > MathF.PI) step -= MathF.Tau;
                else if (step < -MathF.PI) step += MathF.Tau;
                _twistTarget += step;
            }
            _pointerAngle = now;
        }
        float max = MaxTwistDegreesPerFrame * MathX.Deg2Rad;
        float left = _twistTarget - _twistAngle;
        // The last sliver is taken whole, so the fingers come to rest on the pointer's angle.
        float turn = MathF.Abs(left) < 0.001f ? left : left * TwistEasing;
        _twistAngle += Math.Clamp(turn, -max, max);
    }

    void BeginPinch(float wheel, Vector2 mouse, List<Touch> touches)
    {
        _gesture = Gesture.Pinch;
        _center = mouse;
        _idle = 0;
        _pinchDistance = PinchStartDistance;
        _pinchTarget = Math.Clamp(PinchStartDistance * MathF.Pow(PinchStepPerNotch, wheel), 20f, 4000f);
        _p0 = _center - new Vector2(_pinchDistance / 2, 0);
        _p1 = _center + new Vector2(_pinchDistance / 2, 0);
        AddBoth(touches, TouchPhase.Began, Vector2.Zero, Vector2.Zero);
    }

    void Move(List<Touch> touches, Vector2 n0, Vector2 n1)
    {
        Vector2 d0 = n0 - _p0, d1 = n1 - _p1;
        _p0 = n0;
        _p1 = n1;
        if (_gesture == Gesture.OneFinger)
        {
            touches.Add(new Touch(0, _p0, d0, d0 == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            return;
        }
        touches.Add(new Touch(0, _p0, d0, d0 == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        touches.Add(new Touch(1, _p1, d1, d1 == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
    }

    void AddBoth(List<Touch> touches, TouchPhase phase, Vector2 d0, Vector2 d1)
    {
        touches.Add(new Touch(0, _p0, d0, phase));
        touches.Add(new Touch(1, _p1, d1, phase));
    }

    void End(List<Touch> touches)
    {
        if (_gesture == Gesture.OneFinger) touches.Add(new Touch(0, _p0, Vector2.Zero, TouchPhase.Ended));
        else AddBoth(touches, TouchPhase.Ended, Vector2.Zero, Vector2.Zero);
        _gesture = Gesture.None;
    }
}
