/*
 * Counts accepted searches against adverts shown, using a fake advert layer plugged into the main
 * screen. FakeSdk hands out FakeAd objects and holds what they share: whether adverts count as
 * loaded, and the search number at which each was shown. The tests submit words two seconds apart
 * and then read those records.
 */
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Search;

public sealed class AdvertPacingTests : WordServiceTestBase
{
    /// <summary>
    /// LoadAd does nothing here; readiness comes from the Loaded flag on the SDK, so one switch
    /// governs all its adverts.
    /// </summary>
    sealed class FakeAd(FakeSdk sdk, string unit) : IInterstitialAd
    {
        public string AdUnitId => unit;
        public bool Destroyed;
        public void LoadAd(AdRequest request) { }
        public bool IsLoaded() => sdk.Loaded;
        public void Show() => sdk.ShownAtSearch.Add(sdk.SearchesSoFar());
        public void Destroy() => Destroyed = true;
    }

    sealed class FakeSdk : IAdvertSdk
    {
        public bool Loaded = true;
        public readonly List<int> ShownAtSearch = new();
        public readonly List<FakeAd> Created = new();
        /// <summary>
        /// Replaced by the test once the fixture exists, because the SDK has to be created before
        /// the scene it counts for.
        /// </summary>
        public Func<int> SearchesSoFar = () => 0;
        public void Initialize(string appId) { }
        public IInterstitialAd CreateInterstitial(string adUnitId)
        {
            var ad = new FakeAd(this, adUnitId);
            Created.Add(ad);
            return ad;
        }
    }

    static int Accepted(MainSceneFixture f) => f.AcceptedWords.Count;

    [Fact]
    public void A_loaded_advert_shows_at_the_twelfth_and_twenty_fourth_accepted_search_only()
    {
        var sdk = new FakeSdk();
        var f = NewScene(adverts: sdk);
        // The advert is shown before the current word is added to AcceptedWords, so one is added:
        // at the twelfth search the list holds 11 and 12 is recorded.
        sdk.SearchesSoFar = () => Accepted(f) + 1;
        f.Step();
        for (int i = 1; i <= 25; i++)
        {
            f.StepFor(2);
            // A refused repetition in between must not advance the count.
            f.Controller.SubmitWord("word" + i);
            f.StepFor(2);
            f.Controller.SubmitWord("word" + i);
        }

        // Fifty submissions were made and 25 accepted. Had the repetitions counted, adverts would
        // have come at other words than the twelfth and twenty-fourth.
        Assert.Equal(25, Accepted(f));
        Assert.Equal(new[] { 12, 24 }, sdk.ShownAtSearch);
    }

    [Fact]
    public void An_advert_still_loading_at_the_twelfth_search_is_not_shown_but_replaced()
    {
        var sdk = new FakeSdk { Loaded = false };
        var f = NewScene(adverts: sdk);
        f.Step();
        for (int i = 1; i <= 12; i++)
        {
            f.StepFor(2);
            f.Controller.SubmitWord("word" + i);
        }

        Assert.Empty(sdk.ShownAtSearch);
        // One advert was created at start-up and one at the twelfth search. The first must be
        // destroyed when it is replaced, and the second stays pending.
        Assert.Equal(2, sdk.Created.Count);
        Assert.True(sdk.Created[0].Destroyed);
        Assert.False(sdk.Created[1].Destroyed);
    }
}
