namespace Lexicosmos.WordService.Import;

/// <summary>
/// A one-line progress bar on standard error, redrawn only when the shown percentage changes,
/// so it costs nothing per entry and leaves standard output clean for results.
/// </summary>
public sealed class ConsoleProgress(TextWriter writer, string label, long total) : IProgress<long>
{
    const int Width = 40;
    int _lastPercent = -1;

    public void Report(long value)
    {
        if (total <= 0) return;

        var percent = (int)Math.Clamp(value * 100 / total, 0, 100);
        if (percent == _lastPercent) return;

        _lastPercent = percent;
        var filled = percent * Width / 100;
        writer.Write($"\r{label} [{new string('#', filled)}{new string('.', Width - filled)}] {percent,3}%");
        if (percent == 100) writer.WriteLine();

        writer.Flush();
    }
}
