using System.Diagnostics;

namespace Lexicosmos.Engine.Raylib;

/// <summary>Writes how long after the process started each step of the start-up was reached (Debug lines).</summary>
internal sealed class LaunchClock
{
    readonly ILog _log;
    readonly DateTime _processStart;

    public LaunchClock(ILog log)
    {
        _log = log;
        using var self = Process.GetCurrentProcess();
        _processStart = self.StartTime;
    }

    public void Mark(string step)
    {
        if (!_log.IsEnabled(LogLevel.Debug)) return;
        double ms = (DateTime.Now - _processStart).TotalMilliseconds;
        _log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{step} {ms:0} ms after launch"));
    }
}
