using Lexicosmos.App.Scenes;
using Lexicosmos.App.UserModels;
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
        WordServiceOptions? serviceOptions = null, TimeSpan? serviceTimeout = null, Content.ContentLibrary? content = null,
        IProgress<string>? status = null)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var timeout = serviceTimeout ?? DefaultServiceTimeout;
        var connecting = Task.Run(() => ConnectAsync(app, log, serviceOptions, timeout, status));
        // Generated pictures come from the disk cache when an earlier run kept them, and are all readied at once.
        content ??= new Content.ContentLibrary(Content.ContentDiskCache.ForThisBuild(log.Warning));
        _ = Launch.ContentWarmUp.Start(content);
        var parts = await Task.Run(() => MainScene.Build(scene, app, content: content));
        LaunchTime.Mark(log, "Scene built");
        parts.Main.AddComponent<Launch.LaunchMilestones>().Watch(scene.Find(Lexicosmos.App.Launch.SplashFeature.SplashName), parts.PointHolder);
        var (baseUrl, handle, error, language, _) = await connecting;
        // A service still loading its model is watched from the scene's frames: the scene starts at once.
        if (handle is { Ready.IsCompletedSuccessfully: false })
            parts.Main.AddComponent<Launch.ServiceWatch>().Watch(handle, parts.Banner, logPath, timeout, FailureSeconds, started);
        // Registered with the user's model's language from the first request on.
        if (language != null) parts.GalaxyController.language = language;
        if (baseUrl != null) parts.UseWordService(baseUrl);
        // Without a service every request fails; the reason why stays on the banner instead of those failures.
        if (error != null)
            parts.Banner.ShowMessage(logPath is null ? error : $"{error} Details are in the log: {logPath}", FailureSeconds, pin: baseUrl is null);
        return new StartedMain(parts, handle, error);
    }

    /// <summary>How the scene reaches its word service, and the language it explores first (null: the app's own).</summary>
    sealed record Connection(string? BaseUrl, EmbeddedWordServiceHandle? Handle, string? Error, string? Language = null, bool TimedOut = false);

    /// <summary>
    /// The word service to talk to: the one named by --word-service or the environment, otherwise one
    /// started inside this process, serving the --model file when one is given. A failure is returned as a
    /// message for the screen, never thrown; a model file that cannot be used leaves the bundled one serving.
    /// </summary>
    static async Task<Connection> ConnectAsync(AppOptions app, ILog log, WordServiceOptions? serviceOptions, TimeSpan timeout, IProgress<string>? status)
    {
        string? remote = app.WordServiceUrl;
        if (string.IsNullOrWhiteSpace(remote)) remote = Environment.GetEnvironmentVariable(Program.WordServiceVariable);
        if (!string.IsNullOrWhiteSpace(remote))
        {
            if (!Uri.TryCreate(remote.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                return Failed(log, $"The word service address \"{remote}\" is not an http or https URL.");
            string? ignored = null;
            if (app.ModelPath != null)
            {
                ignored = $"The model {app.ModelPath} is not used: a remote word service serves its own models.";
                log.Warning(ignored);
            }
            return new Connection(uri.GetLeftPart(UriPartial.Path).TrimEnd('/'), null, ignored);
        }

        string? modelError = null;
        PreparedModel? model = null;
        if (app.ModelPath is { } path)
        {
            string name = Path.GetFileName(path);
            try
            {
                var progress = new Progress<double>(share => status?.Report($"Importing {name}: {share * 100:0} %"));
                var universe = new Progress<double>(share => status?.Report($"Mapping the universe of {name}: {share * 100:0} %"));
                status?.Report($"Reading {name}");
                model = await Task.Run(() => UserModel.Prepare(path, app.ModelLanguage, app.ModelCacheDir ?? UserModel.CacheFolder(), log, progress, universe));
                status?.Report($"Loading {name}");
            }
            catch (UserModelException e)
            {
                // The bundled model still serves; the reason stays on the banner.
                log.Error(e.Message);
                modelError = e.Message;
            }
        }
        if (model is null)
            return modelError is null ? await ListenEmbeddedAsync(log, serviceOptions, timeout) : await StartEmbeddedAsync(log, serviceOptions, timeout, modelError);

        var options = serviceOptions ?? new WordServiceOptions();
        var restore = UserModel.Serve(options, model);
        var served = await StartEmbeddedAsync(log, options, timeout, null);
        if (served.Handle != null) return served with { Language = model.Language };
        // A cached model that does not load (damaged since it was written) is imported again next time;
        // one that only took too long is kept. The bundled model serves now.
        if (!served.TimedOut) TryDelete(model.ModelPath, log);
        restore();
        return await StartEmbeddedAsync(log, options, timeout, $"The model {model.Source} could not be served: {served.Error}");
    }

    static void TryDelete(string path, ILog log)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"Cannot remove {path}: {e.Message}"); }
    }

    /// <summary>The embedded service with these settings; <paramref name="earlier"/> is a failure to report even when it starts.</summary>
    static async Task<Connection> StartEmbeddedAsync(ILog log, WordServiceOptions? serviceOptions, TimeSpan timeout, string? earlier)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            var handle = await EmbeddedWordService.StartAsync(serviceOptions, ct: cts.Token);
            return new Connection(handle.BaseUrl, handle, earlier);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            return Failed(log, Join(earlier, $"The word service did not start within {timeout.TotalSeconds:0} s.")) with { TimedOut = true };
        }
        catch (Exception e)
        {
            return Failed(log, Join(earlier, $"The word service could not be started: {e.Message}"));
        }
    }

    /// <summary>
    /// The embedded service with the bundled model, as soon as it accepts connections: the model loads
    /// while the scene starts (requests wait for it inside the service), and <see cref="Launch.ServiceWatch"/>
    /// reports a model that fails or takes too long.
    /// </summary>
    static async Task<Connection> ListenEmbeddedAsync(ILog log, WordServiceOptions? serviceOptions, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            var handle = await EmbeddedWordService.StartListeningAsync(serviceOptions, holdLimit: timeout, ct: cts.Token);
            LaunchTime.Mark(log, "Word service listening");
            return new Connection(handle.BaseUrl, handle, null);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            return Failed(log, $"The word service did not start within {timeout.TotalSeconds:0} s.") with { TimedOut = true };
        }
        catch (Exception e)
        {
            return Failed(log, $"The word service could not be started: {e.Message}");
        }
    }

    static string Join(string? earlier, string now) => earlier is null ? now : $"{earlier} {now}";

    static Connection Failed(ILog log, string message)
    {
        log.Error(message);
        return new Connection(null, null, message);
    }
}
