using Lexicosmos.App.Scenes;
using Lexicosmos.Engine;
using Lexicosmos.Engine.Raylib;

namespace Lexicosmos.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var host = HostOptions.Parse(args);
        var app = AppOptions.Parse(args);
        using var log = new FileLog(FileLog.DefaultPath());
        var settings = SettingsStore.InFolder(host.SettingsDir ?? SettingsStore.DefaultFolder(), log.Write);
        var scene = new Scene(new SceneOptions { Log = log, Settings = settings, StandardOutput = Console.Out });
        switch (app.Scene)
        {
            case "demo":
                DemoScene.Build(scene);
                break;
            default:
                DemoScene.Build(scene);
                break;
        }
        return RaylibHost.Run(scene, host);
    }
}
