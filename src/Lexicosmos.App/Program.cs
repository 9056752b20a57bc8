/*
 * Parses the arguments, opens the log and settings, and starts building the chosen scene as a
 * task, so the window need not wait for it. RaylibHost.Run gets the scene, that task and the
 * status text, and its result becomes the exit code. When it returns or throws, a service the main
 * scene started is stopped before the log closes.
 */
using Lexicosmos.App.Launch;
using Lexicosmos.App.Scenes;
using Lexicosmos.Engine;
using Lexicosmos.Engine.Raylib;

namespace Lexicosmos.App;

public static class Program
{
    public const string WordServiceVariable = "LEXICOSMOS_WORD_SERVICE";

    public static int Main(string[] args)
    {
        var (host, app, exit) = LaunchOptions.Parse(args, Console.Out, Console.Error);
        if (exit is { } code) return code;
        using var log = new FileLog(FileLog.DefaultPath(), minimumLevel: app.Verbose ? LogLevel.Debug : LogLevel.Info);
        log.Info(AppVersion.Line);
        LaunchTime.Mark(log, "Program started");
        var settings = SettingsStore.InFolder(host.SettingsDir ?? SettingsStore.DefaultFolder(), log.Write);
        var scene = new Scene(new SceneOptions { Log = log, Settings = settings, StandardOutput = Console.Out });

        // The scene is made ready behind the window's loading screen.
        Task<StartedMain>? main = null;
        var status = new LoadingStatus();
        // Only the default arm sets main, so neither demo leaves a service to stop.
        Task ready = app.Scene switch
        {
            "demo" => Task.Run(() => DemoScene.Build(scene)),
            "skybox-demo" => Task.Run(() => SkyboxDemoScene.Build(scene)),
            _ => main = MainStartUp.BuildAsync(scene, app, log, log.FilePath, status: status),
        };
        try
        {
            return RaylibHost.Run(scene, host with { LogPath = log.FilePath, LoadingStatus = () => status.Text }, ready);
        }
        finally
        {
            // A window closed during the start still gets its service once it is up, and stops it.
            if (main != null && ((IAsyncResult)main).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(10)) &&
                main.IsCompletedSuccessfully && main.Result.Service is { } service)
            {
                // Waiting on the handle does not rethrow a failed build, and the two limits hold
                // up closing by 16 seconds at most.
                service.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(6));
            }
        }
    }
}
