/*
 * Splits the stops into two parallel arrays once; a lookup then scans for the first stop at or
 * above t and blends from the one before it. The scan relies on stops in ascending order, at least
 * one of them, and a t outside them takes the nearest end colour.
 */
using System.Numerics;

namespace Lexicosmos.App.Content;

/// <summary>A piecewise-linear colour gradient over [0, 1]; colours are linear floats 0 to 1.</summary>
public sealed class ColorRamp
{
    readonly float[] _at;
    readonly Vector3[] _colors;

    public ColorRamp(params (float at, string hex)[] stops)
    {
        _at = stops.Select(s => s.at).ToArray();
        _colors = stops.Select(s => Hex(s.hex)).ToArray();
    }

    public Vector3 this[float t]
    {
        get
        {
            if (t <= _at[0]) return _colors[0];
            for (int i = 1; i < _at.Length; i++)
            {
                if (t <= _at[i])
                {
                    // With stops at 0.2 and 0.6, t = 0.3 gives f = 0.25.
                    float f = (t - _at[i - 1]) / MathF.Max(1e-6f, _at[i] - _at[i - 1]);
                    return Vector3.Lerp(_colors[i - 1], _colors[i], f);
                }
            }
            return _colors[^1];
        }
    }

    /// <summary>"#rrggbb" as a colour of floats.</summary>
    public static Vector3 Hex(string hex)
    {
        var s = hex.TrimStart('#');
        int v = Convert.ToInt32(s, 16);
        return new Vector3((v >> 16 & 255) / 255f, (v >> 8 & 255) / 255f, (v & 255) / 255f);
    }
}
