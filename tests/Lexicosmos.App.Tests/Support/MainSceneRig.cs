using System.Numerics;
using Lexicosmos.App.Scenes;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Support;

/// <summary>
/// The real main scene, headless, against a scripted word service on loopback. Past the first-run
/// instructions, so that the mouse reaches the galaxy instead of the panel.
/// </summary>
sealed class MainSceneRig
{
    public const float Frame = 1f / 30f;

    public MainSceneRig(string baseUrl, string camera = "touch", bool fit = false)
    {
        var settings = SettingsStore.InMemory();
        settings.SetInt("FIRSTTIMEOPENING", 0);
        Log = new MemoryLog();
        Scene = new Scene(new SceneOptions { Log = Log, Settings = settings });
        Parts = MainScene.Build(Scene, new AppOptions { Camera = camera, Fit = fit }, baseUrl, TestContent.Library);
        Scene.RunPendingStarts();
    }

    static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);

    public Scene Scene { get; }
    public MemoryLog Log { get; }
    public MainSceneParts Parts { get; }
    public Camera Camera => Parts.Camera;

    public void Step(RawInput? input = null) => Scene.Step(Frame, input ?? new RawInput { Touches = [] });

    /// <summary>
    /// Frames until the condition holds; replies arrive over real HTTP, so this also yields the thread.
    /// It gives up only when both the frame budget and a wall-clock patience are spent: a loaded
    /// machine may take seconds to answer, and a condition on scene time needs its frames.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what, int maxFrames = 600)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < maxFrames || clock.Elapsed < Patience; i++)
        {
            if (condition()) return;
            Step();
            Thread.Sleep(5);
        }
        Assert.Fail($"Gave up waiting for {what}. Log:\n{string.Join("\n", Log.Lines.TakeLast(20))}");
    }

    /// <summary>Lets the controller's 2-second throttle run out.</summary>
    public void WaitOutThrottle() =>
        StepUntil(() => Parts.GalaxyController.TimeSinceLastCallSubmitWord >= 2.05f, "the search throttle");

    /// <summary>Types a word into the search field and ends the edit, then waits for its galaxy.</summary>
    public void Search(string word)
    {
        WaitOutThrottle();
        var field = Parts.SearchField;
        field.Focus();
        field.Text = word;
        field.Submit();
        WaitForGalaxy(word);
    }

    public void WaitForGalaxy(string word) =>
        StepUntil(() => Scene.Find("PointHolder/" + CannedReplies.GalaxyLabels(word)[0]) != null && !Parts.LoadingIndicator.ActiveInHierarchy,
            $"the galaxy of \"{word}\"");

    public SceneObject Point(string label) =>
        Scene.Find("PointHolder/" + label) ?? throw new InvalidOperationException($"No word point \"{label}\".");

    /// <summary>The centre of a word point's label where the overlay draws it (pixels, origin bottom left, as input reports them).</summary>
    public Vector2 LabelOnScreen(string label)
    {
        var text = Point(label).GetComponentInChildren<TextLabel>()!;
        Assert.True(text.OnScreen && text.ScreenOpacity >= LabelOverlay.ShownOpacity, $"The label \"{label}\" is not shown.");
        var c = text.ScreenRect.Center;
        return new Vector2(c.X, Scene.ScreenHeight - c.Y);
    }

    /// <summary>Words of the plotted galaxy whose labels are shown fully faded in, in the reply's order.</summary>
    public IEnumerable<string> ShownLabels() =>
        Parts.DataPlotter.AllPoints
            .Select(p => p.GetComponentInChildren<TextLabel>()!)
            .Where(t => t.OnScreen && t.ScreenOpacity >= 1f)
            .Select(t => t.Text);

    /// <summary>A finger down and up on one pixel, the mouse on it as on the desktop.</summary>
    public void Tap(Vector2 at)
    {
        Step(new RawInput { MousePosition = at, Touches = [new Touch(0, at, Vector2.Zero, TouchPhase.Began)] });
        Step(new RawInput { MousePosition = at, Touches = [new Touch(0, at, Vector2.Zero, TouchPhase.Ended)] });
    }
}
