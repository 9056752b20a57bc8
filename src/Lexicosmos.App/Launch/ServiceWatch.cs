using System.Diagnostics;
using Lexicosmos.App.Search;
using Lexicosmos.Engine;
using Lexicosmos.WordService.Hosting;

namespace Lexicosmos.App.Launch;

/// <summary>
/// Watches, from the scene's own frames, the embedded word service that the scene started with while its
/// model was still loading: once the model is served it marks the milestone and stops watching; when the
/// model fails, or is not served within the time-out, it says why on the error banner (with where the log
/// is) and in the log, and stops the service. Requests made meanwhile wait inside the service.
/// </summary>
public class ServiceWatch : ScriptComponent
{
    EmbeddedWordServiceHandle? _service;
    ErrorBanner? _banner;
    string? _logPath;
    TimeSpan _timeout;
    float _failureSeconds;
    long _started;

    /// <param name="started">When the service was started (a <see cref="Stopwatch"/> timestamp): the time-out runs from then.</param>
    public void Watch(EmbeddedWordServiceHandle service, ErrorBanner banner, string? logPath, TimeSpan timeout, float failureSeconds, long started)
    {
        _service = service;
        _banner = banner;
        _logPath = logPath;
        _timeout = timeout;
        _failureSeconds = failureSeconds;
        _started = started;
    }

    /// <summary>Null while the service loads or once it serves; otherwise why it does not.</summary>
    internal static string? Failure(Task ready, TimeSpan waited, TimeSpan timeout) =>
        ready.IsFaulted ? $"The word service could not be started: {ready.Exception!.InnerExceptions[0].Message}"
        : !ready.IsCompleted && waited >= timeout ? $"The word service did not start within {timeout.TotalSeconds:0} s."
        : null;

    protected override void Update()
    {
        if (_service is null) return;
        if (_service.Ready.IsCompletedSuccessfully)
        {
            LaunchTime.Mark(Log, "Word service ready");
            Enabled = false;
            return;
        }
        if (Failure(_service.Ready, Stopwatch.GetElapsedTime(_started), _timeout) is not { } error) return;
        Log.Error(error);
        // Pinned: the requests that then fail must not replace the reason with "Connection refused".
        _banner?.ShowMessage(_logPath is null ? error : $"{error} Details are in the log: {_logPath}", _failureSeconds, pin: true);
        _ = _service.DisposeAsync().AsTask();
        Enabled = false;
    }
}
