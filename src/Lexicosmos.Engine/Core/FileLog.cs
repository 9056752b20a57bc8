using System.Globalization;

namespace Lexicosmos.Engine;

/// <summary>
/// The app's log: each kept line goes to standard error at once and, through a background writer, to a
/// log file of this instance (see <see cref="LogFileWriter"/>), so a frame never waits on the disk. In the
/// file each line starts with the time it was written, in UTC (ISO 8601, to the millisecond), and a space;
/// on standard error the line is as written.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    /// <summary>The form of the time in front of each line of the file: 2026-12-24T08:15:00.123Z.</summary>
    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    readonly TextWriter _stderr;
    readonly LogFileWriter? _file;
    readonly object _gate = new();
    readonly Func<DateTime> _utcNow;

    public FileLog(string? path, TextWriter? stderr = null, LogLevel minimumLevel = LogLevel.Info,
        long maxFileBytes = LogFileWriter.DefaultMaxBytes, Func<DateTime>? utcNow = null)
    {
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _stderr = stderr ?? Console.Error;
        MinimumLevel = minimumLevel;
        if (path is null) return;
        _file = LogFileWriter.Open(path, maxFileBytes, out string? error);
        if (error != null) _stderr.WriteLine(error);
        // Not the usual name (another instance writes that one): the first line says where this log goes.
        else if (_file is { Instance: > 1 }) Write(LogLevel.Info, $"Writing the log to {_file.Path}");
    }

    public LogLevel MinimumLevel { get; set; }

    /// <summary>The file this instance writes (null when none could be opened).</summary>
    public string? FilePath => _file?.Path;

    public bool IsEnabled(LogLevel level) => level >= MinimumLevel;

    public void Write(LogLevel level, string line)
    {
        if (level < MinimumLevel) return;
        lock (_gate) _stderr.WriteLine(line);
        _file?.Enqueue(_utcNow().ToUniversalTime().ToString(TimeFormat, CultureInfo.InvariantCulture) + " " + line);
    }

    /// <summary>Writes every queued line to the file and closes it.</summary>
    public void Dispose() => _file?.Dispose();

    /// <summary>Default log file: on Linux $XDG_STATE_HOME/lexicosmos/lexicosmos.log (or ~/.local/state/...); see <see cref="AppFolders"/>.</summary>
    public static string DefaultPath() => Path.Combine(AppFolders.Current.Logs, "lexicosmos.log");
}
