using System.Diagnostics;

namespace Lexicosmos.App.WindowTests.Harness;

/// <summary>
/// A virtual X display of its own (Xvfb), so that window tests never share a screen, a pointer or a
/// keyboard focus with each other or with anything else on the machine. Xvfb picks a free display
/// number itself and reports it.
/// </summary>
public sealed class XDisplay : IDisposable
{
    readonly Process _server;

    XDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, e.g. ":17".</summary>
    public string Name { get; }

    public static XDisplay Start(int width, int height, TimeSpan patience)
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd 1: pick a free display and write its number on standard output.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" })
            start.ArgumentList.Add(a);
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        var error = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(patience) || !int.TryParse(line.Result, out int number))
        {
            Kill(server);
            throw new InvalidOperationException($"Xvfb reported no display within {patience.TotalSeconds} s: {(error.IsCompleted ? error.Result : "")}");
        }
        return new XDisplay(server, $":{number}");
    }

    public void Dispose() => Kill(_server);

    static void Kill(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }
}
