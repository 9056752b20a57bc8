using System.Diagnostics;
using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Search;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Support;

/// <summary>
/// The main scene built headless against a word service, driven frame by frame with a scripted clock.
/// Scene time moves only by <see cref="Step"/>; waiting for HTTP replies steps frames until a condition
/// holds, bounded by a wall-clock guard so that a broken test fails instead of hanging.
/// </summary>
public sealed class MainSceneFixture
{
    /// <summary>Frame time used when a test does not give one: exact in binary, so sums of it are exact.</summary>
    public const float DefaultStep = 0.125f;

    public MainSceneFixture(string baseUrl, AppOptions? options = null, SettingsStore? settings = null,
        IAdvertSdk? adverts = null, ITextMeasurer? textMeasurer = null, int seed = 1234)
    {
        Log = new MemoryLog();
        StandardOutput = new StringWriter();
        Scene = new Scene(new SceneOptions
        {
            Log = Log,
            StandardOutput = StandardOutput,
            Settings = settings ?? SettingsStore.InMemory(),
            Adverts = adverts,
            TextMeasurer = textMeasurer,
            RandomSeed = seed,
        });
        Parts = MainScene.Build(Scene, options ?? new AppOptions(), baseUrl, TestContent.Library);
        Parts.GalaxyController.SearchAccepted += acceptedWords.Add;
    }

    readonly List<string> acceptedWords = new();

    /// <summary>The words of the searches the controller accepted, in order, as its event announced them.</summary>
    public IReadOnlyList<string> AcceptedWords => acceptedWords;

    public Scene Scene { get; }
    public MainSceneParts Parts { get; }
    public MemoryLog Log { get; }
    public StringWriter StandardOutput { get; }

    public GalaxyController Controller => Parts.GalaxyController;
    public DataPlotter Plotter => Parts.DataPlotter;
    public Camera Camera => Parts.Camera;

    /// <summary>True while the loading indicator is shown.</summary>
    public bool Loading => Parts.LoadingIndicator.ActiveSelf;

    /// <summary>The error banner's message, or null when none is showing.</summary>
    public string? Banner => Parts.Banner.CurrentMessage;

    /// <summary>The elements under PointHolder that are not being destroyed.</summary>
    public IReadOnlyList<SceneObject> Elements =>
        Parts.PointHolder.Children.Where(c => !c.IsDestroyed).ToList();

    public SceneObject? Element(string name) => Scene.Find("PointHolder/" + name);

    public void Step(float dt = DefaultStep) => Scene.Step(dt);

    /// <summary>One frame in which the keys went down, with <paramref name="held"/> (modifiers) held too.</summary>
    public void Press(Key key, params Key[] held)
    {
        var keys = new HashSet<Key>(held) { key };
        Scene.Step(DefaultStep, new RawInput { MousePosition = Scene.Input.MousePosition, KeysDown = new HashSet<Key> { key }, KeysHeld = keys });
    }

    /// <summary>A click (press in one frame, release in the next) at the centre of a widget object.</summary>
    public void ClickOn(SceneObject widget)
    {
        var centre = Scene.UI.RectOf(widget).Center;
        var mouse = new System.Numerics.Vector2(centre.X, Scene.ScreenHeight - centre.Y);
        Scene.Step(DefaultStep, new RawInput { MousePosition = mouse, LeftButton = true });
        Scene.Step(DefaultStep, new RawInput { MousePosition = mouse });
    }

    /// <summary>One frame in which characters were typed into whatever has the keyboard.</summary>
    public void TypeText(string text) =>
        Scene.Step(DefaultStep, new RawInput { MousePosition = Scene.Input.MousePosition, Text = text });

    /// <summary>A frame with the mouse's back (or forward) side button pressed, then one with it released.</summary>
    public void SideButton(bool back)
    {
        Scene.Step(DefaultStep, new RawInput { MousePosition = Scene.Input.MousePosition, BackButton = back, ForwardButton = !back });
        Scene.Step(DefaultStep);
    }

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="seconds"/> of scene time have passed.</summary>
    public void StepFor(float seconds, float dt = DefaultStep)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) Scene.Step(dt);
    }

    /// <summary>
    /// Steps frames until the condition holds (checked before each frame), sleeping a little between
    /// frames so that replies in flight can arrive. Throws, with the last log lines, when it never holds.
    /// </summary>
    public void StepUntil(Func<bool> condition, float dt = DefaultStep, double guardSeconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > guardSeconds)
                throw new TimeoutException("The condition never held. Last log lines:\n" + string.Join("\n", Log.Lines.TakeLast(12)));
            Scene.Step(dt);
            Thread.Sleep(1);
        }
    }

    /// <summary>Settings of a user who has seen the first-run card already, so nothing covers the main screen.</summary>
    public static SettingsStore ReturningUser()
    {
        var s = SettingsStore.InMemory();
        s.SetInt(GalaxyController.FirstTimeOpeningKey, 0);
        return s;
    }

    /// <summary>Registers and waits until the splash has gone, so clicks reach the main screen's widgets.</summary>
    public MainSceneFixture StartForInput()
    {
        StartAndRegister();
        StepUntil(() => Scene.Find(Lexicosmos.App.Launch.SplashFeature.SplashName) is null);
        return this;
    }

    /// <summary>Starts the scene and waits for the client id (the initialize reply).</summary>
    public MainSceneFixture StartAndRegister()
    {
        Step();
        StepUntil(() => Controller.id.Length > 0);
        return this;
    }

    /// <summary>Steps until the controller's throttle lets the next search through.</summary>
    public void WaitForThrottle() =>
        StepUntil(() => Controller.TimeSinceLastCallSubmitWord >= GalaxyController.SubmitThrottleSeconds);

    /// <summary>Types the word into the search field and ends the edit, as a user pressing Enter does.</summary>
    public void Type(string word)
    {
        var field = Parts.SearchField;
        field.Text = word;
        field.Focus();
        field.Submit();
    }

    /// <summary>Waits for the throttle, types the word and waits until its reply has been handled.</summary>
    public void Search(string word)
    {
        WaitForThrottle();
        int before = Log.Lines.Count;
        Type(word);
        StepUntil(() => !Loading && Log.Lines.Skip(before).Any(l => l.StartsWith('{') || l.StartsWith("Could not")));
    }
}
