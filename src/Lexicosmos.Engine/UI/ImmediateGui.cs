using System.Numerics;

namespace Lexicosmos.Engine;

/// <summary>
/// Immediate-mode GUI: controls exist only while a pass draws them. Rectangles are screen pixels with
/// the origin at the top left and y growing downwards.
/// </summary>
public interface IGui
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Draws a button; true in the pass in which it was clicked.</summary>
    bool Button(ScreenRect rect, string text);

    void Label(ScreenRect rect, string text);

    /// <summary>Draws a horizontal slider and returns its new value.</summary>
    float HorizontalSlider(ScreenRect rect, float value, float min, float max);
}

public enum GuiCommandKind { Button, Label, Slider }

/// <summary>One control drawn by a pass, for the renderer.</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, ScreenRect Rect, string Text, float Value, float Min, float Max, bool Hot);

/// <summary>
/// The engine's GUI pass: reads the frame's mouse, reports clicks and slider drags, and records what to
/// draw. A click is a press and a release inside the same button.
/// </summary>
public sealed class ImmediateGui : IGui
{
    readonly List<GuiCommand> _commands = new();
    Vector2 _mouse;
    bool _held, _down, _up;
    Vector2 _pressAt;
    ScreenRect? _activeSlider;

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public IReadOnlyList<GuiCommand> Commands => _commands;

    /// <summary>Starts a pass with the frame's input (mouse in bottom-left-origin pixels).</summary>
    public void Begin(InputState input, int screenWidth, int screenHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        _commands.Clear();
        _mouse = new Vector2(input.MousePosition.X, screenHeight - input.MousePosition.Y);
        _held = input.GetMouseButton(0);
        _down = input.GetMouseButtonDown(0);
        _up = input.GetMouseButtonUp(0);
        if (_down) _pressAt = _mouse;
        if (!_held && !_up) _activeSlider = null;
    }

    /// <summary>Rectangles of the controls the pass drew (they keep clicks from the scene next frame).</summary>
    public IEnumerable<ScreenRect> InteractiveRects =>
        _commands.Where(c => c.Kind != GuiCommandKind.Label).Select(c => c.Rect);

    public bool Button(ScreenRect rect, string text)
    {
        bool hot = rect.Contains(_mouse);
        _commands.Add(new GuiCommand(GuiCommandKind.Button, rect, text, 0, 0, 0, hot && _held));
        return _up && hot && rect.Contains(_pressAt);
    }

    public void Label(ScreenRect rect, string text) =>
        _commands.Add(new GuiCommand(GuiCommandKind.Label, rect, text, 0, 0, 0, false));

    public float HorizontalSlider(ScreenRect rect, float value, float min, float max)
    {
        if (_down && rect.Contains(_mouse)) _activeSlider = rect;
        bool active = _activeSlider == rect && (_held || _up);
        if (active && rect.Width > 0)
        {
            float t = Math.Clamp((_mouse.X - rect.X) / rect.Width, 0f, 1f);
            value = min + t * (max - min);
        }
        value = Math.Clamp(value, MathF.Min(min, max), MathF.Max(min, max));
        _commands.Add(new GuiCommand(GuiCommandKind.Slider, rect, "", value, min, max, active));
        return value;
    }
}
