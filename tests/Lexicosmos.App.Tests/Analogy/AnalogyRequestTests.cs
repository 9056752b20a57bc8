/*
 * Drives the analogy panel through a fixture whose web requests end in a stub, so that each test
 * decides when and with what a request is answered. The usual order is to queue a reply, open the
 * panel, type three words, press run and then step the scene until the expected state shows. A
 * reply has to be queued before its request arrives, because the stub throws HttpRequestException
 * when its queue is empty. The cases cover the form that is sent, the loading indicator, failed,
 * overlapping and abandoned requests, and words left empty.
 */
using System.Net;

namespace Lexicosmos.App.Tests.Analogy;

public sealed class AnalogyRequestTests
{
    const string Answer = """{"message":{"rank":["queen","princess","monarch"],"problematic_word":[]},"time":"t"}""";

    [Fact]
    public void Run_posts_the_fields_as_typed_shows_the_indicator_until_the_reply_and_lists_the_answers()
    {
        var stub = new StubHandler();
        var f = new AnalogyPanelFixture("http://words.test/", stub, amount: 10);
        // The returned source is not completed yet, so the request stays in flight until SetResult
        // below; that is what gives the test a moment to look at the indicator.
        var reply = stub.Next();
        f.Controller.id = "id-1";
        f.Open();
        f.Type("Man", "king ", "fée");

        f.Run();
        // Read before any scene step, so the indicator has to be switched on by the press itself
        // and not by a later frame.
        bool shownAtOnce = f.Loading;
        f.StepUntil(() => stub.RequestCount == 1);
        f.Scene.Step(0.016f);
        bool shownInFlight = f.Loading;
        reply.SetResult((HttpStatusCode.OK, Answer));
        f.StepUntil(() => !f.Loading);

        Assert.True(shownAtOnce);
        Assert.True(shownInFlight);
        var (url, form) = stub.Requests.Single();
        Assert.Equal("http://words.test/analogy", url);
        // The trailing space of "king " arrives as "+" and "é" as its two UTF-8 bytes, so this
        // also shows that the words are neither trimmed nor changed in case.
        Assert.Equal("id=id-1&worda=Man&wordb=king+&wordc=f%C3%A9e&amount=10", form);
        Assert.Equal("0  queen\n1  princess\n2  monarch", f.RankText);
        Assert.Contains(Answer, f.Log.Lines);
    }

    [Fact]
    public void A_panel_never_opened_by_the_launcher_sends_an_empty_id()
    {
        var stub = new StubHandler();
        var f = new AnalogyPanelFixture(handler: stub);
        stub.Reply(Answer);
        // Activates the panel directly instead of through Open, and the controller's id is never
        // set, so the form must carry an empty id rather than fail.
        f.Panel.SetActive(true);
        f.Scene.Step(0.016f);
        f.Type("man", "king", "woman");

        f.Run();
        f.StepUntil(() => !f.Loading);

        Assert.StartsWith("id=&worda=man&wordb=king&wordc=woman&amount=5", stub.Requests.Single().form);
    }

    /// <summary>
    /// Three ways to fail: an error status with valid JSON, a good status with a body that does not
    /// parse, and valid JSON that lacks the message.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.InternalServerError, "{}")]
    [InlineData(HttpStatusCode.OK, "not json")]
    [InlineData(HttpStatusCode.OK, """{"time":"t"}""")]
    public void A_failed_request_leaves_the_list_alone_hides_the_indicator_and_says_why(HttpStatusCode status, string body)
    {
        var stub = new StubHandler();
        var f = new AnalogyPanelFixture(handler: stub);
        f.Open();
        // Puts a known row in the list first; otherwise an untouched list could not be told from
        // one the failure had cleared.
        f.Script.fillAnalogyRank(["queen"], []);
        f.Type("man", "king", "woman");
        stub.Reply(body, status);

        f.Run();
        f.StepUntil(() => !f.Loading);

        Assert.Equal("0  queen", f.RankText);
        Assert.Contains(f.Log.Lines, l => l.StartsWith("Could not get the analogy answers: "));
    }

