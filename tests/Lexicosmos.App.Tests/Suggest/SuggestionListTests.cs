/*
 * Exercises the suggestion list under the search field with typed keys, clicks and a scripted
 * /suggest reply. ServeSuggestions installs that reply and has to run before Typing, whose frames
 * may already send requests. Typing opens a scene, focuses the field and enters the text; the test
 * then steps until the list shows and compares its words with the prefixes the service received.
 * Scene time moves 0.125 s per frame, which decides whether keys count as one burst or as separate
 * pauses.
 */
using Lexicosmos.App.Suggest;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Suggest;

public sealed class SuggestionListTests : WordServiceTestBase
{
    static readonly string[] KinWords = ["king", "kind", "kingdom", "kings", "kinds"];

    /// <summary>Answers every prefix with the words of a small vocabulary that start with it, most frequent first.</summary>
    void ServeSuggestions(Task? holdBack = null, string? heldPrefix = null)
    {
        // The filter keeps this order, so it is also the order of the reply: "king" yields king,
        // kingdom, kings. An empty prefix would match all seven words.
        string[] vocabulary = ["king", "kind", "kingdom", "kings", "kinds", "queen", "ocean"];
        Service.Suggest = r =>
        {
            string prefix = r.Field("prefix") ?? "";
            var words = vocabulary.Where(w => w.StartsWith(prefix, StringComparison.OrdinalIgnoreCase));
            string json = System.Text.Json.JsonSerializer.Serialize(new { time = "t", message = new { prefix, words } });
            var reply = ScriptedReply.Json(json);
            // Only the held prefix waits; others are answered at once, so a newer reply can
            // overtake an older one.
            return holdBack != null && prefix == heldPrefix ? reply.After(holdBack) : reply;
        };
    }

    MainSceneFixture Typing(string text)
    {
        // The first-run card and the splash would cover the field and take the click, so the
        // settings skip the one and StartForInput waits out the other.
        var f = NewScene(settings: MainSceneFixture.ReturningUser()).StartForInput();
        f.ClickOn(f.Parts.SearchField.SceneObject);
        Assert.True(f.Parts.SearchField.IsFocused);
        // One character per frame, so the keys arrive 0.125 s apart as real typing would.
        foreach (char c in text) f.TypeText(c.ToString());
        return f;
    }

    /// <summary>
    /// Builds a new list on each call, in the order of the service's records, so a condition that
    /// calls it sees later requests.
    /// </summary>
    IReadOnlyList<string> Prefixes() => Service.RequestsTo("/suggest").Select(r => r.Field("prefix") ?? "").ToList();

    [Fact]
    public void Typing_kin_lists_king_first_once_typing_pauses()
    {
        ServeSuggestions();
        var f = Typing("kin");
        var list = f.Parts.Feature<SuggestionList>();
        // Keys came 0.125 s apart, under the pause: nothing was asked while typing.
        Assert.Empty(Prefixes());

        f.StepUntil(() => list.IsShown);

        Assert.Equal(["kin"], Prefixes());
        Assert.Equal(KinWords, list.Words);
        // The order of the form's keys is checked too, not just their presence.
        var form = Service.RequestsTo("/suggest")[0].Form.Select(p => p.Key);
        Assert.Equal(["id", "prefix", "amount"], form);
        Assert.Equal(ScriptedWordService.DefaultClientId, Service.RequestsTo("/suggest")[0].Field("id"));
    }

    [Fact]
    public void Arrow_keys_choose_an_entry_and_enter_searches_it()
    {
        ServeSuggestions();
        var f = Typing("kin");
        var list = f.Parts.Feature<SuggestionList>();
        f.StepUntil(() => list.IsShown);
        // Enter starts a search, which the throttle must be ready to accept.
        f.WaitForThrottle();

        f.Press(Key.Down);
        f.Press(Key.Down);
        Assert.Equal("kind", f.Parts.SearchField.Text);
        f.Press(Key.Up);
        Assert.Equal("king", f.Parts.SearchField.Text);
        // Going up from the first entry leaves the list and brings back the typed text; the next
        // Down chooses "king" again.
        f.Press(Key.Up);
        Assert.Equal("kin", f.Parts.SearchField.Text);
        f.Press(Key.Down);
        f.Press(Key.Enter);
        f.Step();

        Assert.Equal("king", f.Controller.word);
        Assert.False(list.IsShown);
    }

