namespace Lexicosmos.Engine.Raylib;

/// <summary>Writes how long after the process started each step of the window's start was reached (Debug lines).</summary>
sealed class LaunchClock(ILog log)
{
    public void Mark(string step) => LaunchTime.Mark(log, step);
}
