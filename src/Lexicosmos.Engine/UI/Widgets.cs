using System.Numerics;

namespace Lexicosmos.Engine;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A filled rectangle or picture; blocks clicks to the scene when it is a raycast target.</summary>
public sealed class UIImage : Component
{
    public Texture? Image;
    public Color32 Color = Color32.White;
    public float CornerRadius;
    public bool RaycastTarget = true;
    /// <summary>Keep the picture's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect;
}

/// <summary>Multi-line UI text.</summary>
public sealed class UIText : Component
{
    public string Text = "";
    public float FontSize = 20f;
    public Color32 Color = Color32.White;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public FontStyle Style = FontStyle.Normal;
    public bool WordWrap = true;
}

/// <summary>A clickable button; the click fires when a press that began on it is released on it.</summary>
public sealed class Button : Component
{
    public readonly UIEvent OnClick = new();
    public string Label = "";
    public float FontSize = 20f;
    public Color32 TextColor = Color32.White;
    public Color32 NormalColor = new(40, 52, 90, 255);
    public Color32 HoverColor = new(62, 78, 130, 255);
    public Color32 PressedColor = new(28, 36, 64, 255);
    public float CornerRadius = 8f;
    public bool Interactable = true;
    public Texture? Icon;
    /// <summary>
    /// A press on the button leaves a focused text field focused: for lists that serve the field (its
    /// suggestions), whose click must not end the edit first and submit the half-typed text.
    /// </summary>
    public bool KeepsFieldFocus;
    /// <summary>Where the label sits in the button; centred unless a list wants its rows left-aligned.</summary>
    public TextAnchor LabelAlignment = TextAnchor.MiddleCenter;

    internal bool Hovered, Pressed;
    public bool IsHovered => Hovered;
    public bool IsPressed => Pressed;

    /// <summary>Clicks the button as a user would (for scripted runs and tests).</summary>
    public void Click() { if (Interactable) OnClick.Invoke(); }
}

/// <summary>One entry of a dropdown: text and picture.</summary>
public sealed record DropdownOption(string Text, Texture? Image);

/// <summary>A dropdown list of text-and-image options.</summary>
public sealed class Dropdown : Component
{
    public readonly List<DropdownOption> Options = new();
    public readonly UIEvent<int> OnValueChanged = new();
    public int Value;
    public float FontSize = 18f;
    public Color32 TextColor = Color32.White;
    public Color32 BackgroundColor = new(30, 38, 70, 255);
    public bool IsOpen;
    /// <summary>Height of one option row of the open list, in canvas pixels.</summary>
    public float ItemHeight = 34f;

    public void ClearOptions() { Options.Clear(); Value = 0; }
    public void AddOptions(IEnumerable<DropdownOption> options) => Options.AddRange(options);

    public void Select(int index)
    {
        if (index < 0 || index >= Options.Count) return;
        bool changed = index != Value;
        Value = index;
        IsOpen = false;
        if (changed) OnValueChanged.Invoke(index);
    }
}
