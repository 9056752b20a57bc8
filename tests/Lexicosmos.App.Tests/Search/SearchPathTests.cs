using System.Text.Json.Nodes;
using Lexicosmos.App.Analogy;
using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Journey;
using Lexicosmos.App.Search;
using Lexicosmos.App.Suggest;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Search;

/// <summary>
/// Every way of picking a word searches through the controller's one path, seen by its request event: a
/// click on a row of any word list is one search, of the row's word, from the list's source, and the field
/// shows the word whether or not the throttle lets the search through; the journey and a scripted run
/// name their sources too.
/// </summary>
public sealed class SearchPathTests : WordServiceTestBase
{
    public enum WordList { RankRow, Suggestion, DidYouMean, AnalogyAnswer, Recent }

    [Theory]
    [InlineData(WordList.RankRow, "ocean-3", SearchSource.RankRow, false)]
    [InlineData(WordList.Suggestion, "kingdom", SearchSource.Suggestion, false)]
    [InlineData(WordList.DidYouMean, "kings", SearchSource.DidYouMean, false)]
    [InlineData(WordList.AnalogyAnswer, "princess", SearchSource.AnalogyAnswer, false)]
    [InlineData(WordList.Recent, "king", SearchSource.Recent, false)]
    // The throttle drops the search; the field shows the word all the same, so Enter can search it.
    [InlineData(WordList.RankRow, "ocean-3", SearchSource.RankRow, true)]
    [InlineData(WordList.Suggestion, "kingdom", SearchSource.Suggestion, true)]
    [InlineData(WordList.DidYouMean, "kings", SearchSource.DidYouMean, true)]
    [InlineData(WordList.AnalogyAnswer, "princess", SearchSource.AnalogyAnswer, true)]
    [InlineData(WordList.Recent, "king", SearchSource.Recent, true)]
    public void A_click_on_a_row_is_one_search_of_its_word_from_its_list_and_the_field_shows_it(WordList list, string word, SearchSource source, bool throttled)
    {
        var (f, row) = Showing(list, word);
        f.WaitForThrottle();
        // An empty submission restarts the throttle's window and does nothing else.
        if (throttled) f.Controller.SubmitWord("");
        var asked = new List<SearchRequest>();
        var accepted = new List<string>();
        f.Controller.SearchRequested += asked.Add;
        f.Controller.SearchAccepted += accepted.Add;

        f.ClickOn(row);

        Assert.Equal([new SearchRequest(word, source)], asked);
        Assert.Equal(throttled ? [] : [word], accepted);
        var field = f.Parts.SearchField;
        Assert.Equal(word, field.Text);
        // A search that runs leaves its word selected, so the next word typed replaces it.
        Assert.Equal(throttled ? 0 : word.Length, field.SelectionLength);
    }

    [Theory]
    [InlineData(SearchSource.Breadcrumb, false)]
    [InlineData(SearchSource.JourneyStep, false)]
    // A step the throttle drops leaves the field, like the journey, where it was.
    [InlineData(SearchSource.Breadcrumb, true)]
    [InlineData(SearchSource.JourneyStep, true)]
    public void A_step_along_the_journey_is_one_search_of_its_word_and_the_field_shows_it_once_taken(SearchSource source, bool throttled)
    {
        var f = NewScene(settings: MainSceneFixture.ReturningUser()).StartForInput();
        f.Search("ocean");
        f.Search("king");
        f.WaitForThrottle();
        if (throttled) f.Controller.SubmitWord("");
        var asked = new List<SearchRequest>();
        f.Controller.SearchRequested += asked.Add;

        if (source == SearchSource.Breadcrumb) f.ClickOn(f.Parts.Feature<JourneyBar>().CrumbOf(0)!.SceneObject);
        else f.Press(Key.Left, Key.LeftAlt);

        Assert.Equal([new SearchRequest("ocean", source)], asked);
        Assert.Equal(throttled ? "king" : "ocean", f.Parts.SearchField.Text);
    }

    [Fact]
    public void A_word_given_on_the_command_line_is_searched_once_from_the_script_and_shows_in_the_field()
    {
        var f = new MainSceneFixture(Service.BaseUrl, new AppOptions { Search = "ocean" }, MainSceneFixture.ReturningUser());
        var asked = new List<SearchRequest>();
        f.Controller.SearchRequested += asked.Add;
        f.StartAndRegister();
        f.StepUntil(() => asked.Count > 0);
        f.StepFor(3f);

        Assert.Equal([new SearchRequest("ocean", SearchSource.Scripted)], asked);
        Assert.Equal("ocean", f.Parts.SearchField.Text);
    }

    /// <summary>The main screen with <paramref name="list"/> on show, and the row of <paramref name="word"/> in it.</summary>
    (MainSceneFixture, SceneObject) Showing(WordList list, string word)
    {
        var settings = MainSceneFixture.ReturningUser();
        switch (list)
        {
            case WordList.RankRow:
                {
                    var f = NewScene(settings: settings).StartForInput();
                    f.Search("ocean");
                    return (f, f.Parts.Feature<RankRows>().RowOf(word)!.SceneObject);
                }
            case WordList.Suggestion:
                {
                    Service.Suggest = r => ScriptedReply.Json(System.Text.Json.JsonSerializer.Serialize(
                        new { time = "t", message = new { prefix = r.Field("prefix"), words = new[] { "king", "kingdom", "kings" } } }));
                    var f = NewScene(settings: settings).StartForInput();
                    f.ClickOn(f.Parts.SearchField.SceneObject);
                    f.TypeText("kin");
                    var suggestions = f.Parts.Feature<SuggestionList>();
                    f.StepUntil(() => suggestions.IsShown);
                    return (f, RowLabelled(suggestions.list!, word));
                }
            case WordList.DidYouMean:
                {
                    Service.Neighbours = r =>
                    {
                        if (r.Field("word") != "kingg") return ScriptedReply.Json(CannedReplies.GalaxyFor(r.Field("word")!));
                        var body = JsonNode.Parse(CannedReplies.DoesNotExist())!;
                        body["message"]!["did_you_mean"] = new JsonArray("king", "kings");
                        return ScriptedReply.Json(body.ToJsonString());
                    };
                    var f = NewScene(settings: settings).StartForInput();
                    f.Search("kingg");
                    return (f, f.Parts.Feature<DidYouMean>().ButtonOf(word)!.SceneObject);
                }
            case WordList.AnalogyAnswer:
                {
                    var f = NewScene(settings: settings).StartForInput();
                    f.ClickOn(f.Scene.Find(AnalogyExplorerPanel.LaunchName)!);
                    var explorer = f.Scene.Find(AnalogyExplorerPanel.PanelName)!.GetComponent<WordAnalogyExplorerScript>()!;
                    explorer.wordA!.Text = "man";
                    explorer.wordB!.Text = "king";
                    explorer.wordC!.Text = "woman";
                    explorer.runButton!.Click();
                    f.StepUntil(() => f.Parts.Feature<AnalogyAnswers>().Shown.Count > 0);
                    return (f, f.Parts.Feature<AnalogyAnswers>().RowOf(word)!.SceneObject);
                }
            default:
                {
                    settings.SetStrings(RecentWords.SettingsKey, ["ocean", word]);
                    var f = NewScene(settings: settings).StartForInput();
                    return (f, RowLabelled(f.Parts.Feature<WelcomeExtras>().recentList!, word));
                }
        }
    }

    static SceneObject RowLabelled(SceneObject rows, string label) =>
        rows.Children.First(c => !c.IsDestroyed && c.GetComponent<Button>()?.Label == label);
}
