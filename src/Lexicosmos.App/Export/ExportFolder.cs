using Lexicosmos.Engine;

namespace Lexicosmos.App.Export;

/// <summary>
/// Where exports go by default: the user's pictures folder as the desktop names it (XDG user dirs,
/// so a German desktop's "Bilder" is found), in a "Lexicosmos" subfolder; ~/Pictures when the desktop
/// names none.
/// </summary>
public static class ExportFolder
{
    public const string SubfolderName = "Lexicosmos";

    /// <summary>On Linux the desktop's pictures folder (user-dirs.dirs); elsewhere the one the system names (see AppFolders).</summary>
    public static string Default() => Path.Combine(AppFolders.CurrentSystem == DesktopSystem.Linux
        ? PicturesFolder(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"))
        : AppFolders.Current.Pictures, SubfolderName);

    /// <summary>The pictures folder for a home folder and an XDG config folder (null or empty: ~/.config).</summary>
    public static string PicturesFolder(string home, string? configHome)
    {
        string fallback = Path.Combine(home, "Pictures");
        string config = string.IsNullOrEmpty(configHome) || !Path.IsPathRooted(configHome) ? Path.Combine(home, ".config") : configHome;
        string file = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (!File.Exists(file)) return fallback;
            string? found = null;
            foreach (var line in File.ReadLines(file))
                if (ParseLine(line, home) is { } value) found = value; // the last assignment wins, as in a shell
            return found ?? fallback;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return fallback;
        }
    }

    /// <summary>
    /// The folder of one XDG_PICTURES_DIR="…" line, or null when the line is another key, a comment or not
    /// in the file's format: a double-quoted value that is absolute or starts with $HOME/. A value that is
    /// the home folder itself means the desktop has no pictures folder.
    /// </summary>
    internal static string? ParseLine(string line, string home)
    {
        string t = line.Trim();
        const string key = "XDG_PICTURES_DIR=";
        if (!t.StartsWith(key, StringComparison.Ordinal)) return null;
        string v = t[key.Length..];
        if (v.Length < 2 || v[0] != '"') return null;
        int end = v.IndexOf('"', 1);
        // Backslash escapes are allowed by the format; take the quoted text up to the first unescaped quote.
        while (end > 0 && v[end - 1] == '\\') end = v.IndexOf('"', end + 1);
        if (end < 0) return null;
        string value = v[1..end].Replace("\\\"", "\"").Replace("\\\\", "\\");
        string path;
        if (value == "$HOME" || value == "$HOME/") return null;
        if (value.StartsWith("$HOME/", StringComparison.Ordinal)) path = Path.Combine(home, value["$HOME/".Length..]);
        else if (value.StartsWith('/')) path = value;
        else return null;
        path = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        return path == Path.TrimEndingDirectorySeparator(Path.GetFullPath(home)) ? null : path;
    }
}
