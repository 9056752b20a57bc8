/*
 * Starts the service with the dotnet command and gives tests its address, an HTTP client and its
 * output. StartAsync reads the child's output until a line reveals the address, then polls the
 * service until it answers with success; only then does a caller get an instance. The list of
 * output lines is shared between the reading callbacks and the test, and is locked on each access.
 * Callers must dispose the instance, or the child process keeps running.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Lexicosmos.WordService.Tests.Support;

/// <summary>
/// The word service run as its own process on a loopback port the system picks, as a replica
/// runs in production: found by the address it logs, used once /health says ready, killed after.
/// </summary>
public sealed partial class ServiceProcess : IAsyncDisposable
{
    readonly Process _process;
    readonly List<string> _output;

    ServiceProcess(Process process, string baseUrl, List<string> output)
    {
        _process = process;
        _output = output;
        BaseUrl = baseUrl;
        Client = new HttpClient { BaseAddress = new Uri(baseUrl) };
    }

    public string BaseUrl { get; }

    public HttpClient Client { get; }

    /// <summary>What the process has written to standard output and error so far, line by line.</summary>
    public string[] Output
    {
        get
        {
            // Returns a copy, because lines may still arrive while the caller goes through them.
            lock (_output) return [.. _output];
        }
    }

    public static async Task<ServiceProcess> StartAsync(params string[] settings)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Lexicosmos.WordService.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        // The caller's settings come last, so they override these defaults: on the command line
        // the later value of a key wins. Port 0 asks the system for a free port.
        foreach (var s in new[] { "--urls", "http://127.0.0.1:0", "--RateLimits:Enabled=false", "--WordService:WarmUpSeconds=0", $"--WordService:DataDirectory={TempDir.Create()}" }.Concat(settings))
            start.ArgumentList.Add(s);

        var process = Process.Start(start) ?? throw new InvalidOperationException("The service process did not start.");
        // Without this option the code awaiting the address could run on the thread that delivers
        // output, holding up further lines.
        var address = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var lines = new List<string>();
        void Read(string? line)
        {
            // A null line marks the end of the stream.
            if (line is null) return;

            lock (lines) lines.Add(line);

            if (Listening().Match(line) is { Success: true } m) address.TrySetResult(m.Groups[1].Value);
        }

        // Handlers are attached before reading begins so that no line is missed. Both streams must
        // be drained, or a full pipe would block the child.
        process.OutputDataReceived += (_, e) => Read(e.Data);
        process.ErrorDataReceived += (_, e) => Read(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var url = await address.Task.WaitAsync(TimeSpan.FromSeconds(30));
            var service = new ServiceProcess(process, url, lines);
            // Up to 300 tries with 100 ms between them: about 30 seconds plus the time of the
            // requests.
            for (var i = 0; i < 300; i++)
            {
                using var health = await service.Client.GetAsync("/health");
                if (health.IsSuccessStatusCode) return service;

                await Task.Delay(100);
            }

            throw new TimeoutException("The service process never reported ready.");
        }
        catch (Exception e) when (e is TimeoutException or HttpRequestException)
        {
            // The caller never receives an instance to dispose on this path, so the process is
            // ended here, and its output goes into the exception to explain the failure.
            process.Kill(entireProcessTree: true);
            string log;
            lock (lines) log = string.Join('\n', lines);

            throw new InvalidOperationException($"The service process did not come up: {e.Message}\n{log}", e);
        }
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            // Kill returns before the process is gone, hence the wait.
            await _process.WaitForExitAsync();
        }

        _process.Dispose();
    }

    /// <summary>
    /// Group 1 captures the whole base address, including the port actually chosen.
    /// </summary>
    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();
}
