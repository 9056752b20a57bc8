/*
 * Writes the CSV at once, then asks the scene's capture for a PNG of the same base name and
 * reports the outcome in its callback. A failure of either goes through Fail to the log and, if
 * given, the banner. When the CSV fails no picture is requested; when the picture fails the CSV
 * stays.
 */
using System.Globalization;
using System.Text;
using Lexicosmos.App.Export;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Universe;

/// <summary>Ctrl+S in the universe: the view as a PNG and its named stars as CSV, side by side in the export folder.</summary>
public static class UniverseExport
{
    public const string Header = "word,x,y,z,rank,kind";
    public const string NamePrefix = "universe";

    /// <summary>The CSV of the given stars: map coordinates, rank and kind; words with a comma or quote are quoted.</summary>
    public static string Csv(UniverseStars stars, IReadOnlyList<int> rows)
    {
        var sb = new StringBuilder(Header).Append('\n');
        // A culture with a decimal comma would write 1.5 as 1,5 and split one number over two
        // columns.
        var inv = CultureInfo.InvariantCulture;
        foreach (int i in rows)
        {
            // Each row is an index shared by Positions, Words, Ranks and Kinds, so these must stay
            // parallel.
            var p = stars.Map.Positions[i];
            sb.Append(Quote(stars.Map.Words[i])).Append(',')
              .Append(p.X.ToString("0.####", inv)).Append(',')
              .Append(p.Y.ToString("0.####", inv)).Append(',')
              .Append(p.Z.ToString("0.####", inv)).Append(',')
              .Append(stars.Map.Ranks[i].ToString("0.######", inv)).Append(',')
              .Append(stars.Kinds[i] ?? "").Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Wraps a field holding a comma, quote or line break and doubles its quotes: a"b becomes
    /// "a""b".
    /// </summary>
    static string Quote(string s) =>
        s.IndexOfAny([',', '"', '\n', '\r']) < 0 ? s : "\"" + s.Replace("\"", "\"\"") + "\"";

    public static void Save(Scene scene, string exportDir, UniverseStars stars, IReadOnlyList<int> rows, DateTime utcNow, Search.ErrorBanner? banner)
    {
        string folder, csvPath, pngPath;
        try
        {
            // An empty exportDir falls back to the default folder; a relative one is resolved
            // against the current directory.
            folder = Path.GetFullPath(exportDir.Length > 0 ? exportDir : ExportFolder.Default());
            Directory.CreateDirectory(folder);
            string name = ExportNames.FreeBaseName(folder, ExportNames.BaseName(NamePrefix, utcNow));
            csvPath = Path.Combine(folder, name + ".csv");
            pngPath = Path.Combine(folder, name + ".png");
            string tmp = csvPath + ".tmp";
            File.WriteAllText(tmp, Csv(stars, rows));
            // Moving a finished temporary file keeps a half-written one from bearing the .csv
            // name. If that name has been taken since FreeBaseName ran, the move throws an
            // IOException, caught below, and the existing file is kept.
            File.Move(tmp, csvPath, overwrite: false);
            scene.Log.Write($"Saved the universe's {rows.Count} named stars to {csvPath}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(scene, banner, exportDir, e.Message);
            return;
        }
        scene.Capture.Request(pngPath, (ok, error) =>
        {
            if (!ok)
            {
                Fail(scene, banner, exportDir, error ?? "the picture was not written");
                return;
            }
            scene.Log.Write($"Saved the view to {pngPath}");
            banner?.ShowMessage($"Saved to {pngPath} and {Path.GetFileName(csvPath)}", 4f, isNotice: true);
        });
    }

    static void Fail(Scene scene, Search.ErrorBanner? banner, string dir, string why)
    {
        string message = $"Could not save the view to {dir}: {why}";
        scene.Log.Write(message);
        banner?.ShowMessage(message);
    }
}
