namespace Lexicosmos.Engine;

/// <summary>Plain log lines, with no level or prefix.</summary>
public interface ILog
{
    void Write(string line);
}

/// <summary>Writes each line to standard error and appends it to a log file.</summary>
public sealed class FileLog : ILog, IDisposable
{
    readonly StreamWriter? _file;
    readonly TextWriter _stderr;
    readonly object _gate = new();

    public FileLog(string? path, TextWriter? stderr = null)
    {
        _stderr = stderr ?? Console.Error;
        if (path is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _stderr.WriteLine($"Cannot open the log file {path}: {e.Message}");
        }
    }

    public void Write(string line)
    {
        lock (_gate)
        {
            _stderr.WriteLine(line);
            try { _file?.WriteLine(line); }
            catch (IOException) { }
        }
    }

    public void Dispose() => _file?.Dispose();

    /// <summary>Default log file: $XDG_STATE_HOME/lexicosmos/lexicosmos.log (or ~/.local/state/...).</summary>
    public static string DefaultPath()
    {
        string? state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(state))
            state = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return Path.Combine(state, "lexicosmos", "lexicosmos.log");
    }
}

/// <summary>Keeps lines in memory; for tests and for showing recent lines on screen.</summary>
public sealed class MemoryLog : ILog
{
    readonly List<string> _lines = new();
    readonly ILog? _next;

    public MemoryLog(ILog? next = null) => _next = next;

    public IReadOnlyList<string> Lines => _lines;

    public void Write(string line)
    {
        _lines.Add(line);
        _next?.Write(line);
    }

    public void Clear() => _lines.Clear();
}
