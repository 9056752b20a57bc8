using System.Text.Json;
using Lexicosmos.App.Analogy;
using Lexicosmos.App.Journey;
using Lexicosmos.App.Search;
using Lexicosmos.App.WindowTests.Harness;
using Lexicosmos.Engine;
using Xunit.Abstractions;
using static Lexicosmos.App.WindowTests.Harness.Keyboard;

namespace Lexicosmos.App.WindowTests;

/// <summary>
/// The search field and the analogy explorer under real X input as a new user types: only Enter
/// searches, white space is no part of a word, keys count in the order pressed however fast they come,
/// and what is kept or offered afterwards is what the user meant.
/// </summary>
public sealed class TypingWindowTests(ITestOutputHelper output)
{
    const string SearchField = "SearchField";
    static readonly Dictionary<string, int> CardSeen = new() { [GalaxyController.FirstTimeOpeningKey] = 0 };

    AppWindow Start(params string[] args) => AppWindow.Start(args, CardSeen, output.WriteLine);

    static readonly TimeSpan Quiet = TimeSpan.FromSeconds(3);

    [SkippableFact]
    public void A_word_typed_without_Enter_is_not_searched_by_a_click_on_the_sky_a_drag_or_F1()
    {
        using var app = Start();
        app.WaitUntilRegistered();
        app.WaitUntilSplashIsGone();
        app.Type("river");
        app.WaitForFieldText(SearchField, "river");

        int before = app.Log.Count;
        app.Click(940, 420); // the empty sky right of the home planet
        app.WaitForLog("Mouse down at", before);
        app.MoveTo(900, 400);
        app.Drag(-200, 60);
        // F1 shows the controls over everything (the field loses the keyboard meanwhile); a click closes them.
        app.Key("F1");
        Thread.Sleep(500);
        app.Click(940, 420);
        Assert.Null(app.TryWaitForLog("Fasten your seatbelts", before, Quiet));
        app.Screen("after-clicks");

        Assert.Empty(app.SubmittedWords());
        // The word is still there, and Enter searches it.
        app.UntilSearched("river", () => app.Key("Return"));
        Assert.Equal(["river"], app.SubmittedWords());
    }

    [SkippableFact]
    public void A_word_with_a_space_after_it_brings_its_galaxy()
    {
        using var app = Start();
        app.WaitUntilRegistered();
        app.Type("ocean ");
        app.WaitForFieldText(SearchField, "ocean ");

        int reply = app.UntilSearched("ocean", () => app.Key("Return"));

        var message = ReplyMessage(app, reply);
        Assert.Equal("ocean", message.GetProperty("word").GetString());
        Assert.Equal("Ocean", message.GetProperty("word_labels")[0].GetString());
    }

    [SkippableFact]
    public void Ten_Backspaces_a_millisecond_apart_then_river_leave_river()
    {
        using var app = Start();
        app.WaitUntilRegistered();
        app.WaitUntilSplashIsGone();

        // One burst: seven letters, ten Backspaces and five letters, a millisecond apart.
        app.Burst([.. Letters("abcdefg"), .. Times("BackSpace", 10), .. Letters("river")]);
        app.WaitForFieldText(SearchField, "river");
        app.UntilSearched("river", () => app.Key("Return"));

        Assert.Equal(["river"], app.SubmittedWords());
    }

    [SkippableFact]
    public void Shortcuts_do_their_own_work_and_never_move_the_caret()
    {
        using var app = Start();
        app.WaitUntilRegistered();
        app.Type("king");
        app.WaitForFieldText(SearchField, "king");
        app.UntilSearched("king", () => app.Key("Return"));

        // End: the caret after the word, nothing selected. Then the framing and journey shortcuts.
        app.Key("End");
        app.Key("ctrl+Home");
        app.Key("alt+Left");
        int typed = app.Log.Count;
        app.Type("x");

        app.WaitForFieldText(SearchField, "kingx", typed);
        Assert.Equal(["king"], app.SubmittedWords());
    }

    [SkippableFact]
    public void The_analogy_explorer_takes_three_words_typed_with_Tab_a_millisecond_apart_and_Enter_answers_queen()
    {
        using var app = Start();
        app.WaitUntilRegistered();
        app.WaitUntilSplashIsGone();
        app.Click(103, 42); // the Analogies button, top left
        app.WaitForButtonClick(AnalogyExplorerPanel.LaunchName);

        int before = app.Log.Count;
        app.Burst([.. Letters("man"), "Tab", .. Letters("king"), "Tab", .. Letters("woman"), "Return"]);

        int? answered = app.TryWaitForLog("\"rank\":", before, TimeSpan.FromSeconds(30));
        app.Screen("analogy");
        Assert.True(answered != null, "No analogy was asked for.\n" + string.Join("\n", app.Log.Skip(before).TakeLast(20)));
        var message = ReplyMessage(app, answered.Value);
        Assert.Equal("queen", message.GetProperty("rank")[0].GetString());
        Assert.Equal(0, message.GetProperty("problematic_word").GetArrayLength());
        Assert.Contains(app.Log.Skip(before), l => l.Contains("Text of Word C: \"woman\"", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_search_that_drew_no_galaxy_is_not_kept_in_Recent()
    {
        using var app = Start();
        app.WaitUntilRegistered();
        app.Type("qeen");
        app.WaitForFieldText(SearchField, "qeen");
        app.UntilAnswered("qeen", () => app.Key("Return"));
        int typed = app.Log.Count;
        app.Key("BackSpace", times: 4);
        app.WaitForFieldText(SearchField, "", typed);
        app.Type("ocean");
        app.WaitForFieldText(SearchField, "ocean", typed);
        app.UntilSearched("ocean", () => app.Key("Return"));
        Assert.Equal(0, app.Stop());

        Assert.Equal(["ocean"], SettingsStore.InFolder(app.SettingsFolder).GetStrings(RecentWords.SettingsKey));
    }

    [SkippableFact]
    public void A_misspelt_word_is_said_to_be_unknown_and_queen_is_offered_first()
    {
        using var app = Start();
        app.WaitUntilRegistered();
        app.Type("qeen");
        app.WaitForFieldText(SearchField, "qeen");

        int reply = app.UntilAnswered("qeen", () => app.Key("Return"));

        var message = ReplyMessage(app, reply);
        Assert.Equal("queen", message.GetProperty("did_you_mean")[0].GetString());
        Assert.Equal("unknown", message.GetProperty("reason").GetString());
        // On screen: the panel names the word (white) and the offered words lie under it.
        app.WaitFor(() => app.Log.Any(l => l.Contains(DidYouMean.UnknownText("qeen"), StringComparison.Ordinal)), "the panel's words");
        app.Screen("qeen");
    }

    static JsonElement ReplyMessage(AppWindow app, int line)
    {
        string text = app.Log[line];
        using var reply = JsonDocument.Parse(text[text.IndexOf('{')..]);
        return reply.RootElement.GetProperty("message").Clone();
    }
}
