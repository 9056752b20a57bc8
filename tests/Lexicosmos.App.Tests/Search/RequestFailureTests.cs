/*
 * Makes the scripted word service fail in different ways and checks what the user sees and how the
 * controller recovers. Failed searches must leave a reason in the banner and the log, an empty sky
 * and no loading indicator, and must not block the same word from being searched again. Failed
 * registrations are retried by the controller itself while the test steps scene time forward.
 */
using Lexicosmos.App.Tests.Support;

namespace Lexicosmos.App.Tests.Search;

public sealed class RequestFailureTests : WordServiceTestBase
{
    /// <summary>
    /// Each kind is a key that Failing turns into a reply, paired with the start of the reason
    /// expected for it. The reasons are compared as prefixes, so "(HTTP 500" leaves the rest of the
    /// message open. A kind added here needs its own arm in Failing, which throws for a name it
    /// does not know.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "cut", "the word service did not answer" },
        { "500", "the word service answered with an error (HTTP 500" },
        { "model failed", "the word service answered with an error (HTTP 503 Service Unavailable): The word model failed to load: Model file 'en.lexmodel': the contents do not match" },
        { "html", "the reply is not valid JSON" },
        { "no message", "the reply is malformed (no message)" },
        { "short lists", "the reply is malformed (y_coords is shorter than word_labels)" },
        { "time-out", "the word service did not answer (No answer within" },
    };

    /// <summary>
    /// The time-out reply waits on a task that nothing completes, so only the client's own limit
    /// can end it. In "short lists" there are three labels and three x values but two y values,
    /// which makes y_coords the list that is named.
    /// </summary>
    static ScriptedReply Failing(string kind) => kind switch
    {
        "cut" => ScriptedReply.Abort(),
        "500" => ScriptedReply.Text("boom", 500),
        "model failed" => new ScriptedReply(503,
            """{"title":"Model failed","status":503,"detail":"The word model failed to load: Model file 'en.lexmodel': the contents do not match the checksum in its header."}""",
            "application/problem+json"),
        "html" => ScriptedReply.Text("<html><body>Bad gateway</body></html>"),
        "no message" => ScriptedReply.Json("""{"time":"t"}"""),
        "short lists" => ScriptedReply.Json(
            """{"message":{"word":"earth","word_labels":["Earth","Moon","Sun"],"x_coords":[0,1,2],"y_coords":[0,1],"wordRanks":[0.9,0.9,0.9]},"time":"t"}"""),
        "time-out" => ScriptedReply.Json(CannedReplies.GalaxyFor("earth")).After(new TaskCompletionSource().Task),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_search_shows_why_hides_the_indicator_and_the_next_search_works(string kind, string reason)
    {
        // The handler reads this variable on each request, so clearing it later brings the service
        // back without installing a new handler.
        bool fail = true;
        Service.Neighbours = r => fail ? Failing(kind) : ScriptedReply.Json(CannedReplies.GalaxyFor(r.Field("word")!));
        var f = NewScene().StartAndRegister();
        var usualTimeout = f.Scene.Http.Timeout;
        // The limit is shortened only after registration and restored after the search, so just
        // the request under test has 300 ms to be answered.
        if (kind == "time-out") f.Scene.Http.Timeout = TimeSpan.FromMilliseconds(300);
        f.Search("earth");
        f.Scene.Http.Timeout = usualTimeout;

        string expected = "Could not get the neighbours of \"earth\": " + reason;
        Assert.False(f.Loading);
        Assert.Empty(f.Elements);
        Assert.False(f.Controller.IsNotFound);
        Assert.StartsWith(expected, f.Banner);
        Assert.Contains(f.Log.Lines, l => l.StartsWith(expected));

        fail = false;
        // The same word may be tried again once the service is back.
        f.Search("earth");
        Assert.Equal(CannedReplies.GalaxyLabels("earth").Count, f.Elements.Count);
        Assert.False(f.Loading);
    }

    [Fact]
    public void The_error_banner_fades_after_some_seconds()
    {
        Service.Neighbours = _ => ScriptedReply.Text("boom", 500);
        var f = NewScene().StartAndRegister();
        f.Search("earth");
        // Seeing the banner first keeps the later null check from passing merely because no banner
        // was ever shown.
        Assert.NotNull(f.Banner);

        f.StepFor(10);
        Assert.Null(f.Banner);
    }

    [Fact]
    public void Registering_is_retried_with_growing_waits_until_it_succeeds()
    {
        int failuresLeft = 7;
        // Decrement returns the new value, so the counter gives 6 down to 0 for seven failures and
        // -1 for the eighth request, which succeeds.
        Service.Initialize = _ => Interlocked.Decrement(ref failuresLeft) >= 0
            ? ScriptedReply.Text("down for maintenance", 503)
            : ScriptedReply.Json(CannedReplies.Initialize("late-id"));
        var f = NewScene();
        f.Step();
        f.StepUntil(() => f.Controller.id.Length > 0, dt: 0.25f);

        var waits = f.Log.Lines.Where(l => l.StartsWith("Trying to register with the word service again in")).ToList();
        // The wait doubles from 1 to 16 seconds and is then held at 30 rather than going on to 32.
        // The seven waits match the seven failures, and the eighth request is the one that gets
        // the id.
        Assert.Equal(
            new[] { "1", "2", "4", "8", "16", "30", "30" }.Select(s => $"Trying to register with the word service again in {s} s."),
            waits);
        Assert.Equal("late-id", f.Controller.id);
        Assert.Equal(8, Service.RequestsTo("/initialize").Count);
        // Each failed attempt is told, on screen and in the log.
        Assert.Contains(f.Log.Lines, l => l.StartsWith("Could not get a client id from the word service: the word service answered with an error (HTTP 503"));
    }
}
