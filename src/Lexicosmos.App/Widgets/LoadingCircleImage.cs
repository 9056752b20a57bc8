using Lexicosmos.Engine;

namespace Lexicosmos.App.Widgets;

/// <summary>The loading indicator's picture: a ring whose brightness fades around it, so turning shows.</summary>
public static class LoadingCircleImage
{
    public const string ResourcePath = "Textures/LoadingCircle";

    /// <summary>The scene's loading picture, drawn once per scene and kept in its resource store.</summary>
    public static Texture For(ResourceStore resources) => resources.GetOrAdd(ResourcePath, () => Draw(64));

    public static Texture Draw(int size)
    {
        var t = new Texture("LoadingCircle", size, size);
        float c = (size - 1) / 2f, outer = size / 2f - 1, inner = outer * 0.62f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = c - y;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                if (r < inner || r > outer) { t.SetPixel(x, y, Color32.Transparent); continue; }
                // Angle measured clockwise from the top, so the bright head leads a clockwise turn.
                float a = (MathF.Atan2(dx, dy) + MathF.Tau) % MathF.Tau / MathF.Tau;
                float edge = Math.Clamp(MathF.Min(r - inner, outer - r), 0f, 1f);
                byte alpha = (byte)(255 * edge * (0.15f + 0.85f * a));
                t.SetPixel(x, y, new Color32(140, 200, 255, alpha));
            }
        }
        return t;
    }
}
