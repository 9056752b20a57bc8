using System.Numerics;
using Lexicosmos.App.Search;
using Lexicosmos.App.Selection;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Selection;

/// <summary>
/// A headless galaxy of hand-built word points in front of a main camera at (0, 0, −600), an 800 × 600
/// screen, a search field and a galaxy controller whose throttle has already run out, so that a picked
/// word reaches it as an accepted search. The word service is answered in-process with canned replies.
/// </summary>
sealed class PickingRig
{
    static readonly TimeSpan RegistrationLimit = TimeSpan.FromMinutes(1);

    public PickingRig()
    {
        Log = new MemoryLog();
        Scene = new Scene(new SceneOptions
        {
            Log = Log,
            Http = new HttpService(new HttpClient(new CannedHandler())),
        });
        Scene.ScreenWidth = 800;
        Scene.ScreenHeight = 600;
        CameraObject = Scene.CreateObject("Main Camera", localPosition: new Vector3(0, 0, -600));
        Camera = CameraObject.AddComponent<Camera>();

        var canvas = Scene.CreateObject("Canvas");
        SearchField = canvas.CreateChild("Search").AddComponent<InputField>();
        var main = Scene.CreateObject("Main");
        Controller = main.AddComponent<GalaxyController>();
        Controller.inputField = SearchField;
        Focus = main.AddComponent<RaycastFocus>();
        Focus.galaxyControllerToSearch = Controller;

        Scene.RunPendingStarts();
        // Past the throttle and registered, so that nothing from start-up reaches the log after this.
        // The registration reply comes from the thread pool, which a loaded machine may be slow to
        // run: frames go on until it has arrived, with a limit only to stop a rig that never registers.
        var giveUp = DateTime.UtcNow + RegistrationLimit;
        for (int i = 0; i < 30 || (Controller.id == "" && DateTime.UtcNow < giveUp); i++)
        {
            Scene.Step(0.1f, new RawInput { Touches = [] });
            if (i >= 30) Thread.Sleep(5);
        }
        Assert.True(Controller.id == "client-1", $"The galaxy controller did not register within {RegistrationLimit.TotalSeconds} s (id \"{Controller.id}\").");
        Log.Clear();
    }

    public Scene Scene { get; }
    public MemoryLog Log { get; }
    public SceneObject CameraObject { get; }
    public Camera Camera { get; }
    public InputField SearchField { get; }
    public GalaxyController Controller { get; }
    public RaycastFocus Focus { get; }

    /// <summary>
    /// A word point as the element templates build it: a holder named by the word with a label child and
    /// a picking box "InvisibleCollider" beside it, plus a body with a sphere collider 100 units to +x.
    /// </summary>
    public SceneObject AddWordPoint(string word, Vector3 position)
    {
        var holder = Scene.CreateObject(word, localPosition: position);
        holder.CreateChild("Label", new Vector3(0, 40, 0)).AddComponent<TextLabel>().Text = word;
        var box = holder.CreateChild("InvisibleCollider", new Vector3(0, 40, 0));
        box.AddComponent<BoxCollider>();
        box.Transform.LocalScale = new Vector3(80, 60, 150);
        var body = holder.CreateChild("Body", new Vector3(100, 0, 0));
        body.AddComponent<SphereCollider>().Radius = 30;
        return holder;
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>One frame with one finger; the mouse sits on the finger, as on the desktop.</summary>
    public void Finger(TouchPhase phase, Vector2 at) =>
        Scene.Step(1f / 60f, new RawInput { MousePosition = at, Touches = [new Touch(0, at, Vector2.Zero, phase)] });

    public void Frame(params Touch[] touches) => Scene.Step(1f / 60f, new RawInput { Touches = touches });

    /// <summary>Down and up on the same pixel.</summary>
    public void Tap(Vector2 at)
    {
        Finger(TouchPhase.Began, at);
        Finger(TouchPhase.Ended, at);
    }

    public int Submissions => Focus.Submissions;

    sealed class CannedHandler : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            string body = request.RequestUri!.AbsolutePath.EndsWith("/initialize", StringComparison.Ordinal)
                ? CannedReplies.Initialize("client-1")
                : CannedReplies.GalaxyFor(FormWord(await request.Content!.ReadAsStringAsync(ct)));
            return new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent(body) };
        }

        static string FormWord(string form) =>
            form.Split('&').Select(p => p.Split('=', 2)).Where(p => p[0] == "word")
                .Select(p => Uri.UnescapeDataString(p[1].Replace('+', ' '))).FirstOrDefault() ?? "";
    }
}
