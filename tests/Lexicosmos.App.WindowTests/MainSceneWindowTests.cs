using System.Text.Json;
using Lexicosmos.App.Analogy;
using Lexicosmos.App.Search;
using Lexicosmos.App.WindowTests.Harness;
using Xunit.Abstractions;

namespace Lexicosmos.App.WindowTests;

/// <summary>
/// The main scene in the real window, driven with real X input as a person would: the first-run card
/// was dismissed in an earlier run, so the home screen with the search field is what the app opens on.
/// </summary>
public sealed class MainSceneWindowTests(ITestOutputHelper output)
{
    // The search field sits at the top centre of a 1280 × 720 window.
    const int SearchFieldX = 640, SearchFieldY = 41;
    const string SearchField = "SearchField";

    static readonly Dictionary<string, int> CardSeen = new() { [GalaxyController.FirstTimeOpeningKey] = 0 };

    AppWindow Start(params string[] args) => AppWindow.Start(args, CardSeen, output.WriteLine);

    [SkippableFact]
    public void A_word_typed_straight_after_launch_and_Enter_bring_its_galaxy()
    {
        using var app = Start();
        app.WaitUntilRegistered();

        // No click first, and while the splash is still up: the search field has the keyboard from the start.
        app.Type("king");
        app.WaitForFieldText(SearchField, "king");
        WaitUntilSplashIsGone(app);
        var home = app.Screen("home");
        Assert.True(ShownLabels(home).Count < 3, "The home screen already shows word labels.");
        SubmitWithEnter(app);

        Assert.Equal("king", app.SubmittedWords().Single());
        app.WaitForLog("\"word_labels\"");
        // The galaxy is drawn: its word labels fade in, and much of the screen changes.
        app.WaitFor(() => app.Screen() is var now && ShownLabels(now).Count >= 3 && now.DifferenceFrom(home) > 0.05,
            "the galaxy's word labels on the screen", pollMs: 200);
        app.Screen("galaxy");

        Assert.Equal(0, app.Stop());
        var last = Picture.Load(app.ScreenshotPath);
        Assert.True(last.DistinctColours() > 2000, "The last frame looks blank.");
    }

    [SkippableFact]
    public void Clicking_a_neighbours_label_searches_that_word()
    {
        using var app = Start("--search", "king");
        var labels = ReplyLabels(app, app.WaitForLog("\"word_labels\""));

        // Each try looks at the screen afresh (the galaxy turns, the camera may still be flying in) and
        // clicks a label there. A pick inside the last search's throttle (two seconds of app time) puts
        // the word in the field without a search; the next click on a label submits it.
        string? searched = null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int attempt = 0; searched is null; attempt++)
        {
            Assert.True(clock.Elapsed < AppWindow.Patience,
                "No click on a label started a search.\n" + string.Join("\n", app.Log.Where(l => !l.StartsWith('{')).TakeLast(30)));
            List<(int X, int Y, int Width, int Height, int Pixels)> candidates = [];
            app.WaitFor(() => (candidates = ShownLabels(app.Screen())).Count > 0, "a word label fully shown", pollMs: 200);
            var label = candidates[attempt % candidates.Count];
            int before = app.Log.Count, searches = app.SubmittedWords().Count;
            app.Click(label.X + label.Width / 2, label.Y + label.Height / 2);
            // --verbose logs the frame that sees the press: a loaded machine may take seconds to get
            // there, and the release is seen a frame or two later.
            app.WaitForLog("Mouse down at", before);
            if (app.TryWaitForLog("Fasten your seatbelts", before, TimeSpan.FromSeconds(3)) != null)
                searched = app.SubmittedWords()[searches];
            else if (app.TryWaitForLog("Submitting new word!", before, TimeSpan.Zero) != null)
                Thread.Sleep(1000); // picked inside the throttle
        }
        app.Screen("picked");

