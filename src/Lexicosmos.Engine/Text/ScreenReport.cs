using System.Text.Json;

namespace Lexicosmos.Engine;

/// <summary>
/// What is on screen, as JSON: the window size, the main camera's world position, the factor the labels
/// were scaled up by for legibility, the UI panels the labels keep out of and every overlay label with its rectangle,
/// its pixel font size, what it names (its kind), whether it is shown (drawn at least half opaque) and
/// whether it is highlighted ("searched": the app highlights the searched word). Rectangles are in
/// window pixels with the origin at the top left.
/// Scripted runs write it so tests can check the view.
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
            if (scene.MainCamera is { } camera)
            {
                var p = camera.Transform.Position;
                w.WriteStartObject("camera");
                w.WriteNumber("x", MathF.Round(p.X, 2));
                w.WriteNumber("y", MathF.Round(p.Y, 2));
                w.WriteNumber("z", MathF.Round(p.Z, 2));
                w.WriteNumber("fieldOfView", MathF.Round(camera.FieldOfView, 2));
                w.WriteEndObject();
            }
            w.WriteNumber("legibilityScale", MathF.Round(scene.Labels.LegibilityScale, 4));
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
                if (label.Kind is { } kind) w.WriteString("kind", kind);
                Rect(w, label.ScreenRect);
                w.WriteNumber("fontSize", MathF.Round(label.ScreenFontSize, 2));
                w.WriteBoolean("visible", label.OnScreen && label.ScreenOpacity >= LabelOverlay.ShownOpacity);
                w.WriteBoolean("searched", label.Highlighted);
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
