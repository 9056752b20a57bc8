/*
 * Checks moving back and forward through past searches, and the recent words kept in the settings.
 * A move by key, mouse button or breadcrumb runs a normal search, so the tests compare three
 * things: the requests the service received, the controller's word and the journey's position. The
 * journey lives in one scene, while recent words pass from run to run through a shared
 * SettingsStore. Moves are subject to the search throttle, which is why most of them follow
 * WaitForThrottle.
 */
using Lexicosmos.App.Journey;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Journey;

public sealed class SearchHistoryTests : WordServiceTestBase
{
    /// <summary>
    /// Taken from the requests that reached the service, in order, so a dropped move leaves no
    /// entry and a repeated word appears again.
    /// </summary>
    IReadOnlyList<string> SearchedWords() => Service.RequestsTo("/neighbours").Select(r => r.Field("word") ?? "").ToList();

    [Fact]
    public void Alt_left_searches_the_previous_word_again_through_the_normal_flow_and_alt_right_returns()
    {
        var f = NewScene().StartAndRegister();
        f.Search("ocean");
        f.Search("king");

        f.WaitForThrottle();
        // Marks where the log stands, so that only lines written by the move are compared.
        int before = f.Log.Lines.Count;
        f.Press(Key.Left, Key.LeftAlt);
        f.StepUntil(() => !f.Loading && SearchedWords().Count == 3);

        Assert.Equal(["ocean", "king", "ocean"], SearchedWords());
        Assert.Equal("ocean", f.Controller.word);
        // The same log lines as any search.
        Assert.Equal(["ocean", "Fasten your seatbelts", "Deleting planets", "Plotting planets"], f.Log.Lines.Skip(before).Take(4));
        Assert.Equal(0, f.Parts.Feature<SearchHistory>().Journey.Position);
        Assert.Equal(4, f.Controller.CountToAdvertisement); // the move counts for the adverts as a search

        f.WaitForThrottle();
        f.Press(Key.Right, Key.RightAlt);
        f.StepUntil(() => !f.Loading && SearchedWords().Count == 4);
        Assert.Equal("king", f.Controller.word);
        // The move back sent a third request but added no step: the journey still has two, and
        // only the position changed.
        Assert.Equal(["ocean", "king"], f.Parts.Feature<SearchHistory>().Journey.Steps);
        Assert.Equal(1, f.Parts.Feature<SearchHistory>().Journey.Position);
    }

    [Fact]
    public void A_move_inside_the_throttle_is_dropped_and_the_position_stays()
    {
        var f = NewScene().StartAndRegister();
        f.Search("ocean");
        f.WaitForThrottle();
        f.Type("king");

        f.Press(Key.Left, Key.LeftAlt); // the throttle window of "king" is still open
        f.StepUntil(() => !f.Loading);

        // The two requests are those of the searches; the dropped move sent none, so the position
        // must stay on "king" as well.
        Assert.Equal(["ocean", "king"], SearchedWords());
        Assert.Equal(1, f.Parts.Feature<SearchHistory>().Journey.Position);
        Assert.Equal("king", f.Controller.word);
    }

    [Fact]
    public void The_mouse_back_button_and_a_breadcrumb_move_along_the_journey()
    {
        var f = NewScene().StartAndRegister();
        f.Search("ocean");
        f.Search("king");
        f.Search("queen");
        Assert.Equal(["ocean", "king", "queen"], f.Parts.Feature<JourneyBar>().Shown);

        f.WaitForThrottle();
        f.SideButton(back: true);
        // Waiting for the request count alone is enough here, as only the requested word is
        // checked next.
        f.StepUntil(() => SearchedWords().Count == 4);
        Assert.Equal("king", SearchedWords()[^1]);

        f.WaitForThrottle();
        // Crumbs are counted from zero in journey order, so this goes from "king" to the first
        // step.
        f.Parts.Feature<JourneyBar>().CrumbOf(0)!.Click();
        f.StepUntil(() => !f.Loading && SearchedWords().Count == 5);
        Assert.Equal("ocean", SearchedWords()[^1]);
        Assert.Equal(0, f.Parts.Feature<SearchHistory>().Journey.Position);
        // Nothing was dropped from the journey by moving along it.
        Assert.Equal(["ocean", "king", "queen"], f.Parts.Feature<JourneyBar>().Shown);
    }

