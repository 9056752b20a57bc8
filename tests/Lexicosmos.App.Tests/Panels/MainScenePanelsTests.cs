/*
 * Builds the main scene against a scripted word service and checks when its cards, splash, adverts
 * and panels appear, what they say and what they send. The tests move time on themselves by
 * stepping frames, and reach parts through the fixture or by name. Adverts are paced by accepted
 * searches, so those tests wait out the search throttle before each word. Tests that need the
 * first-run card out of the way take their settings from Later.
 */
using Lexicosmos.App.Adverts;
using Lexicosmos.App.Analogy;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Search;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Panels;

/// <summary>The panels as the main scene builds them, against a scripted word service.</summary>
public sealed class MainScenePanelsTests : WordServiceTestBase
{
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void The_first_run_card_shows_over_the_welcome_view_only_on_a_first_launch_and_continue_removes_it(int? stored, bool firstLaunch)
    {
        var settings = SettingsStore.InMemory();
        // Null leaves the key unset, which counts as a first launch. Both 0 and 2 keep the card
        // closed.
        if (stored is { } v) settings.SetInt(GalaxyController.FirstTimeOpeningKey, v);
        var f = NewScene(settings: settings);
        var panel = f.Parts.Instructions;
        // The card is inactive on later launches, and the button is looked up before the first
        // step, so inactive children have to be included.
        var button = panel.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Label == "Let's go");
        f.Step();
        f.Step();

        Assert.Equal(firstLaunch, panel.ActiveInHierarchy);
        Assert.True(f.Parts.HomeEarth.ActiveInHierarchy);
        // What follows concerns the open card only: its text, its place on the canvas and its
        // removal.
        if (!firstLaunch) return;
        // Last on the canvas, so it is drawn above the other widgets and takes their clicks.
        Assert.Same(panel, f.Parts.Canvas.Children.Last());
        var text = string.Join("\n", panel.GetComponentsInChildren<UIText>().Select(t => t.Text));
        foreach (var needed in new[] { "drag to pan", "mouse wheel to zoom", "right-drag", "Shift + right-drag to roll", "word label", "Analogies", "Escape" })
            Assert.Contains(needed, text);

        button.Click();
        f.Step();

