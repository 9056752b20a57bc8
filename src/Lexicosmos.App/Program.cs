using Lexicosmos.App.Scenes;
using Lexicosmos.App.Search;
using Lexicosmos.Engine;
using Lexicosmos.Engine.Raylib;
using Lexicosmos.WordService.Hosting;

namespace Lexicosmos.App;

public static class Program
{
    public const string WordServiceVariable = "LEXICOSMOS_WORD_SERVICE";

    public static int Main(string[] args)
    {
        var host = HostOptions.Parse(args);
        var app = AppOptions.Parse(args);
        using var log = new FileLog(FileLog.DefaultPath(), minimumLevel: app.Verbose ? LogLevel.Debug : LogLevel.Info);
        var settings = SettingsStore.InFolder(host.SettingsDir ?? SettingsStore.DefaultFolder(), log.Write);
        var scene = new Scene(new SceneOptions { Log = log, Settings = settings, StandardOutput = Console.Out });

        EmbeddedWordServiceHandle? service = null;
        try
        {
            switch (app.Scene)
            {
                case "demo":
                    DemoScene.Build(scene);
                    break;
                case "skybox-demo":
                    SkyboxDemoScene.Build(scene);
                    break;
                default:
                    var (baseUrl, handle, error) = ConnectWordService(app, log);
                    service = handle;
                    MainScene.Build(scene, app, baseUrl ?? GalaxyController.DefaultBaseUrl);
                    // Shown until the user has had time to read it; the searches that follow fail with their own message.
                    if (error != null) ErrorBanner.Show(scene, error, seconds: 30f);
                    break;
            }
            return RaylibHost.Run(scene, host);
        }
        finally
        {
            service?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(6));
        }
    }

    /// <summary>
    /// The word service to talk to: the one named by --word-service or the environment, otherwise one
    /// started inside this process. A failure is returned as a message for the screen, never thrown.
    /// </summary>
    static (string? baseUrl, EmbeddedWordServiceHandle? handle, string? error) ConnectWordService(AppOptions app, ILog log)
    {
        string? remote = app.WordServiceUrl;
        if (string.IsNullOrWhiteSpace(remote)) remote = Environment.GetEnvironmentVariable(WordServiceVariable);
        if (!string.IsNullOrWhiteSpace(remote))
        {
            if (Uri.TryCreate(remote.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                return (uri.GetLeftPart(UriPartial.Path).TrimEnd('/'), null, null);
            string bad = $"The word service address \"{remote}\" is not an http or https URL.";
            log.Write(bad);
            return (null, null, bad);
        }
        try
        {
            var handle = EmbeddedWordService.StartAsync().GetAwaiter().GetResult();
            return (handle.BaseUrl, handle, null);
        }
        catch (Exception e)
        {
            string failed = $"The word service could not be started: {e.Message}";
            log.Write(failed);
            return (null, null, failed);
        }
    }
}
