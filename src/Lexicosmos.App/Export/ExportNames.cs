using System.Globalization;
using System.Text;

namespace Lexicosmos.App.Export;

/// <summary>
/// File names for exports, from the searched word and the time: only letters, digits, '-' and '_' of
/// the word are kept (a word from the service or the user never picks the folder or the kind of file),
/// and the time is written in UTC so names sort by time on every machine.
/// </summary>
public static class ExportNames
{
    public const int MaxWordLength = 40;
    public const string NoWord = "lexicosmos";

    /// <summary>"king-20261224-081500Z" for the word "king" at 08:15:00 UTC.</summary>
    public static string BaseName(string? word, DateTime utc)
    {
        var safe = new StringBuilder();
        foreach (var rune in (word ?? "").EnumerateRunes())
        {
            if (safe.Length >= MaxWordLength) break;
            if (Rune.IsLetterOrDigit(rune)) safe.Append(rune.ToString());
            else if (rune.Value is '-' or '_' or ' ') safe.Append(rune.Value == ' ' ? '_' : (char)rune.Value);
        }
        string stem = safe.ToString().Trim('-', '_');
        if (stem.Length == 0) stem = NoWord;
        return stem + "-" + utc.ToUniversalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "Z";
    }

    /// <summary>A base name whose PNG and CSV are both free in the folder (adds -2, -3 … when needed).</summary>
    public static string FreeBaseName(string folder, string baseName)
    {
        string name = baseName;
        for (int n = 2; File.Exists(Path.Combine(folder, name + ".png")) || File.Exists(Path.Combine(folder, name + ".csv")); n++)
            name = baseName + "-" + n.ToString(CultureInfo.InvariantCulture);
        return name;
    }
}