        Assert.True(panel.IsDestroyed);
        // The fallback of −1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, settings.GetInt(GalaxyController.FirstTimeOpeningKey, -1));
    }

    [Theory]
    [InlineData("touch", "Quit: Escape while you fly a galaxy, or close the window.")]
    [InlineData("touch-soft", "Quit: close the window.")]
    [InlineData("pinch", "Quit: close the window.")]
    [InlineData("drag", "Quit: close the window.")]
    public void The_first_run_card_promises_Escape_only_where_it_quits(string camera, string line)
    {
        var f = NewScene(new AppOptions { Camera = camera }, settings: SettingsStore.InMemory());
        var texts = f.Parts.Instructions.GetComponentsInChildren<UIText>(includeInactive: true).Select(t => t.Text).ToList();
        Assert.Contains(line, texts);
        // Catches a text that promises the quit without the condition that a galaxy is open.
        Assert.DoesNotContain(texts, t => t.Contains("Escape quits", StringComparison.Ordinal));
    }

    [Fact]
    public void The_splash_covers_everything_until_three_seconds_after_start()
    {
        var f = NewScene();
        var splash = f.Scene.Find(Lexicosmos.App.Launch.SplashFeature.SplashName)!;
        f.Step();
        // Counts canvases sorted strictly above the splash; one with an equal order would not be
        // counted.
        int aboveAll = f.Scene.UI.Canvases().Count(c => c.SortOrder > Lexicosmos.App.Launch.SplashFeature.SplashSortOrder);

        f.StepFor(2.75f);
        // Kept in a variable because the next steps change it. The first step plus 2.75 s is still
        // short of three seconds, and the last quarter second goes past it.
        bool before = splash.IsDestroyed;
        f.StepFor(0.25f);

        Assert.Equal(0, aboveAll);
        Assert.False(before);
        Assert.True(splash.IsDestroyed);
    }

    static int Accepted(MainSceneFixture f) => f.AcceptedWords.Count;

    [Fact]
    public void House_adverts_appear_at_the_twelfth_and_twenty_fourth_accepted_searches()
    {
        var f = NewScene();
        Assert.IsType<HouseAdvertSdk>(f.Scene.Adverts);
        var sdk = (HouseAdvertSdk)f.Scene.Adverts!;
        f.Step();
        var shownAt = new List<int>();
        for (int i = 1; i <= 25; i++)
        {
            // A word submitted too soon could be refused, and the loop counter would then no
            // longer equal the number of accepted searches.
            f.WaitForThrottle();
            f.Controller.SubmitWord("word" + i);
            f.Step();
            if (sdk.IsShowing)
            {
                shownAt.Add(Accepted(f));
                // The user closes it; the next one must come from the pacing, not linger.
                sdk.Overlay!.GetComponentsInChildren<Button>().First(b => b.Label == "Close").Click();
                f.Step();
            }
        }

        // All 25 words must have been accepted, or the positions 12 and 24 would not mean what the
        // test claims.
        Assert.Equal(25, Accepted(f));
        Assert.Equal([12, 24], shownAt);
    }

    [Fact]
    public void An_advert_still_loading_at_the_twelfth_search_is_destroyed_and_a_new_one_loads()
    {
        var f = new MainSceneFixture(Service.BaseUrl, adverts: null);
        // The long load time keeps the advert loading through all twelve searches. The SDK is put
        // in place before the first step, in which the advert script requests its first advert.
        var slow = new HouseAdvertSdk(f.Scene, loadSeconds: 1000f);
        f.Scene.Adverts = slow;
        f.Step();
        var adverts = f.Parts.AdvertsScript;
        // Held on to because the script's Current points to another advert after the twelfth
        // search, while the test still needs the state of this one.
        var first = (HouseInterstitialAd)adverts.Current!;
        for (int i = 1; i <= 12; i++)
        {
            f.WaitForThrottle();
            f.Controller.SubmitWord("word" + i);
        }
        f.Step();

        var second = (HouseInterstitialAd)adverts.Current!;
        Assert.False(slow.IsShowing);
        Assert.Equal(HouseInterstitialAd.State.Destroyed, first.Status);
        Assert.Equal(HouseInterstitialAd.State.Loading, second.Status);
    }

    [Fact]
    public void The_analogy_explorer_opens_with_the_registered_id_and_lists_what_the_service_answers()
    {
        // Registration comes first, since the analogy request has to carry the id that the service
        // handed out.
        var f = NewScene(settings: Later()).StartAndRegister();
        var launch = f.Scene.Find(AnalogyExplorerPanel.LaunchName)!.GetComponent<Button>()!;
        var panel = f.Scene.Find(AnalogyExplorerPanel.PanelName)!;
        var script = panel.GetComponent<WordAnalogyExplorerScript>()!;

        launch.Click();
        f.Step();
        script.wordA!.Text = "man";
        script.wordB!.Text = "king";
        script.wordC!.Text = "woman";
        script.runButton!.Click();
        // The reply arrives some frames later; the loading circle going inactive marks the end of
        // the request.
        f.StepUntil(() => !script.loadingCircle!.ActiveSelf);

        // Single also proves that one click sent exactly one request. The amount of 5 is the
        // panel's own, as the test sets none.
        var sent = Service.RequestsTo("/analogy").Single();
        Assert.Equal(ScriptedWordService.DefaultClientId, sent.Field("id"));
        Assert.Equal("5", sent.Field("amount"));
        // The scripted service answers two words to a request for five: both are listed.
        Assert.Equal("0  queen\n1  princess", script.analogyRank!.Text);
    }

    [Fact]
    public void Both_loading_indicators_spin_and_the_language_list_names_the_flags()
    {
        var f = NewScene(settings: Later());
        // Reached through the script's field, since the panel is not opened in this test.
        var panelSpinner = f.Scene.Find(AnalogyExplorerPanel.PanelName)!.GetComponent<WordAnalogyExplorerScript>()!.loadingCircle!;
        f.Step();

        Assert.NotNull(f.Parts.LoadingIndicator.GetComponent<LoadingCircle>());
        Assert.NotNull(panelSpinner.GetComponent<LoadingCircle>());
        var dropdown = f.Scene.Find(Lexicosmos.App.Widgets.LanguageFeature.LanguageName)!.GetComponent<Dropdown>()!;
        Assert.Equal("English", dropdown.Options[0].Text);
        Assert.All(dropdown.Options, o => Assert.NotNull(o.Image));
        // A dot in an option would point to a raw file name, such as one ending in ".png", shown
        // in place of a language name.
        Assert.DoesNotContain(dropdown.Options, o => o.Text.Contains('.'));
    }

    /// <summary>
    /// Settings of a launch that is not the first: the stored 0 keeps the first-run card closed, so
    /// it cannot cover the widgets and take their clicks. Each call makes a new store, so tests
    /// share nothing.
    /// </summary>
    static SettingsStore Later()
    {
        var s = SettingsStore.InMemory();
        s.SetInt(GalaxyController.FirstTimeOpeningKey, 0);
        return s;
    }
}
