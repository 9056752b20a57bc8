/*
 * Drives AdvertsScript in a small scene and checks the exact sequence of calls it makes on the
 * advert layer, along with what it logs. Started attaches the component, sets its ids and runs one
 * frame, which triggers its start-up. RecordingAdvertSdk writes each call down with the index of
 * the advert concerned, so the order can be compared as text. Further tests cover a scene with no
 * advert layer, a layer that throws, and ids taken from environment variables.
 */
using Lexicosmos.App.Search;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Search;

public sealed class AdvertsScriptTests
{
    /// <summary>
    /// The ids are assigned before the first Step because start-up reads them during that frame;
    /// set afterwards, they would come too late for the first advert.
    /// </summary>
    static (Scene scene, AdvertsScript adverts, RecordingAdvertSdk sdk, MemoryLog log) Started()
    {
        var log = new MemoryLog();
        var sdk = new RecordingAdvertSdk();
        var scene = new Scene(new SceneOptions { Log = log, Adverts = sdk });
        var adverts = scene.CreateObject("Adverts").AddComponent<AdvertsScript>();
        adverts.appId = "app-1";
        adverts.adUnitId = "unit-1";
        scene.Step(0.016f);
        return (scene, adverts, sdk, log);
    }

    [Fact]
    public void Start_initialises_with_the_app_id_then_loads_a_first_advert_for_the_unit()
    {
        var (_, _, sdk, _) = Started();

        Assert.Equal(["Initialize app-1", "Create unit-1", "Load 0"], sdk.Calls);
    }

    [Fact]
    public void Request_destroys_the_pending_advert_before_loading_a_new_one()
    {
        var (_, adverts, sdk, _) = Started();
        // Drops the start-up calls, so the list compared below holds just what this request
        // caused.
        sdk.Calls.Clear();

        adverts.RequestInterstitial();

        // The old advert is released before its successor is created, so two are never held at
        // once in this sequence.
        Assert.Equal(["Destroy 0", "Create unit-1", "Load 1"], sdk.Calls);
        Assert.Same(sdk.Created[1], adverts.Current);
    }

    /// <summary>
    /// In the first row nothing at all is called on the layer: an unfinished advert is neither
    /// shown nor reloaded by ShowInterstitial.
    /// </summary>
    [Theory]
    [InlineData(false, new string[0], "No interstitial advert had finished loading: none is shown.")]
    [InlineData(true, new[] { "Show 0" }, "Interstitial advert shown (unit-1).")]
    public void Show_shows_the_current_advert_only_once_it_has_loaded_and_logs_which(bool loaded, string[] expected, string logged)
    {
        var (_, adverts, sdk, log) = Started();
        sdk.Calls.Clear();
        sdk.Created[0].Loaded = loaded;

        adverts.ShowInterstitial();

        Assert.Equal(expected, sdk.Calls);
        Assert.Equal(logged, log.Lines[^1]);
    }

    [Fact]
    public void Without_an_advert_layer_it_does_nothing_and_says_so_once()
    {
        var log = new MemoryLog();
        var scene = new Scene(new SceneOptions { Log = log });
        var adverts = scene.CreateObject("Adverts").AddComponent<AdvertsScript>();
        scene.Step(0.016f);

        adverts.ShowInterstitial();
        adverts.RequestInterstitial();
        adverts.ShowInterstitial();

        Assert.Null(adverts.Current);
        // The whole log is compared, so start-up and the three calls together may produce this
        // line once and nothing else.
        Assert.Equal(["No advertising layer: interstitial adverts are off."], log.Lines);
    }

    [Fact]
    public void A_layer_that_throws_is_logged_and_never_reaches_the_caller()
    {
        var log = new MemoryLog();
        var scene = new Scene(new SceneOptions { Log = log, Adverts = new ThrowingSdk() });
        var adverts = scene.CreateObject("Adverts").AddComponent<AdvertsScript>();
        scene.Step(0.016f);

        // These calls stand outside any Assert.Throws, so an exception that escaped would fail the
        // test here.
        adverts.RequestInterstitial();
        adverts.ShowInterstitial();

        Assert.Contains("The advert could not be initialised: no network", log.Lines);
        Assert.Contains("The advert could not be requested: no network", log.Lines);
        // The failures appear as the component's own messages, not as a line beginning with "Error
        // in".
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Error in"));
    }

    /// <summary>
    /// Both methods throw the same text, so the words in front of it in the log show which step
    /// failed.
    /// </summary>
    sealed class ThrowingSdk : IAdvertSdk
    {
        public void Initialize(string appId) => throw new InvalidOperationException("no network");
        public IInterstitialAd CreateInterstitial(string adUnitId) => throw new InvalidOperationException("no network");
    }

    /// <summary>
    /// The two ids are resolved independently, and null and empty both keep the built-in value. In
    /// the third row the empty app id falls back to the default while the unit id is still taken
    /// from the environment.
    /// </summary>
    [Theory]
    [InlineData(null, null, "lexicosmos-house", "lexicosmos-house-interstitial")]
    [InlineData("ca-app-9", "ca-unit-9", "ca-app-9", "ca-unit-9")]
    [InlineData("", "ca-unit-9", "lexicosmos-house", "ca-unit-9")]
    public void Account_ids_come_from_the_environment_when_it_sets_them(string? app, string? unit, string expectedApp, string expectedUnit)
    {
        var adverts = new AdvertsScript();
        var env = new Dictionary<string, string?> { [AdvertsScript.AppIdVariable] = app, [AdvertsScript.AdUnitIdVariable] = unit };

        // The lookup is passed in as a delegate, so a dictionary can answer and the real process
        // environment is left untouched.
        adverts.ApplyEnvironment(name => env.GetValueOrDefault(name));

        Assert.Equal(expectedApp, adverts.appId);
        Assert.Equal(expectedUnit, adverts.adUnitId);
    }
}
