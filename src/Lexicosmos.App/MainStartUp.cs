using Lexicosmos.App.Scenes;
using Lexicosmos.Engine;
using Lexicosmos.WordService.Hosting;
using Lexicosmos.WordService.Options;

namespace Lexicosmos.App;

/// <summary>The main scene, built and connected, and the embedded word service when one was started.</summary>
public sealed record StartedMain(MainSceneParts Parts, EmbeddedWordServiceHandle? Service, string? Error);

/// <summary>
/// Readies the main scene off the window's thread: the word service starts (and loads its model) while the
/// scene's content is generated. A service that fails or takes longer than the time-out leaves the scene
/// usable, with the reason (and where the log is) on its error banner; this never throws and never hangs.
/// </summary>
public static class MainStartUp
{
    public static readonly TimeSpan DefaultServiceTimeout = TimeSpan.FromSeconds(60);

    /// <summary>How long the failure stays on the banner: long enough to read it.</summary>
    const float FailureSeconds = 30f;

    public static async Task<StartedMain> BuildAsync(Scene scene, AppOptions app, ILog log, string? logPath,
        WordServiceOptions? serviceOptions = null, TimeSpan? serviceTimeout = null, Content.ContentLibrary? content = null)
    {
        var connecting = Task.Run(() => ConnectAsync(app, log, serviceOptions, serviceTimeout ?? DefaultServiceTimeout));
        var parts = await Task.Run(() => MainScene.Build(scene, app, content: content));
        var (baseUrl, handle, error) = await connecting;
        if (baseUrl != null) parts.UseWordService(baseUrl);
        if (error != null)
            parts.Banner.ShowMessage(logPath is null ? error : $"{error} Details are in the log: {logPath}", FailureSeconds);
        return new StartedMain(parts, handle, error);
    }

    /// <summary>
    /// The word service to talk to: the one named by --word-service or the environment, otherwise one
    /// started inside this process. A failure is returned as a message for the screen, never thrown.
    /// </summary>
    static async Task<(string? baseUrl, EmbeddedWordServiceHandle? handle, string? error)> ConnectAsync(
        AppOptions app, ILog log, WordServiceOptions? serviceOptions, TimeSpan timeout)
    {
        string? remote = app.WordServiceUrl;
        if (string.IsNullOrWhiteSpace(remote)) remote = Environment.GetEnvironmentVariable(Program.WordServiceVariable);
        if (!string.IsNullOrWhiteSpace(remote))
        {
            if (Uri.TryCreate(remote.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                return (uri.GetLeftPart(UriPartial.Path).TrimEnd('/'), null, null);
            return Failed(log, $"The word service address \"{remote}\" is not an http or https URL.");
        }
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            var handle = await EmbeddedWordService.StartAsync(serviceOptions, ct: cts.Token);
            return (handle.BaseUrl, handle, null);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            return Failed(log, $"The word service did not start within {timeout.TotalSeconds:0} s.");
        }
        catch (Exception e)
        {
            return Failed(log, $"The word service could not be started: {e.Message}");
        }
    }

    static (string?, EmbeddedWordServiceHandle?, string?) Failed(ILog log, string message)
    {
        log.Error(message);
        return (null, null, message);
    }
}
