namespace Lexicosmos.Engine;

/// <summary>One line kept by a <see cref="MemoryLog"/>.</summary>
public readonly record struct LogEntry(LogLevel Level, string Line);

/// <summary>Keeps lines in memory; for tests and for showing recent lines on screen.</summary>
public sealed class MemoryLog : ILog
{
    readonly List<LogEntry> _entries = new();
    readonly List<string> _lines = new();
    readonly ILog? _next;

    public MemoryLog(ILog? next = null) => _next = next;

    /// <summary>Lines below this level are dropped (Debug keeps everything).</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public IReadOnlyList<string> Lines => _lines;
    public IReadOnlyList<LogEntry> Entries => _entries;

    public bool IsEnabled(LogLevel level) => level >= MinimumLevel || (_next?.IsEnabled(level) ?? false);

    public void Write(LogLevel level, string line)
    {
        if (level >= MinimumLevel)
        {
            _entries.Add(new LogEntry(level, line));
            _lines.Add(line);
        }
        if (_next is { } n && n.IsEnabled(level)) n.Write(level, line);
    }

    public void Clear()
    {
        _entries.Clear();
        _lines.Clear();
    }
}
