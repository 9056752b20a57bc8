namespace Lexicosmos.WordService.Hosting;

/// <summary>A word service running inside the caller's process; dispose it to stop the service.</summary>
public sealed class EmbeddedWordServiceHandle : IAsyncDisposable
{
    readonly WebApplication _app;
    int _disposed;

    internal EmbeddedWordServiceHandle(WebApplication app, string baseUrl, Task ready)
    {
        _app = app;
        BaseUrl = baseUrl;
        Ready = ready;
    }

    /// <summary>Completes once the default model is served, or fails with the reason it could not be loaded.</summary>
    public Task Ready { get; }

    /// <summary>Scheme, host and port with no trailing slash, e.g. "http://127.0.0.1:43121".</summary>
    public string BaseUrl { get; }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;

        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try
        {
            await _app.StopAsync(timeout.Token);
        }
        finally
        {
            await _app.DisposeAsync();
        }
    }
}