        Assert.NotEqual("king", searched, StringComparer.OrdinalIgnoreCase);
        Assert.Contains(searched, labels, StringComparer.OrdinalIgnoreCase);
        // Its own galaxy arrives: the next reply's first label is the picked word.
        var next = ReplyLabels(app, app.WaitForLog("\"word_labels\"", after: app.Log.ToList().FindLastIndex(l => l == searched)));
        Assert.Equal(searched, next[0], StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Word labels fully faded in: drawn in one pale blue-white, bluer than the white of the UI's text
    /// (whose smoothed edges over a dark panel come close to it), the searched word's in yellow. The HUD
    /// is left out: the search field and the breadcrumbs under it, the panels in the top corners, and
    /// the bottom strip with its hint and buttons (a click there would not pick a word).
    /// </summary>
    static List<(int X, int Y, int Width, int Height, int Pixels)> ShownLabels(Picture screen) =>
        screen.FindGroups((r, g, b) => Math.Abs(r - 236) <= 14 && Math.Abs(g - 242) <= 12 && b >= 240 && b - r >= 10, gap: 5, minPixels: 12)
            .Where(l => l.Y > 110 && l.Y + l.Height < 650 && !(l.X > 1000 && l.Y < 210) && !(l.X < 200 && l.Y < 170)
                && l.Width >= 14 && l.Height <= 30)
            .Take(5)
            .ToList();

    [SkippableFact]
    public void Ten_backspaces_twelve_milliseconds_apart_delete_ten_characters()
    {
        using var app = Start();
        app.WaitUntilRegistered();
        WaitUntilSplashIsGone(app);
        app.Click(SearchFieldX, SearchFieldY); // so that this test does not depend on the field's focus at start

        // The app has taken all the typing before the Backspaces start: raylib keeps at most 16 presses
        // between two frames, which a slow frame on a loaded machine could otherwise exceed.
        app.Type("queenabcdefghij");
        app.WaitForFieldText(SearchField, "queenabcdefghij");
        app.Key("BackSpace", times: 10, delayMs: 12);
        SubmitWithEnter(app);

        Assert.Equal("queen", app.SubmittedWords().Single());
    }

    [SkippableFact]
    public void Escape_closes_the_controls_and_then_over_a_galaxy_ends_the_app()
    {
        using var app = Start("--search", "king");
        app.WaitForLog("\"word_labels\"");
        WaitUntilSplashIsGone(app);

        int before = app.Log.Count;
        app.Key("F1");
        app.WaitForLog("Controls shown.", before);
        app.Key("Escape");
        app.WaitForLog("Escape pressed: closed the controls.");
        Thread.Sleep(500);
        Assert.False(app.HasExited, "Escape ended the app instead of closing the controls.\n" + string.Join("\n", app.Log.Where(l => !l.StartsWith('{')).TakeLast(15)));

        app.Key("Escape");
        Assert.Equal(0, app.WaitForExit());
        Assert.Contains(app.Log, l => l.Contains("Escape pressed: quitting.", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void Escape_on_the_home_screen_does_nothing()
    {
        using var app = Start();
        app.WaitUntilRegistered();
        WaitUntilSplashIsGone(app);

        app.Key("Escape");
        // Time for many frames to see the key: the app is still there, and it searched nothing.
        Thread.Sleep(1500);
        Assert.False(app.HasExited, "Escape ended the app on the home screen.");
        Assert.Empty(app.SubmittedWords());
        Assert.Equal(0, app.Stop());
    }

    [SkippableFact]
    public void With_the_drag_camera_O_and_I_step_the_camera_and_the_search_field_types_only_once_clicked()
    {
        using var app = Start("--camera", "drag", "--search", "king");
        app.WaitForLog("\"word_labels\"");
        WaitUntilSplashIsGone(app);
        // The reply has been shown, so the drag camera flies. It was parked at z −600 and the search kept
        // its z: O steps it 50 nearer, I 50 back.
        int shown = app.Log.Count;
        app.Key("o");
        int after = app.WaitForLog("Camera stepped to z -550", shown);
        app.Key("i");
        after = app.WaitForLog("Camera stepped to z -600", after);
        app.Key("i");
        app.WaitForLog("Camera stepped to z -650", after);

        // Clicked, the field takes the keys: "io" is typed, not stepped.
        int before = app.Log.Count;
        app.Click(SearchFieldX, SearchFieldY);
        app.Key("End");
        app.Type("io");
        app.WaitFor(() => app.Log.Skip(before).Any(l => l.StartsWith($"Text of {SearchField}: \"", StringComparison.Ordinal) && l.EndsWith("io\"", StringComparison.Ordinal)),
            "\"io\" typed into the search field");
        Assert.DoesNotContain(app.Log.Skip(before), l => l.StartsWith("Camera stepped", StringComparison.Ordinal));

        // A click elsewhere gives the keyboard back to the camera.
        app.Click(60, 400);
        Thread.Sleep(300);
        before = app.Log.Count;
        app.Key("i");
        app.WaitForLog("Camera stepped to z -700", before);
    }

    /// <summary>The start-up splash covers the whole window, and takes the clicks, for its first seconds.</summary>
    static void WaitUntilSplashIsGone(AppWindow app) =>
        app.WaitFor(() =>
        {
            // Left of the search field's text: the splash's flat backdrop until it goes.
            var (r, g, b) = app.Screen()[SearchFieldX - 180, SearchFieldY];
            return Math.Abs(r - 3) + Math.Abs(g - 5) + Math.Abs(b - 16) > 12;
        }, "the splash to go", pollMs: 100);

    /// <summary>
    /// Presses Enter until a search starts. A search in the first two seconds (of app time) after start
    /// or after the last search is dropped by the controller's throttle, silently and on purpose, so
    /// more Enters may be needed; a loaded machine may take long to get through those seconds.
    /// </summary>
    static void SubmitWithEnter(AppWindow app)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int before = app.Log.Count;
        while (clock.Elapsed < AppWindow.Patience)
        {
            app.Key("Return");
            if (app.TryWaitForLog("Fasten your seatbelts", before, TimeSpan.FromSeconds(2.5)) != null) return;
            Assert.False(app.HasExited, "The app ended.\n" + string.Join("\n", app.Log.TakeLast(15)));
        }
        Assert.Fail("Enter started no search.\n" + string.Join("\n", app.Log.TakeLast(15)));
    }

    /// <summary>The word labels of the neighbours reply logged at that line.</summary>
    static List<string> ReplyLabels(AppWindow app, int line)
    {
        string text = app.Log[line];
        using var reply = JsonDocument.Parse(text[text.IndexOf('{')..]);
        return reply.RootElement.GetProperty("message").GetProperty("word_labels").EnumerateArray().Select(e => e.GetString()!).ToList();
    }
}
