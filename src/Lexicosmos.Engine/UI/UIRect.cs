using System.Numerics;

namespace Lexicosmos.Engine;

/// <summary>
/// Where a widget sits on screen, relative to its parent's rectangle (or the canvas): anchors as
/// fractions of the parent (0,0 top left, 1,1 bottom right), a pivot, a position of the pivot from the
/// anchor point and a size added to the anchors' span, all in canvas pixels. Anchors that differ stretch
/// the widget with the window. It also carries the widget's turn on screen, in degrees.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 30);
    /// <summary>Turn about the screen's z axis in degrees; positive is anticlockwise on screen.</summary>
    public float ZRotation;

    /// <summary>Turns the widget about its own z axis (positive anticlockwise on screen).</summary>
    public void RotateZ(float degrees) => ZRotation += degrees;

    /// <summary>Anchored at one point of the parent, with a fixed size.</summary>
    public UIRect Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretched between two anchors, inset by margins (left, top, right, bottom).</summary>
    public UIRect Stretch(Vector2 anchorMin, Vector2 anchorMax, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = new Vector2(0, 0);
        AnchoredPosition = new Vector2(left, top);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        return this;
    }

    internal ScreenRect Resolve(ScreenRect parent, float scale)
    {
        float aMinX = parent.X + AnchorMin.X * parent.Width, aMaxX = parent.X + AnchorMax.X * parent.Width;
        float aMinY = parent.Y + AnchorMin.Y * parent.Height, aMaxY = parent.Y + AnchorMax.Y * parent.Height;
        float w = aMaxX - aMinX + SizeDelta.X * scale;
        float h = aMaxY - aMinY + SizeDelta.Y * scale;
        float px = aMinX + (aMaxX - aMinX) * Pivot.X + AnchoredPosition.X * scale;
        float py = aMinY + (aMaxY - aMinY) * Pivot.Y + AnchoredPosition.Y * scale;
        return new ScreenRect(px - w * Pivot.X, py - h * Pivot.Y, MathF.Max(0, w), MathF.Max(0, h));
    }
}

/// <summary>
/// The root of a screen overlay of widgets. Its children are laid out on the whole window and drawn
/// above the 3-D scene, in hierarchy order (later siblings on top); canvases with a higher sort order
/// are drawn above lower ones. Sizes scale with the window height against a reference height, and, when
/// a reference width is set, never so far that the canvas would be narrower than that width.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder;
    public float ReferenceHeight = 720f;
    /// <summary>Narrowest the canvas may be, in canvas pixels (0: no limit): a tall, narrow window shrinks the widgets to fit it.</summary>
    public float ReferenceWidth;

    public float ScaleFactor(int screenWidth, int screenHeight)
    {
        if (ReferenceHeight <= 0) return 1f;
        float scale = screenHeight / ReferenceHeight;
        if (ReferenceWidth > 0) scale = MathF.Min(scale, screenWidth / ReferenceWidth);
        return MathF.Max(0.5f, scale);
    }
}
