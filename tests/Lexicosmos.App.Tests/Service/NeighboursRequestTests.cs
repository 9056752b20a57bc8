/*
 * Checks what the client sends to /initialize and /neighbours, when the loading indicator shows,
 * and that words survive decoding. A test scripts the replies on the shared Service first, then
 * builds a scene with NewScene and steps it until the exchange is done. Where the time in flight
 * matters, a TaskCompletionSource given to After holds the reply back until SetResult.
 */
using Lexicosmos.App.Tests.Support;

namespace Lexicosmos.App.Tests.Service;

public sealed class NeighboursRequestTests : WordServiceTestBase
{
    /// <summary>
    /// Each row gives the typed word, its form-encoded bytes and the decoded field. A space becomes
    /// "+", "ö" its two UTF-8 bytes C3 B6, and "&amp;" and "=" are escaped because they would
    /// otherwise split the form.
    /// </summary>
    [Theory]
    [InlineData("earth", "earth", "earth")]
    [InlineData(" Earth ", "Earth", "Earth")]              // white space around a word is no part of it
    [InlineData("\t  Ocean\u00a0", "Ocean", "Ocean")]
    [InlineData("new york", "new+york", "new york")]
    [InlineData("König", "K%C3%B6nig", "König")]
    [InlineData("東京", "%E6%9D%B1%E4%BA%AC", "東京")]
    [InlineData("rock&roll=1", "rock%26roll%3D1", "rock&roll=1")]
    public void The_form_carries_id_word_and_amount_in_order_with_the_word_as_submitted_but_trimmed(string word, string encoded, string sent)
    {
        var f = NewScene().StartAndRegister();
        f.Search(word);

        var request = Assert.Single(Service.RequestsTo("/neighbours"));
        Assert.Equal($"id={ScriptedWordService.DefaultClientId}&word={encoded}&amount=40", request.RawBody);
        Assert.Equal(sent, request.Field("word"));
        Assert.Equal(sent, f.Controller.word);
    }

    [Fact]
    public void Registering_sends_the_language_and_shows_no_indicator()
    {
        // Held back so that the indicator is checked while registration is still under way.
        var held = new TaskCompletionSource();
        Service.Initialize = _ => ScriptedReply.Json(CannedReplies.Initialize("id-1")).After(held.Task);
        var f = NewScene();
        f.Step();
        f.StepUntil(() => Service.RequestsTo("/initialize").Count == 1);

        Assert.False(f.Loading);
        Assert.Equal("language=en", Service.RequestsTo("/initialize")[0].RawBody);
        held.SetResult();
        f.StepUntil(() => f.Controller.id == "id-1");
    }

    [Fact]
    public void A_search_before_the_client_id_arrives_is_sent_with_an_empty_id()
    {
        var held = new TaskCompletionSource();
        Service.Initialize = _ => ScriptedReply.Json(CannedReplies.Initialize("id-1")).After(held.Task);
        var f = NewScene();
        // Search waits for the throttle and its own reply but not for the client id, which is
        // still empty here.
        f.Search("earth");

        Assert.Equal("", Service.RequestsTo("/neighbours")[0].Field("id"));
        Assert.NotEmpty(f.Elements);
        held.SetResult();
    }

    [Fact]
    public void The_indicator_shows_from_the_moment_of_sending_until_the_reply_is_handled()
    {
        var held = new TaskCompletionSource();
        Service.Neighbours = r => ScriptedReply.Json(CannedReplies.GalaxyFor(r.Field("word")!)).After(held.Task);
        var f = NewScene().StartAndRegister();
        f.WaitForThrottle();
        // Type returns at once; Search would wait for the held reply until its guard threw.
        f.Type("earth");
        Assert.True(f.Loading);

        // One second is eight frames of 0.125 s.
        f.StepFor(1);
        Assert.True(f.Loading);
        held.SetResult();
        f.StepUntil(() => f.Elements.Count > 0);
        Assert.False(f.Loading);
    }

    [Fact]
    public void Words_in_any_script_come_back_without_loss_as_element_names_and_labels()
    {
        string[] words = ["Köln", "東京", "naïve", "Zürich", "😀"];
        // Written by hand: a serializer would escape some of these characters and hide the decoding.
        Service.Neighbours = _ => ScriptedReply.Json(
            """{"message":{"word":"köln","word_labels":["Köln","東京","naïve","Zürich","😀"],"x_coords":[0,1,2,3,4],"y_coords":[0,1,4,9,16],"wordRanks":[0.95,0.95,0.95,0.95,0.95]},"time":"t"}""");
        var f = NewScene().StartAndRegister();
        f.Search("köln");

        // Both sides are sorted by ordinal value, so only the set of names counts, not the order
        // of the elements.
        Assert.Equal(words.OrderBy(w => w, StringComparer.Ordinal), f.Elements.Select(e => e.Name).OrderBy(w => w, StringComparer.Ordinal));
        Assert.All(f.Elements, e => Assert.Equal(e.Name, e.GetComponentInChildren<Lexicosmos.Engine.TextLabel>()!.Text));
        Assert.Contains(f.Log.Lines, l => l.Contains("東京") && l.Contains("😀"));
    }
}