    [Fact]
    public void A_click_on_an_entry_searches_that_word_and_not_the_typed_text()
    {
        ServeSuggestions();
        var f = Typing("kin");
        var list = f.Parts.Feature<SuggestionList>();
        f.StepUntil(() => list.IsShown);
        f.WaitForThrottle();

        // Children without a Button give null here and are passed over.
        var row = f.Parts.Feature<SuggestionList>().list!.Children.First(c => c.GetComponent<Button>()?.Label == "kingdom");
        f.ClickOn(row);
        // Loading is also false before anything is sent, so the controller's word must be set as
        // well.
        f.StepUntil(() => !f.Loading && f.Controller.word.Length > 0);

        // Exactly one request: the click takes the field's focus, and that must not send "kin"
        // too.
        Assert.Equal(["kingdom"], Service.RequestsTo("/neighbours").Select(r => r.Field("word")));
        Assert.False(list.IsShown);
    }

    [Fact]
    public void A_reply_to_a_prefix_typed_over_is_dropped()
    {
        var hold = new TaskCompletionSource();
        ServeSuggestions(hold.Task, heldPrefix: "ki");
        var f = Typing("ki");
        var list = f.Parts.Feature<SuggestionList>();
        // Typing goes on only once "ki" has been asked for, so its reply is truly outstanding.
        f.StepUntil(() => Prefixes().Count == 1);

        // "n" and "g" follow within the pause, so "kin" is never asked for and the next prefix is
        // "king".
        f.TypeText("n");
        f.TypeText("g");
        f.StepUntil(() => list.IsShown);
        hold.SetResult();
        // Four frames in which the late "ki" reply could do harm; if it were taken, "kind" and
        // "kinds" would appear in the list.
        f.StepFor(0.5f);

        Assert.Equal(["ki", "king"], Prefixes());
        Assert.Equal(["king", "kingdom", "kings"], list.Words);
    }

    [Fact]
    public void Against_a_service_without_suggestions_no_list_shows_and_nothing_is_said()
    {
        // ServeSuggestions is not called, so the service gives its own default answer to /suggest.
        var f = Typing("kin");
        f.StepUntil(() => !f.Parts.Feature<SuggestionList>().ServiceOffersSuggestions);
        f.TypeText("g");
        f.StepFor(0.5f);

        Assert.False(f.Parts.Feature<SuggestionList>().IsShown);
        Assert.Null(f.Banner);
        // Asked once: the service said it has no such thing.
        Assert.Single(Prefixes());
    }

    [Fact]
    public void Leaving_the_field_or_emptying_it_hides_the_list()
    {
        ServeSuggestions();
        var f = Typing("kin");
        var list = f.Parts.Feature<SuggestionList>();
        f.StepUntil(() => list.IsShown);

        // Three presses remove "kin" and leave the field empty.
        f.Press(Key.Backspace);
        f.Press(Key.Backspace);
        f.Press(Key.Backspace);
        f.StepFor(0.5f);
        Assert.False(list.IsShown);

        f.TypeText("q");
        f.StepUntil(() => list.IsShown);
        Assert.Equal(["queen"], list.Words);
        // Escape stands for leaving the field, this time with text still in it.
        f.Press(Key.Escape);
        f.Step();
        Assert.False(list.IsShown);
    }

    [Fact]
    public void A_search_from_elsewhere_closes_the_list_and_the_field_shows_its_word()
    {
        ServeSuggestions();
        var f = NewScene(settings: MainSceneFixture.ReturningUser()).StartAndRegister();
        // Two searches give the history an earlier word, "ocean", to go back to from "king".
        f.Search("ocean");
        f.Search("king");
        f.WaitForThrottle();
        // The search field has the keyboard again; the user starts another word, then goes back instead.
        f.ClickOn(f.Parts.SearchField.SceneObject);
        for (int i = 0; i < "king".Length; i++) f.Press(Key.Backspace);
        foreach (char c in "kin") f.TypeText(c.ToString());
        var list = f.Parts.Feature<SuggestionList>();
        f.StepUntil(() => list.IsShown);

        // Alt+Left goes one step back in the history, a search that does not come from the field
        // or its list.
        f.Press(Key.Left, Key.LeftAlt);
        f.StepUntil(() => f.Controller.word == "ocean");

        Assert.False(list.IsShown);
        Assert.Equal("ocean", f.Parts.SearchField.Text);
        // The word shown is selected: the next word typed replaces it.
        f.ClickOn(f.Parts.SearchField.SceneObject);
        f.TypeText("s");
        Assert.Equal("s", f.Parts.SearchField.Text);
    }
}
