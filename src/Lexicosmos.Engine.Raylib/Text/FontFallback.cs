using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Lexicosmos.Engine.Raylib.Text;

/// <summary>
/// Finds a system font for characters the bundled font lacks, through fontconfig's fc-match: the best
/// sans-serif face that covers them, its file, its index in a font collection and the characters it really
/// has (fc-match answers with its best guess even when no installed font covers a character). Without
/// fontconfig, or when it fails, there is no fallback and the caller draws a missing-glyph box.
/// </summary>
static class FontFallback
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    /// <summary>A face found for some characters: its file, its index in a collection, what it covers, and its name.</summary>
    public sealed record Face(string File, int Index, IReadOnlyList<(int From, int To)> Charset, string Name = "")
    {
        /// <summary>How the log names the face: "Noto Sans CJK JP Regular (NotoSansCJK-Regular.ttc)", or its file alone.</summary>
        public string Description => Name.Length > 0 ? $"{Name} ({System.IO.Path.GetFileName(File)})" : System.IO.Path.GetFileName(File);

        public bool Covers(int codepoint)
        {
            foreach (var (from, to) in Charset)
                if (codepoint >= from && codepoint <= to) return true;
            return false;
        }
    }

    /// <summary>The face fontconfig picks for these characters, or null when it cannot be asked.</summary>
    public static Face? Match(IEnumerable<int> codepoints, bool bold, Action<string>? log = null)
    {
        var pattern = new StringBuilder(bold ? "sans-serif:bold:charset=" : "sans-serif:charset=");
        pattern.AppendJoin(' ', codepoints.Select(c => c.ToString("x", CultureInfo.InvariantCulture)));
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}|%{index}|%{family[0]}|%{style[0]}|%{charset}");
            psi.ArgumentList.Add(pattern.ToString());
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(Patience))
            {
                p.Kill();
                log?.Invoke("fc-match did not answer in time; characters the bundled font lacks are drawn as boxes.");
                return null;
            }
            return p.ExitCode == 0 ? Parse(output.Result) : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this machine: no fallback, as documented.
            return null;
        }
    }

    /// <summary>
    /// Reads fc-match's "file|index|family|style|charset" answer (or "file|index|charset"); the charset is
    /// hexadecimal ranges like "20-7e a0 4e00-9fff".
    /// </summary>
    public static Face? Parse(string answer)
    {
        var parts = answer.Trim().Split('|');
        if (parts.Length is not (3 or 5) || parts[0].Length == 0 || !File.Exists(parts[0])) return null;
        int index = int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : 0;
        string name = parts.Length == 5 ? $"{parts[2].Trim()} {parts[3].Trim()}".Trim() : "";
        var ranges = new List<(int, int)>();
        foreach (var token in parts[^1].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = token.Split('-');
            if (!int.TryParse(ends[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int from)) continue;
            int to = from;
            if (ends.Length == 2 && !int.TryParse(ends[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out to)) continue;
            ranges.Add((from, to));
        }
        return new Face(parts[0], index, ranges, name);
    }
}
