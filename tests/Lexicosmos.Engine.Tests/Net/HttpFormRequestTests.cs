/*
 * Sends small forms through HttpService to a TinyHttpServer and checks how each transfer ends: its
 * result, status, body and error text. The tests of a single outcome go through SendAndWait, which
 * posts the shared two-field form and blocks until the request is done, so their assertions read a
 * settled request. Fetcher waits from inside a frame routine instead, with the test stepping the
 * scene by hand. The disposal and counting tests use HttpService directly, because they must act
 * while a transfer is still running.
 */
using System.Text;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.Engine.Tests.Net;

public class HttpFormRequestTests
{
    /// <summary>
    /// Longer than the 10 second timeout SendAndWait sets by default, so a transfer that runs into
    /// its own timeout still ends before the wait gives up.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    static WebForm Form()
    {
        var form = new WebForm();
        form.AddField("id", "client-1");
        form.AddField("word", "café");
        return form;
    }

    /// <summary>
    /// A failed transfer is returned like a successful one; the only assertion here is that it
    /// ended. The caller gets the request undisposed, so its Body and Error can still be read.
    /// </summary>
    static HttpFormRequest SendAndWait(string url, TimeSpan? timeout = null)
    {
        var http = new HttpService { Timeout = timeout ?? TimeSpan.FromSeconds(10) };
        var request = http.Post(url, Form()).Send();
        Assert.True(request.Wait(Patience), "the transfer never finished");
        return request;
    }

    [Fact]
    public void Success_gives_the_status_and_body_and_sends_the_encoded_form()
    {
        using var server = new TinyHttpServer(200, "{\"word\":\"café\"}");

        var request = SendAndWait(server.Url);

        Assert.Equal(RequestResult.Success, request.Result);
        Assert.True(request.IsDone);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("{\"word\":\"café\"}", Encoding.UTF8.GetString(request.Body));
        Assert.Null(request.Error);
        // The é is U+00E9, two bytes in UTF-8 (C3 A9), hence two escapes for one character.
        Assert.Equal("id=client-1&word=caf%C3%A9", server.LastBody);
        // Only the prefix is compared, so a charset parameter after the media type would pass.
        Assert.StartsWith("application/x-www-form-urlencoded", server.LastContentType);
    }

    [Fact]
    public void Http_500_is_a_protocol_error_whose_body_is_still_readable()
    {
        using var server = new TinyHttpServer(500, "{\"error\":\"model not loaded\"}");

        var request = SendAndWait(server.Url);

        Assert.Equal(RequestResult.ProtocolError, request.Result);
        Assert.Equal(500, request.StatusCode);
        Assert.Contains("500", request.Error);
        Assert.Equal("{\"error\":\"model not loaded\"}", Encoding.UTF8.GetString(request.Body));
    }

    [Fact]
    public void Connection_refused_is_a_connection_error()
    {
        var request = SendAndWait(TinyHttpServer.RefusingUrl());

        Assert.Equal(RequestResult.ConnectionError, request.Result);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Empty(request.Body);
    }

    [Fact]
    public void No_answer_within_the_timeout_is_a_connection_error()
    {
        using var server = new TinyHttpServer(silent: true);

        // The silent server never completes the exchange, so the 300 ms timeout has to end it,
        // well inside Patience.
        var request = SendAndWait(server.Url, TimeSpan.FromMilliseconds(300));

        Assert.Equal(RequestResult.ConnectionError, request.Result);
        Assert.Contains("No answer", request.Error);
    }

    /// <summary>
    /// The first string is no absolute address at all; the second parses but has a scheme other
    /// than HTTP. Both must still give a request whose Wait returns true, or SendAndWait would fail
    /// first.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/x")]
    public void A_malformed_address_is_a_connection_error_not_an_exception(string url)
    {
        var request = SendAndWait(url);
        Assert.Equal(RequestResult.ConnectionError, request.Result);
    }

    sealed class Fetcher : ScriptComponent
    {
        public string Url = "";
        public readonly List<string> Seen = new();

        protected internal override void Start() => StartRoutine(Fetch());

        IEnumerator<object?> Fetch()
        {
            // The using holds the request until the routine ends, so the body is read on resuming,
            // before disposal.
            using var request = Scene.Http.Post(Url, Form()).Send();
            Seen.Add($"sent@{Scene.Time.FrameCount}");
            yield return request;
            Seen.Add($"{request.Result}:{Encoding.UTF8.GetString(request.Body)}");
        }
    }

    [Fact]
    public void A_frame_routine_waits_on_the_request_and_resumes_when_it_completes()
    {
        using var server = new TinyHttpServer(200, "{}");
        var scene = TestScenes.New();
        var fetcher = scene.CreateObject("Main").AddComponent<Fetcher>();
        // Set after AddComponent but before the first Step, which is when Start runs and the
        // routine reads it.
        fetcher.Url = server.Url;

        var deadline = DateTime.UtcNow + Patience;
        // Stepping only advances scene time, while the transfer needs real time, so each frame
        // sleeps briefly. The deadline turns a routine that never resumes into a failed assertion,
        // not an endless loop.
        while (fetcher.Seen.Count < 2 && DateTime.UtcNow < deadline)
        {
            scene.Step(TestScenes.Dt);
            Thread.Sleep(5);
        }

        // The form goes out in frame 1, and the second entry appears only after the yield has
        // resumed.
        Assert.Equal(new[] { "sent@1", "Success:{}" }, fetcher.Seen);
        Assert.Equal(0, scene.Routines.Count);
    }

    [Fact]
    public void Disposing_a_running_request_cancels_it()
    {
        using var server = new TinyHttpServer(silent: true);
        var request = new HttpService().Post(server.Url, Form()).Send();

        request.Dispose();

        // Waiting on a disposed request must still work and must report an end, not hang.
        Assert.True(request.Wait(Patience));
        Assert.Equal(RequestResult.ConnectionError, request.Result);
        Assert.True(request.IsReleased);
    }

    [Fact]
    public void The_service_counts_transfers_under_way_until_each_has_ended_and_waits_for_them()
    {
        using var silent = new TinyHttpServer(silent: true);
        using var answering = new TinyHttpServer(200, "{}");
        var http = new HttpService();
        var hanging = http.Post(silent.Url, Form()).Send();
        var answered = http.Post(answering.Url, Form()).Send();

        Assert.True(answered.Wait(Patience));
        // The answered request is already done here, so only the hanging one can make this short
        // wait return false and leave the count at 1.
        Assert.False(http.WaitForTransfers(TimeSpan.FromMilliseconds(50)), "a transfer still under way was not counted");
        Assert.Equal(1, http.InFlight);

        hanging.Dispose();
        Assert.True(http.WaitForTransfers(Patience));
        Assert.Equal(0, http.InFlight);
        Assert.True(hanging.IsDone);
    }
}
