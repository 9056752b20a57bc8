namespace Lexicosmos.Engine;

/// <summary>The desktop systems whose conventions decide where the app keeps its files.</summary>
public enum DesktopSystem
{
    /// <summary>Linux and other Unix desktops: the XDG base directories.</summary>
    Linux,
    /// <summary>Windows: the roaming and local AppData folders.</summary>
    Windows,
    /// <summary>macOS: the user's Library folders.</summary>
    MacOS,
}

/// <summary>
/// Where the app keeps what it writes, by the conventions of the system it runs on: settings, the log,
/// the cache (generated pictures, imported models) and the default export folder (before its
/// "Lexicosmos" subfolder is added). The rule is a pure function of the system, its environment and the
/// home folder, so each system's rule can be run anywhere; <see cref="Current"/> applies this machine's.
/// </summary>
public sealed record AppFolders(string Settings, string Logs, string Cache, string Pictures)
{
    /// <summary>The name of the app's own folder inside each system folder.</summary>
    public const string LinuxName = "lexicosmos", DisplayName = "Lexicosmos";

    /// <summary>The folders of this machine and this user.</summary>
    public static AppFolders Current => For(CurrentSystem, Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.MyPictures));

    public static DesktopSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

    /// <summary>
    /// The folders by one system's rules. <paramref name="environment"/> reads a variable (null when
    /// unset); <paramref name="picturesFolder"/> is the pictures folder the system itself names (empty or
    /// null when it names none). Paths are joined with that system's separator.
    /// </summary>
    public static AppFolders For(DesktopSystem system, Func<string, string?> environment, string home, string? picturesFolder = null)
    {
        switch (system)
        {
            case DesktopSystem.Windows:
                {
                    // Settings roam with the user's profile; the log and the cache belong to this machine.
                    string roaming = Absolute(environment("APPDATA"), '\\') ?? Join('\\', home, "AppData", "Roaming");
                    string local = Absolute(environment("LOCALAPPDATA"), '\\') ?? Join('\\', home, "AppData", "Local");
                    return new AppFolders(
                        Join('\\', roaming, DisplayName),
                        Join('\\', local, DisplayName, "Logs"),
                        Join('\\', local, DisplayName, "Cache"),
                        string.IsNullOrEmpty(picturesFolder) ? Join('\\', home, "Pictures") : picturesFolder);
                }
            case DesktopSystem.MacOS:
                {
                    string library = Join('/', home, "Library");
                    return new AppFolders(
                        Join('/', library, "Application Support", DisplayName),
                        Join('/', library, "Logs", DisplayName),
                        Join('/', library, "Caches", DisplayName),
                        string.IsNullOrEmpty(picturesFolder) ? Join('/', home, "Pictures") : picturesFolder);
                }
            default:
                {
                    // The XDG rule: a variable that is unset, empty or not an absolute path is ignored.
                    string config = Absolute(environment("XDG_CONFIG_HOME"), '/') ?? Join('/', home, ".config");
                    string state = Absolute(environment("XDG_STATE_HOME"), '/') ?? Join('/', home, ".local", "state");
                    string cache = Absolute(environment("XDG_CACHE_HOME"), '/') ?? Join('/', home, ".cache");
                    // The desktop's own pictures folder (user-dirs.dirs) is read by the export code, which knows its format.
                    return new AppFolders(Join('/', config, LinuxName), Join('/', state, LinuxName), Join('/', cache, LinuxName),
                        string.IsNullOrEmpty(picturesFolder) ? Join('/', home, "Pictures") : picturesFolder);
                }
        }
    }

    static string? Absolute(string? path, char separator)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        bool rooted = separator == '\\'
            ? path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/' || path.StartsWith(@"\\", StringComparison.Ordinal)
            : path[0] == '/';
        return rooted ? path : null;
    }

    static string Join(char separator, params string[] parts)
    {
        var joined = parts[0].TrimEnd(separator);
        for (int i = 1; i < parts.Length; i++) joined += separator + parts[i];
        return joined;
    }
}
