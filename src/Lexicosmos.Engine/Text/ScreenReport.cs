using System.Text.Json;

namespace Lexicosmos.Engine;

/// <summary>
/// What is on screen, as JSON: the window size, the visible UI panels and every overlay label with its
/// rectangle, whether it is shown (drawn at least half opaque) and whether it is the searched word. All
/// in window pixels with the origin at the top left. Scripted runs write it so tests can check the view.
/// </summary>
public static class ScreenReport
{
    public static string ToJson(Scene scene)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("width", scene.ScreenWidth);
            w.WriteNumber("height", scene.ScreenHeight);
            w.WriteStartArray("ui");
            foreach (var p in scene.Labels.Panels)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                Rect(w, p.Rect);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("labels");
            foreach (var label in scene.Labels.ActiveLabels())
            {
                w.WriteStartObject();
                w.WriteString("word", label.Text);
                Rect(w, label.ScreenRect);
                w.WriteBoolean("visible", label.OnScreen && label.ScreenOpacity >= LabelOverlay.ShownOpacity);
                w.WriteBoolean("searched", label.Emphasised);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Writes the report to a file (its folder is created); false, with the reason logged, when it cannot.</summary>
    public static bool Write(Scene scene, string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            File.WriteAllText(full, ToJson(scene));
            scene.Log.Write($"Screen report saved to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            scene.Log.Write($"Cannot save the screen report to {path}: {e.Message}");
            return false;
        }
    }

    static void Rect(Utf8JsonWriter w, ScreenRect r)
    {
        w.WriteNumber("x", MathF.Round(r.X, 1));
        w.WriteNumber("y", MathF.Round(r.Y, 1));
        w.WriteNumber("w", MathF.Round(r.Width, 1));
        w.WriteNumber("h", MathF.Round(r.Height, 1));
    }
}
