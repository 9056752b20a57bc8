using System.Globalization;
using System.Text;

namespace Lexicosmos.App.Export;

/// <summary>One element of the galaxy as exported: its word, rank, similarity (NaN when unknown), plane position and kind.</summary>
public readonly record struct GalaxyRow(string Word, float Rank, float Similarity, float X, float Y, string Kind);

/// <summary>The galaxy as CSV: a header line "word,rank,similarity,x,y,kind" and one line per element.</summary>
public static class GalaxyCsv
{
    public const string Header = "word,rank,similarity,x,y,kind";

    public static string Write(IEnumerable<GalaxyRow> rows)
    {
        var text = new StringBuilder(Header).Append('\n');
        var c = CultureInfo.InvariantCulture;
        foreach (var r in rows)
        {
            text.Append(Field(r.Word)).Append(',')
                .Append(r.Rank.ToString("0.######", c)).Append(',')
                .Append(float.IsNaN(r.Similarity) ? "" : r.Similarity.ToString("0.####", c)).Append(',')
                .Append(r.X.ToString("0.##", c)).Append(',')
                .Append(r.Y.ToString("0.##", c)).Append(',')
                .Append(Field(r.Kind)).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>A field quoted when it holds a comma, a quote or a line break (quotes doubled).</summary>
    static string Field(string s) =>
        s.IndexOfAny([',', '"', '\n', '\r']) < 0 ? s : "\"" + s.Replace("\"", "\"\"") + "\"";
}