    [Fact]
    public void Two_quick_presses_send_two_requests_and_the_reply_that_arrives_last_wins()
    {
        var stub = new StubHandler();
        var f = new AnalogyPanelFixture(handler: stub, amount: 1);
        var first = stub.Next();
        var second = stub.Next();
        f.Open();
        f.Type("man", "king", "woman");

        f.Run();
        // The first request must have reached the stub before the second press, because replies
        // are handed out in order of arrival and "first" has to belong to the first press.
        f.StepUntil(() => stub.RequestCount == 1);
        f.Run();
        f.StepUntil(() => stub.RequestCount == 2);
        // Answered in reverse order: the list shows "second", and then the late reply to the older
        // press replaces it.
        second.SetResult((HttpStatusCode.OK, """{"message":{"rank":["second"],"problematic_word":[]}}"""));
        f.StepUntil(() => f.RankText == "0  second");
        first.SetResult((HttpStatusCode.OK, """{"message":{"rank":["first"],"problematic_word":[]}}"""));
        f.StepUntil(() => f.RankText == "0  first");

        Assert.Equal(2, stub.Requests.Count);
    }

    [Fact]
    public void Closing_while_a_request_is_in_flight_abandons_it_and_reopens_without_a_spinner()
    {
        var stub = new StubHandler();
        var f = new AnalogyPanelFixture(handler: stub);
        var never = stub.Next();
        f.Open();
        f.Type("man", "king", "woman");
        f.Run();
        f.StepUntil(() => stub.RequestCount == 1);

        f.Script.closeButton!.Click();
        f.Scene.Step(0.016f);
        // The reply does come, but only after the panel was closed; it must not show up in the
        // reopened panel.
        never.SetResult((HttpStatusCode.OK, Answer));
        f.Open();
        // Several frames give a late continuation the chance to run before the text and the
        // indicator are checked.
        for (int i = 0; i < 5; i++) f.Scene.Step(0.016f);

        Assert.False(f.Loading);
        Assert.Equal("Type three words, then press the green button.", f.RankText);
    }

    [Theory]
    [InlineData("", "king", "woman", "Word A is empty: type a word in it first.")]
    [InlineData("man", "  ", "woman", "Word B is empty: type a word in it first.")]
    [InlineData("man", "", "", "Words B and C are empty: type a word in each first.")]
    [InlineData("", "", "", "All three words are empty: type a word in each first.")]
    public void Run_with_an_empty_word_says_which_sends_nothing_and_gives_that_field_the_keyboard(string a, string b, string c, string said)
    {
        var stub = new StubHandler();
        var f = new AnalogyPanelFixture(handler: stub);
        // A reply is waiting although none should be used, so a request sent by mistake would
        // succeed and put words where the message belongs.
        stub.Reply(Answer);
        f.Open();
        f.Type(a, b, c);

        f.Run();
        for (int i = 0; i < 5; i++) f.Scene.Step(0.016f);

        Assert.Equal(said, f.RankText);
        Assert.Equal(0, stub.RequestCount);
        Assert.False(f.Loading);
        // Finds the first blank field in the order A, B, C, with white space counting as blank:
        // for ("man", "", "") that is word B.
        var firstEmpty = new[] { f.Script.wordA, f.Script.wordB, f.Script.wordC }.First(x => string.IsNullOrWhiteSpace(x!.Text));
        Assert.Same(firstEmpty, f.Scene.UI.FocusedField);
    }

    [Fact]
    public void Opening_the_panel_gives_word_A_the_keyboard()
    {
        var f = new AnalogyPanelFixture();
        f.Open();

        Assert.Same(f.Script.wordA, f.Scene.UI.FocusedField);
        Assert.True(f.Script.wordA!.IsFocused);
    }
}
