/*
 * Runs the whole scene against a scripted word service and checks what a reply's optional fields
 * do to the rank rows, the did-you-mean buttons and the not-available message. A test sets
 * Service.Neighbours to shape the replies, starts and registers a scene, searches, then reads the
 * feature's state. Clicks go straight to a button, so the test first waits out the search throttle
 * and afterwards steps the scene until the new reply has been drawn.
 */
using System.Text.Json.Nodes;
using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Search;
using Lexicosmos.App.Tests.Support;

namespace Lexicosmos.App.Tests.Galaxy;

/// <summary>The rank panel's rows (similarities, clicks) and the not-available view's did-you-mean buttons.</summary>
public sealed class WordChoiceTests : WordServiceTestBase
{
    /// <summary>
    /// Parses a canned reply, sets one field inside its "message" object and serialises it again.
    /// The body must have such an object, or the lookup throws.
    /// </summary>
    static string WithMessageField(string body, string key, JsonNode value)
    {
        var node = JsonNode.Parse(body)!;
        node["message"]![key] = value;
        return node.ToJsonString();
    }

    /// <summary>
    /// Falls by 0.0437 per index from 1, so two decimals tell the rows apart: index 1 gives 0.9563,
    /// shown as 0.96, and index 5 gives 0.7815, shown as 0.78. A row that took index 0 would show
    /// 1.00.
    /// </summary>
    static JsonArray Similarities(int count) =>
        new(Enumerable.Range(0, count).Select(i => (JsonNode)JsonValue.Create(1f - i * 0.0437f)).ToArray());

    [Theory]
    // One similarity per label: the rows show those of labels 1 to 5, two decimals.
    [InlineData(10, "0.96 0.91 0.87 0.83 0.78")]
    // Out of step with the labels: not shown rather than shown against the wrong words.
    [InlineData(7, "")]
    // An older service sends none.
    [InlineData(-1, "")]
    public void Rank_rows_show_the_similarity_of_each_listed_word_when_the_reply_has_it(int similarities, string expected)
    {
        // A negative count leaves the field out altogether, which differs from sending an array of
        // the wrong length.
        Service.Neighbours = r =>
        {
            string body = CannedReplies.GalaxyFor(r.Field("word")!);
            return ScriptedReply.Json(similarities < 0 ? body : WithMessageField(body, "similarities", Similarities(similarities)));
        };
        var f = NewScene().StartAndRegister();
        f.Search("ocean");

        var rows = f.Parts.Feature<RankRows>().Shown;
        Assert.Equal(["ocean-1", "ocean-2", "ocean-3", "ocean-4", "ocean-5"], rows.Select(r => r.Word));
        // Five empty similarities join to four spaces; Trim turns them into the expected empty
        // string.
        Assert.Equal(expected, string.Join(' ', rows.Select(r => r.Similarity)).Trim());
        // The plotter's rank text, which the rows show, is as before.
        Assert.StartsWith("1  ocean-1\n2  ocean-2", f.Plotter.RankTag!.Text);
    }

    [Fact]
    public void A_click_on_a_rank_row_searches_its_word_and_a_too_rare_reply_empties_the_rows()
    {
        var f = NewScene().StartAndRegister();
        f.Search("ocean");
        // A search started inside the throttle window is dropped, so the click has to wait for the
        // window to close.
        f.WaitForThrottle();

        f.Parts.Feature<RankRows>().RowOf("ocean-3")!.Click();
        // Canned neighbours are named after the searched word, so "ocean-3-1" can only come from
        // the reply for "ocean-3". Waiting for it keeps the test from reading the old rows.
        f.StepUntil(() => !f.Loading && f.Parts.Feature<RankRows>().Shown.Any(r => r.Word == "ocean-3-1"));
        Assert.Equal("ocean-3", f.Controller.word);
        Assert.Equal("ocean-3", f.Parts.SearchField.Text);

        f.Search("zzrare");
        Assert.Empty(f.Parts.Feature<RankRows>().Shown);
    }

    [Fact]
    public void The_not_available_view_offers_the_did_you_mean_words_as_buttons_that_search_them()
    {
        // The offers hold an empty string and a repeated "king" on purpose: only the two distinct,
        // non-empty words may become buttons, in the order sent.
        Service.Neighbours = r => ScriptedReply.Json(r.Field("word") == "kingg"
            ? WithMessageField(CannedReplies.DoesNotExist(), "did_you_mean", new JsonArray("king", "kings", "", "king"))
            : CannedReplies.GalaxyFor(r.Field("word")!));
        var f = NewScene().StartAndRegister();
        f.Search("kingg");

        var offer = f.Parts.Feature<DidYouMean>();
        Assert.True(f.Controller.IsNotFound);
        Assert.Equal(["king", "kings"], offer.Offered);
        Assert.True(offer.row!.ActiveInHierarchy);
        var message = f.Parts.NotFoundPanel.Children.First(c => c.Name == "Message").GetComponent<Engine.UIText>()!;
        Assert.Equal("This word is too rare to be represented in our universe.", message.Text);

        f.WaitForThrottle();
        offer.ButtonOf("kings")!.Click();
        // Waits for drawn elements as well as for the end of loading, so the checks below see the
        // finished search.
        f.StepUntil(() => !f.Loading && !f.Controller.IsNotFound && f.Elements.Count > 0);
        Assert.Equal("kings", f.Controller.word);
        Assert.Empty(offer.Offered);
    }

    [Fact]
    public void A_too_rare_word_without_offers_shows_no_button_row()
    {
        var f = NewScene().StartAndRegister();
        f.Search("zzqxv");

        Assert.True(f.Controller.IsNotFound);
        Assert.Empty(f.Parts.Feature<DidYouMean>().Offered);
        // ActiveSelf reads the row's own switch. The not-available view is open here, so the row
        // must be turned off itself rather than hidden by a parent.
        Assert.False(f.Parts.Feature<DidYouMean>().row!.ActiveSelf);
    }

    [Theory]
    [InlineData("unknown", "\u201cqeen\u201d is not in this model's words")]
    [InlineData("rare", "This word is too rare to be represented in our universe.")]
    [InlineData(null, "This word is too rare to be represented in our universe.")] // a service that does not say
    public void The_not_available_view_says_whether_the_word_is_unknown_or_too_rare(string? reason, string said)
    {
        // The null case must come first, as the second "qeen" arm would match it too and write a
        // null reason into the reply.
        Service.Neighbours = r => ScriptedReply.Json(r.Field("word") switch
        {
            "qeen" when reason is null => CannedReplies.DoesNotExist(),
            "qeen" => WithMessageField(CannedReplies.DoesNotExist(), "reason", JsonValue.Create(reason)!),
            "zzrare" => WithMessageField(CannedReplies.DoesNotExist(), "reason", JsonValue.Create("rare")!),
            var w => CannedReplies.GalaxyFor(w!),
        });
        var f = NewScene().StartAndRegister();
        var message = f.Parts.NotFoundPanel.Children.First(c => c.Name == "Message").GetComponent<Engine.UIText>()!;
        f.Search("qeen");

        Assert.True(f.Controller.IsNotFound);
        Assert.Equal(said, message.Text);
        // The marker's own line, whichever the reason.
        Assert.Contains("This word is not frequent enough to be represented.", f.Log.Lines);

        // A word the model has but ranks too rare, next, says so again.
        f.Search("zzrare");
        // The same text object is read after a second failed search, so a message left over from
        // "unknown" would show up here.
        Assert.Equal("This word is too rare to be represented in our universe.", message.Text);
    }
}