    [Fact]
    public void The_help_hint_makes_way_for_a_message_on_the_banner()
    {
        var f = NewScene(settings: SettingsStore.InMemory());
        f.Step();
        var hint = f.Parts.Feature<WelcomeExtras>().hint!;
        Assert.True(hint.ActiveInHierarchy);

        f.Parts.Banner.ShowMessage("The model cannot be used.", 1f);
        f.Step();
        Assert.False(hint.ActiveInHierarchy);
        // The message runs out by itself after its given time, and the hint may return only then.
        f.StepUntil(() => f.Parts.Banner.CurrentMessage is null);
        f.Step();
        Assert.True(hint.ActiveInHierarchy);
    }

    [Fact]
    public void Recent_words_are_kept_across_runs_newest_first_and_offered_on_the_welcome_view()
    {
        // This store is the only link between the two scenes and stands in for the settings kept
        // between runs.
        var settings = SettingsStore.InMemory();
        var first = NewScene(settings: settings).StartAndRegister();
        first.Search("ocean");
        first.Search("king");
        first.Search("ocean");

        var second = NewScene(settings: settings);
        second.Step();
        var extras = second.Parts.Feature<WelcomeExtras>();
        // "ocean" was searched twice; the second search moves it to the front instead of listing
        // it again.
        Assert.Equal(["ocean", "king"], extras.Shown);
        Assert.True(extras.recentPanel!.ActiveInHierarchy);
        Assert.True(extras.hint!.ActiveInHierarchy);

        // The second scene was not registered at once, because the welcome view had to be read
        // first. A search needs the client id, so the click waits for it.
        second.StepUntil(() => second.Controller.id.Length > 0);
        second.WaitForThrottle();
        var kingRow = extras.recentList!.Children.First(c => c.GetComponent<Button>()?.Label == "king");
        kingRow.GetComponent<Button>()!.Click();
        second.StepUntil(() => !second.Controller.IsWelcome && !second.Loading);
        Assert.Equal("king", second.Controller.word);
        second.Step();
        Assert.False(extras.recentPanel.ActiveInHierarchy);
        Assert.False(extras.hint.ActiveInHierarchy);
    }

    [Fact]
    public void Only_searches_that_drew_a_galaxy_are_kept_once_whatever_their_case_as_the_reply_spells_them()
    {
        var settings = SettingsStore.InMemory();
        // The service spells "PARIS" as it knows it; "broken" fails; "zz…" words have no galaxy.
        Service.Neighbours = r => (r.Field("word") ?? "") switch
        {
            "PARIS" => ScriptedReply.Json(CannedReplies.GalaxyFor("paris").Replace("\"word\":\"paris\"", "\"word\":\"Paris\"")),
            "broken" => ScriptedReply.Text("down", 500),
            var w => ScriptedReply.Json(CannedReplies.GalaxyFor(w)),
        };
        var f = NewScene(settings: settings).StartAndRegister();
        // "zzqeen" and "broken" draw nothing and are left out. "PARIS" follows "paris" as the last
        // step drawn, so it stays one step and takes the reply's spelling. "Ocean" comes later
        // than "king" and is a new step in the journey, but in the recent list it replaces
        // "ocean".
        foreach (var word in new[] { "ocean", "zzqeen", "paris", "broken", "PARIS", "king", "Ocean" }) f.Search(word);

        var history = f.Parts.Feature<SearchHistory>();
        Assert.Equal(["ocean", "Paris", "king", "Ocean"], history.Journey.Steps);
        Assert.Equal(["Ocean", "king", "Paris"], history.Recent);
        // A fresh instance reads the list back from the settings, which shows that it was stored
        // and not only held in memory.
        Assert.Equal(["Ocean", "king", "Paris"], new RecentWords(settings).Words);
    }

    [Fact]
    public void Recent_words_stored_with_padding_or_in_two_cases_load_once_trimmed()
    {
        var settings = SettingsStore.InMemory();
        // Of words that match after trimming and ignoring case, the first spelling wins: "ocean"
        // gives way to "Ocean" and "paris" to "PARIS". The blank entry is dropped.
        settings.SetStrings(RecentWords.SettingsKey, ["  Ocean", "ocean", " ", "PARIS", "paris\t", "king"]);

        Assert.Equal(["Ocean", "PARIS", "king"], new RecentWords(settings).Words);
    }

    [Fact]
    public void The_recent_list_holds_the_last_fifty_words()
    {
        var settings = SettingsStore.InMemory();
        var recent = new RecentWords(settings);
        for (int i = 0; i < 60; i++) recent.Add($"w{i}");

        // Loaded anew, so the limit is checked on the stored list. Of w0 to w59 the newest fifty
        // remain, w59 down to w10.
        var again = new RecentWords(settings);
        Assert.Equal(RecentWords.MaxWords, again.Words.Count);
        Assert.Equal("w59", again.Words[0]);
        Assert.Equal("w10", again.Words[^1]);
    }
}
