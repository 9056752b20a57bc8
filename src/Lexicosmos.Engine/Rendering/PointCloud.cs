using System.Numerics;

namespace Lexicosmos.Engine;

/// <summary>
/// Many glowing points drawn in one go: each has a position in its object's own space, a colour and a
/// size in the object's units (never drawn below <see cref="MinPixelSize"/> pixels across). The window's renderer keeps the points on
/// the GPU and draws them all with one call, sending them again only when <see cref="Version"/> changes,
/// so a cloud of tens of thousands of points costs no scene objects and nothing per frame on the CPU.
/// Points are added to what lies behind them (like glows) and are hidden by the bodies in front of them.
/// </summary>
public sealed class PointCloud : Component
{
    Vector3[] _positions = [];
    Color32[] _colors = [];
    float[] _sizes = [];

    /// <summary>Smallest diameter, in pixels, a point is drawn at however far it is.</summary>
    public float MinPixelSize = 1.5f;
    /// <summary>Largest diameter, in pixels, a point is drawn at however near it is.</summary>
    public float MaxPixelSize = 48f;
    /// <summary>
    /// Side, in pixels, of the screen cells in which points drawn no larger than a cell are drawn as one
    /// (<see cref="PointCrowding"/>): for a cloud so large that, seen from afar, many of its points share a
    /// pixel. 0 draws every point.
    /// </summary>
    public float MergePixels;
    /// <summary>Factor on every point's brightness (0 hides the cloud without sending it again).</summary>
    public float Brightness = 1f;

    public int Count => _positions.Length;
    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Color32> Colors => _colors;
    public ReadOnlySpan<float> Sizes => _sizes;

    /// <summary>Bumped whenever the points change, so the renderer sends them to the GPU again.</summary>
    public int Version { get; private set; }

    /// <summary>A slot the window backend keeps its GPU copy of the points in; nothing else reads it.</summary>
    public object? DrawCache { get; set; }

    /// <summary>Replaces every point; the arrays are kept, not copied, and must be of one length.</summary>
    public void SetPoints(Vector3[] positions, Color32[] colors, float[] sizes)
    {
        if (colors.Length != positions.Length || sizes.Length != positions.Length)
            throw new ArgumentException("A point cloud needs one colour and one size per position.");
        _positions = positions;
        _colors = colors;
        _sizes = sizes;
        Version++;
    }

    /// <summary>Says that the arrays given to <see cref="SetPoints"/> were changed in place.</summary>
    public void MarkChanged() => Version++;
}
