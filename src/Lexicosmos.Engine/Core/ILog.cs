namespace Lexicosmos.Engine;

/// <summary>Plain log lines with a level; the level decides whether a line is kept, never its words.</summary>
public interface ILog
{
    /// <summary>Whether lines of this level are kept: check it before building a costly Debug line.</summary>
    bool IsEnabled(LogLevel level);

    void Write(LogLevel level, string line);
}

/// <summary>The levels as verbs; a line without a level is Info.</summary>
public static class LogExtensions
{
    public static void Write(this ILog log, string line) => log.Write(LogLevel.Info, line);
    public static void Info(this ILog log, string line) => log.Write(LogLevel.Info, line);
    public static void Warning(this ILog log, string line) => log.Write(LogLevel.Warning, line);
    public static void Error(this ILog log, string line) => log.Write(LogLevel.Error, line);

    public static void Debug(this ILog log, string line)
    {
        if (log.IsEnabled(LogLevel.Debug)) log.Write(LogLevel.Debug, line);
    }
}
