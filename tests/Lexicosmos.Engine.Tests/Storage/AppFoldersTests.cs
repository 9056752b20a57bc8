/*
 * Runs the folder rules of Linux, Windows and macOS on whatever machine the tests use, which works
 * because AppFolders.For takes the system, environment lookup, home and pictures folder as
 * arguments. Each case lists those inputs and the four expected paths, and the theory compares the
 * whole result at once. The second test ties AppFolders.Current to the defaults that SettingsStore
 * and FileLog use.
 */
namespace Lexicosmos.Engine.Tests.Storage;

/// <summary>Each system's rule for the settings, log, cache and export folders, run on any machine.</summary>
public class AppFoldersTests
{
    /// <summary>
    /// Expected paths are written out in full, because Path.Combine would use the separator of the
    /// machine running the test. A base with a trailing separator must not double it: /var/ada/
    /// gives /var/ada/lexicosmos.
    /// </summary>
    public static TheoryData<DesktopSystem, string, string?, string?, string, string, string, string> Cases => new()
    {
        // system, home, environment ("NAME=value;…"), pictures the system names, then settings, logs, cache, pictures
        { DesktopSystem.Linux, "/home/ada", null, "",
            "/home/ada/.config/lexicosmos", "/home/ada/.local/state/lexicosmos", "/home/ada/.cache/lexicosmos", "/home/ada/Pictures" },
        { DesktopSystem.Linux, "/home/ada", "XDG_CONFIG_HOME=/etc/ada;XDG_STATE_HOME=/var/ada/;XDG_CACHE_HOME=/tmp/c", "/home/ada/Bilder",
            "/etc/ada/lexicosmos", "/var/ada/lexicosmos", "/tmp/c/lexicosmos", "/home/ada/Bilder" },
        // Relative or blank XDG variables are ignored, as the XDG rules say.
        { DesktopSystem.Linux, "/home/ada", "XDG_CONFIG_HOME=conf;XDG_STATE_HOME= ;XDG_CACHE_HOME=./c", null,
            "/home/ada/.config/lexicosmos", "/home/ada/.local/state/lexicosmos", "/home/ada/.cache/lexicosmos", "/home/ada/Pictures" },
        { DesktopSystem.Windows, @"C:\Users\Ada", @"APPDATA=C:\Users\Ada\AppData\Roaming;LOCALAPPDATA=D:\Local\", @"C:\Users\Ada\OneDrive\Pictures",
            @"C:\Users\Ada\AppData\Roaming\Lexicosmos", @"D:\Local\Lexicosmos\Logs", @"D:\Local\Lexicosmos\Cache", @"C:\Users\Ada\OneDrive\Pictures" },
        // Without the variables (or with relative ones) the profile's usual AppData folders.
        { DesktopSystem.Windows, @"C:\Users\Ada", @"APPDATA=Roaming", null,
            @"C:\Users\Ada\AppData\Roaming\Lexicosmos", @"C:\Users\Ada\AppData\Local\Lexicosmos\Logs", @"C:\Users\Ada\AppData\Local\Lexicosmos\Cache", @"C:\Users\Ada\Pictures" },
        // XDG variables mean nothing on macOS.
        { DesktopSystem.MacOS, "/Users/ada", "XDG_CONFIG_HOME=/etc/ada;XDG_CACHE_HOME=/tmp/c", "",
            "/Users/ada/Library/Application Support/Lexicosmos", "/Users/ada/Library/Logs/Lexicosmos", "/Users/ada/Library/Caches/Lexicosmos", "/Users/ada/Pictures" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_system_keeps_its_files_where_its_conventions_say(DesktopSystem system, string home, string? environment, string? pictures,
        string settings, string logs, string cache, string exportBase)
    {
        // A null environment gives no variables. Splitting at the first = only keeps any later one
        // in the value, and a blank value survives as a blank.
        var variables = (environment ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);

        // A name that is not listed gives null, as an unset environment variable does.
        var folders = AppFolders.For(system, name => variables.GetValueOrDefault(name), home, pictures);

        Assert.Equal(new AppFolders(settings, logs, cache, exportBase), folders);
    }

    [Fact]
    public void This_machine_uses_its_own_systems_rule()
    {
        var folders = AppFolders.Current;
        Assert.Equal(SettingsStore.DefaultFolder(), folders.Settings);
        Assert.Equal(Path.Combine(folders.Logs, "lexicosmos.log"), FileLog.DefaultPath());
        // Passing the path as the message makes a failure show which folder was not absolute.
        Assert.All(new[] { folders.Settings, folders.Logs, folders.Cache }, p => Assert.True(Path.IsPathRooted(p), p));
        // Checked on Linux alone, as the other systems' cases capitalise the name, and on Windows
        // the path ends in Cache.
        if (OperatingSystem.IsLinux())
            Assert.EndsWith("/lexicosmos", folders.Cache, StringComparison.Ordinal);
    }
}
