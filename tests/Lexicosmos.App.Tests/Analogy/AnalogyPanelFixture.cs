using Lexicosmos.App.Analogy;
using Lexicosmos.App.Search;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Analogy;

/// <summary>
/// A scene with the analogy panel and its launcher as the main scene builds them, and a controller on
/// "Main" that never starts (so it sends nothing) whose client id the test sets.
/// </summary>
sealed class AnalogyPanelFixture
{
    public AnalogyPanelFixture(string baseUrl = "http://word-service.test", HttpMessageHandler? handler = null, int amount = 5)
    {
        Log = new MemoryLog();
        Scene = new Scene(new SceneOptions
        {
            Log = Log,
            // A reply held back by a test must not meet the request time-out on a loaded machine.
            Http = handler is null ? null : new HttpService(new HttpClient(handler)) { Timeout = TimeSpan.FromMinutes(2) },
        });
        Controller = Scene.CreateObject("Main").AddComponent<GalaxyController>();
        Controller.Enabled = false;
        var canvas = Scene.CreateObject("Canvas Spaceship");
        canvas.AddComponent<Canvas>();
        (Panel, Launcher) = AnalogyExplorerPanel.Build(canvas, baseUrl, amount);
        Script = Panel.GetComponent<WordAnalogyExplorerScript>()!;
        Scene.Step(0.016f);
    }

    public Scene Scene { get; }
    public MemoryLog Log { get; }
    public GalaxyController Controller { get; }
    public SceneObject Panel { get; }
    public LaunchExplorer Launcher { get; }
    public WordAnalogyExplorerScript Script { get; }

    public string RankText => Script.analogyRank!.Text;
    public bool Loading => Script.loadingCircle!.ActiveSelf;

    /// <summary>Opens the panel with the launch button, as a user would, and lets its start step run.</summary>
    public void Open()
    {
        Launcher.launchExplorerButton!.Click();
        Scene.Step(0.016f);
    }

    public void Type(string a, string b, string c)
    {
        Script.wordA!.Text = a;
        Script.wordB!.Text = b;
        Script.wordC!.Text = c;
    }

    public void Run() => Script.runButton!.Click();

    /// <summary>Steps frames until the condition holds; the bound only stops a broken test from hanging.</summary>
    public void StepUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The condition never held.");
            Scene.Step(0.016f);
            Thread.Sleep(2);
        }
    }
}
