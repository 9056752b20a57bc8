using System.Diagnostics;
using System.Globalization;

namespace Lexicosmos.Engine;

/// <summary>
/// Time since this process was launched, for the start-up's milestones: each is written as a Debug line
/// "STEP N ms after launch", which --verbose shows and bench/startup reads.
/// </summary>
public static class LaunchTime
{
    static readonly DateTime Started = StartTime();

    public static double Milliseconds => (DateTime.Now - Started).TotalMilliseconds;

    public static void Mark(ILog log, string step)
    {
        if (!log.IsEnabled(LogLevel.Debug)) return;
        log.Debug(string.Create(CultureInfo.InvariantCulture, $"{step} {Milliseconds:0} ms after launch"));
    }

    static DateTime StartTime()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.StartTime;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // Where the system does not say when the process started, time runs from the first milestone asked for.
            return DateTime.Now;
        }
    }
}
