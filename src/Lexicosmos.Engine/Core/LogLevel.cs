namespace Lexicosmos.Engine;

/// <summary>
/// How much a log line matters. The progress lines behaviours write are Info; lines that repeat every
/// frame or every pointer move are Debug and stay off unless asked for.
/// </summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
