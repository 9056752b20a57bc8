using System.Numerics;
using Lexicosmos.Engine.Raylib.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lexicosmos.Engine.Raylib;

/// <summary>
/// What the window shows before its scene is ready: a dark screen with a turning loading circle, or,
/// when the start failed, the reason and where the log is, until the window is closed.
/// </summary>
static class StartupView
{
    static readonly Color Background = new(6, 8, 18, 255);
    static readonly Color Ring = new(120, 170, 255, 230);
    static readonly Color Track = new(60, 70, 110, 120);

    /// <summary>Only raylib's own shapes: it can be drawn before fonts and shaders are loaded.</summary>
    public static void DrawLoading(double seconds, int width, int height, UiPainter? paint = null, string? status = null)
    {
        RL.ClearBackground(Background);
        var centre = new Vector2(width / 2f, height / 2f);
        float start = (float)(seconds * 300.0 % 360.0);
        RL.DrawRing(centre, 18, 24, 0, 360, 48, Track);
        RL.DrawRing(centre, 18, 24, start, start + 90, 24, Ring);
        if (paint is null || string.IsNullOrEmpty(status)) return;
        const int size = 17;
        float w = paint.Measure(status, size);
        paint.Line(status, new Vector2(MathF.Max(10, (width - w) / 2f), centre.Y + 44), size, new Color32(220, 220, 235, 255));
    }

    public static void DrawFailure(UiPainter paint, IReadOnlyList<string> lines, int width, int height)
    {
        RL.ClearBackground(Background);
        float y = height / 2f - lines.Count * 15f;
        for (int i = 0; i < lines.Count; i++)
        {
            int size = i == 0 ? 24 : 17;
            float w = paint.Measure(lines[i], size);
            var colour = i == 0 ? new Color32(255, 160, 160, 255) : new Color32(220, 220, 235, 255);
            paint.Line(lines[i], new Vector2(MathF.Max(10, (width - w) / 2f), y), size, colour);
            y += i == 0 ? 38 : 26;
        }
    }
}
