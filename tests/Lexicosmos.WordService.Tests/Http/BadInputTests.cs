/*
 * Sends malformed, oversized or oddly encoded requests to a running service and checks that they
 * are refused with the right status and a problem-details body, while valid but unusual ones still
 * get 200. Most cases go through HttpClient; the last test writes raw bytes to a TCP socket,
 * because HttpClient would not produce such broken HTTP. xUnit starts a service per case through
 * InitializeAsync, and several tests ask for /health afterwards to show that the bad request did
 * no lasting harm. The tests that count log lines start a second service with Debug logging.
 */
using System.Net.Sockets;
using System.Text;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Http;

public sealed class BadInputTests : IAsyncLifetime
{
    /// <summary>
    /// One character past the longest word accepted: Amount_limits_are_inclusive posts 100
    /// characters and gets 200.
    /// </summary>
    static readonly string LongWord = new('a', 101);
    TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartAsync();

    public async Task DisposeAsync() => await _service.DisposeAsync();

    /// <summary>
    /// Rows for Bad_requests_get_a_4xx_problem_and_the_service_keeps_serving. Bodies are given
    /// already percent-encoded, so that invalid sequences reach the service as written. The amount
    /// limit differs by path: 501 is the first value refused by /neighbours, 101 by /analogy. Size
    /// is told apart from content: the 12,000-character padding fits within the body limit, so its
    /// final %FF gives 400, while a word of 17 * 1024 = 17,408 characters gives 413 although it is
    /// also over the word limit.
    /// </summary>
    public static TheoryData<string, string, string?, string, int> Cases => new()
    {
        // method, path, content type (null: none), body, expected status
        { "POST", "/neighbours", Form, "id=&amount=5", 400 },                       // word missing
        { "POST", "/neighbours", Form, "id=&word=king", 400 },                      // amount missing
        { "POST", "/neighbours", Form, "word=king&amount=0", 400 },
        { "POST", "/neighbours", Form, "word=king&amount=501", 400 },
        { "POST", "/neighbours", Form, "word=king&amount=-1", 400 },
        { "POST", "/neighbours", Form, "word=king&amount=2.5", 400 },
        { "POST", "/neighbours", Form, "word=king&amount=ten", 400 },
        { "POST", "/neighbours", Form, "word=king&amount=", 400 },
        { "POST", "/neighbours", Form, "word=king&amount=99999999999999999999", 400 },
        { "POST", "/neighbours", Form, "word=king&word=queen&amount=5", 400 },     // ambiguous repeat
        { "POST", "/neighbours", Form, $"word={LongWord}&amount=5", 400 },
        { "POST", "/analogy", Form, "worda=man&wordb=king&amount=5", 400 },        // wordc missing
        { "POST", "/analogy", Form, "worda=man&wordb=king&wordc=woman&amount=101", 400 },
        { "POST", "/analogy", Form, $"worda={LongWord}&wordb=king&wordc=woman&amount=5", 400 },
        { "POST", "/initialize", Form, "", 400 },                                   // language missing
        // Text no word can hold: noncharacters, surrogates, bytes that are not UTF-8.
        { "POST", "/suggest", Form, "id=&prefix=%ef%bf%be&amount=5", 400 },         // U+FFFE, which the normaliser refuses
        { "POST", "/suggest", Form, "id=&prefix=%ED%A0%80&amount=5", 400 },         // an encoded lone surrogate
        { "POST", "/suggest", Form, "id=&prefix=k%FF&amount=5", 400 },              // not UTF-8 at all
        { "POST", "/neighbours", Form, "id=&word=kin%EF%BF%BE&amount=5", 400 },     // unknown word with U+FFFE
        { "POST", "/neighbours", Form, "id=&word=%EF%BF%BF&amount=5", 400 },        // U+FFFF
        { "POST", "/neighbours", Form, "id=&word=%EF%B7%90&amount=5", 400 },        // U+FDD0
        { "POST", "/neighbours", Form, "id=&word=a%F4%8F%BF%BF&amount=5", 400 },    // U+10FFFF
        { "POST", "/neighbours", Form, "id=&word=%ED%B0%80king&amount=5", 400 },    // a lone low surrogate
        { "POST", "/neighbours", Form, "id=&word=\uFFFE&amount=5", 400 },           // unescaped, as raw UTF-8
        { "POST", "/neighbours", Form, "id=%EF%BF%BE&word=king&amount=5", 400 },    // in the id
        { "POST", "/neighbours", Form, "id=&word=king&amount=5&x%C0=1", 400 },      // in a name nobody reads
        { "POST", "/analogy", Form, "worda=man&wordb=king&wordc=%EF%BF%BE&amount=5", 400 },
        { "POST", "/analogy", Form, "worda=%ED%A0%80&wordb=king&wordc=woman&amount=5", 400 },
        { "POST", "/initialize", Form, "language=en%EF%BF%BE", 400 },
        { "POST", "/initialize", Form, "language=%E0%80%80", 400 },                 // an overlong encoding
        { "POST", "/neighbours", Form, "id=&word=king&amount=5&pad=" + new string('a', 12_000) + "%FF", 400 }, // past the first buffer
        { "POST", "/neighbours", Form, "word=" + new string('a', 17 * 1024) + "&amount=5", 413 },
        { "POST", "/neighbours", "application/json", "{\"word\":\"king\",\"amount\":5}", 415 },
        { "POST", "/neighbours", "text/plain", "word=king&amount=5", 415 },
        { "POST", "/neighbours", null, "", 415 },
        { "POST", "/neighbours", Form + "; charset=utf-7", "word=king&amount=5", 415 },
        { "POST", "/analogy", Form + "; charset=UTF-7", "worda=a&wordb=b&wordc=c&amount=1", 415 },
        { "POST", "/initialize", Form + "; charset=csUnicode11UTF7", "language=en", 415 },
        { "POST", "/neighbours", Form + "; charset=\"utf-7\"", "word=king&amount=5", 415 },
        { "POST", "/neighbours", Form + "; charset=utf-16", "word=king&amount=5", 415 },
        { "POST", "/neighbours", Form + "; charset=no-such-charset", "word=king&amount=5", 415 },
        { "POST", "/neighbours", "multipart/form-data; boundary=b", "--b\r\nContent-Disposition: form-data; name=\"word\"\r\n\r\nking\r\n--b--\r\n", 415 },
        { "POST", "/neighbours", "application/x-www-form-urlencoded-ish", "word=king&amount=5", 415 },
        { "GET", "/neighbours", null, "", 405 },
        { "PUT", "/analogy", Form, "worda=a&wordb=b&wordc=c&amount=1", 405 },
        { "DELETE", "/initialize", null, "", 405 },
        { "POST", "/health", Form, "", 405 },
        { "POST", "/nowhere", Form, "word=king&amount=5", 404 },
        { "GET", "/", null, "", 404 },
    };

    /// <summary>
    /// A constant, not a static field, because the InlineData attributes below build their content
    /// types from it and attributes take only constants.
    /// </summary>
    const string Form = "application/x-www-form-urlencoded";

    /// <summary>
    /// Runs each row of Cases: builds the request by hand, checks status, media type and body, then
    /// checks that the service still answers.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Bad_requests_get_a_4xx_problem_and_the_service_keeps_serving(string method, string path, string? contentType, string body, int expected)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        // GET rows are sent without content. The other methods get a body even when it is empty,
        // so the DELETE row sends one of zero bytes.
        if (method != "GET")
        {
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            // Added without validation so that the spelling under test, such as a quoted or
            // unknown charset, goes out unchanged instead of being parsed by the client.
            if (contentType is not null) request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }

        using var response = await _service.Client.SendAsync(request);

        Assert.Equal(expected, (int)response.StatusCode);
        // Holds for the 404, 405, 413 and 415 rows too, so a refusal made before a handler runs
        // must still have a problem-details body.
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        using var problem = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // The status inside the body must agree with the one on the response line.
        Assert.Equal(expected, problem.RootElement.GetProperty("status").GetInt32());

        // Asked through the same client after the refusal, so a service that stopped or broke on
        // the bad request fails here.
        using var health = await _service.Client.GetAsync("/health");
        Assert.Equal(200, (int)health.StatusCode);
    }

    /// <summary>
    /// The accepted side of the 415 rows above: the media type and the charset name are compared
    /// without regard to case, and the charset may be quoted. A stricter comparison would turn away
    /// valid clients.
    /// </summary>
    [Theory]
    [InlineData(Form + "; charset=utf-8")]
    [InlineData(Form + "; charset=UTF-8")]
    [InlineData(Form + "; charset=\"utf-8\"")]
    [InlineData("Application/X-WWW-Form-UrlEncoded")]
    public async Task Utf8_forms_are_taken_however_their_type_is_spelled(string contentType)
    {
        using var content = new ByteArrayContent("word=king&amount=2"u8.ToArray());
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);

        using var response = await _service.Client.PostAsync("/neighbours", content);

        Assert.Equal(200, (int)response.StatusCode);
    }

    /// <summary>
    /// Each case makes only one part of the head too long: 5,000 characters in the query give 414,
    /// a header value of 20,000 gives 431. The path is /health, which otherwise answers 200, so the
    /// status comes from the size alone.
    /// </summary>
    [Theory]
    [InlineData(5000, 0, 414)]
    [InlineData(0, 20_000, 431)]
    public async Task Overlong_heads_get_problem_details(int pathLength, int headerLength, int expected)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/health?" + new string('q', pathLength));
        // Left out when the length is zero, so that the first case tests the request line by
        // itself.
        if (headerLength > 0) request.Headers.TryAddWithoutValidation("X-Padding", new string('h', headerLength));

        using var response = await _service.Client.SendAsync(request);

        Assert.Equal(expected, (int)response.StatusCode);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        using var problem = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal(expected, problem.RootElement.GetProperty("status").GetInt32());
    }

    /// <summary>
    /// Unusable text is a client's mistake and must stay cheap in the log: a 400 whose detail
    /// mentions a field, one Debug line from the HTTP layer, and nothing at Warning or above. It
    /// uses its own service because the shared one is started without these Debug settings.
    /// </summary>
    [Theory]
    [InlineData("/suggest", "id=&prefix=%ef%bf%be&amount=5")]
    [InlineData("/neighbours", "id=&word=queen%EF%BF%BE&amount=5")]
    [InlineData("/neighbours", "id=&word=%ED%A0%80&amount=5")]
    [InlineData("/analogy", "id=&worda=%EF%BF%BF&wordb=king&wordc=woman&amount=5")]
    public async Task Text_no_word_can_hold_costs_one_debug_line_and_no_stack_trace(string path, string body)
    {
        await using var service = await TestService.StartAsync("--Logging:LogLevel:Lexicosmos=Debug", "--Logging:LogLevel:Microsoft=Debug");
        // The arguments lower the service's logging filters; the collected log has its own minimum
        // level, which is lowered as well so that Debug lines are kept.
        service.Logs.MinimumLevel = Microsoft.Extensions.Logging.LogLevel.Debug;
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.TryAddWithoutValidation("Content-Type", Form);
        // Drops the lines written during start-up, so that the checks below concern what is logged
        // from here on.
        service.Logs.Lines.Clear();

        using var response = await service.Client.PostAsync(path, content);
        var detail = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("detail").GetString();

        Assert.Equal(400, (int)response.StatusCode);
        Assert.Contains("field", detail);
        // The request's own lines (the model's background work, such as building the suggestion
        // index, may log beside them).
        var lines = service.Logs.Lines.Where(l => l.Category.StartsWith("Lexicosmos.WordService.Http", StringComparison.Ordinal)).ToArray();
        // Assert.Single requires exactly one line. Only its start is compared, cut to the expected
        // length (17 characters for "POST /suggest 400"), because the rest of the line is not
        // fixed by this test.
        Assert.Equal($"POST {path} 400", Assert.Single(lines).Message[..($"POST {path} 400".Length)]);
        Assert.Equal(Microsoft.Extensions.Logging.LogLevel.Debug, lines[0].Level);
        // Looks at the lines of every category, not just the HTTP ones. .NET starts each stack
        // frame with "   at ", so that text gives away a logged exception.
        Assert.DoesNotContain(service.Logs.Lines, l => l.Message.Contains("   at ") || l.Level >= Microsoft.Extensions.Logging.LogLevel.Warning);
    }

    /// <summary>
    /// Guards against refusing too much. A 200 here means that the text was read, not that the word
    /// exists: an unknown word is also answered with 200. The row with 100%25 decodes to "100%",
    /// and U+FFFD sent as itself must not be mistaken for the mark a decoder leaves in place of
    /// invalid bytes.
    /// </summary>
    [Theory]
    [InlineData("/neighbours", "id=&word=caf%C3%A9&amount=5")]
    [InlineData("/neighbours", "id=&word=%EF%BF%BD&amount=5")]               // U+FFFD, sent as itself
    [InlineData("/neighbours", "id=&word=%F0%9F%8C%8D&amount=5")]            // a character outside the BMP
    [InlineData("/neighbours", "id=&word=100%25&amount=5")]
    [InlineData("/neighbours", "id=&word=%zz%E&amount=5")]                   // escapes that are not escapes stay as they are
    [InlineData("/suggest", "id=&prefix=cafe%CC%81&amount=5")]               // a combining accent
    [InlineData("/initialize", "language=fran%C3%A7ais")]
    public async Task Text_outside_ascii_is_still_served(string path, string body)
    {
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.TryAddWithoutValidation("Content-Type", Form);

        using var response = await _service.Client.PostAsync(path, content);

        Assert.Equal(200, (int)response.StatusCode);
    }

    /// <summary>
    /// The accepted counterpart of the padded row in Cases. The padding is 2,000 * 6 = 12,000 bytes
    /// after 32 bytes of other fields, so an escape, or the two bytes of one character, may be
    /// split between two reads. A check that judged each read by itself would wrongly refuse this
    /// form.
    /// </summary>
    [Fact]
    public async Task A_long_form_of_text_outside_ascii_is_read_across_buffers()
    {
        // 2,000 characters of two bytes each, escaped: 12 KB, more than one read of the body.
        var body = "id=&word=caf%C3%A9&amount=5&pad=" + string.Concat(Enumerable.Repeat("%C3%A9", 2000));
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.TryAddWithoutValidation("Content-Type", Form);

        using var response = await _service.Client.PostAsync("/neighbours", content);

        Assert.Equal(200, (int)response.StatusCode);
    }

    /// <summary>
    /// Both ends of the range pass, next to the refused 0 and 501 in Cases, and leading zeros are
    /// allowed: "007" is read as a number.
    /// </summary>
    [Theory]
    [InlineData("amount", "1")]
    [InlineData("amount", "500")]
    [InlineData("amount", "007")]
    public async Task Amount_limits_are_inclusive(string name, string value)
    {
        // The word has 100 characters, so the upper limit of its length is tested along with the
        // amount.
        var (response, _) = await _service.Client.PostFormAsync("/neighbours", ("word", new string('a', 100)), (name, value));

        Assert.Equal(200, (int)response.StatusCode);
    }

    /// <summary>
    /// Four kinds of broken traffic: no HTTP request at all, a body of 7 bytes where 100 were
    /// announced, a chunk size that is not hexadecimal, and a word made of bytes that are not
    /// UTF-8. The reply itself is not checked, only that the service survives and logs no 500.
    /// </summary>
    [Theory]
    [InlineData("GARBAGE\r\n\r\n")]
    [InlineData("POST /neighbours HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 100\r\n\r\nword=ki")] // body cut short
    [InlineData("POST /neighbours HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nTransfer-Encoding: chunked\r\n\r\nZZ\r\nnot hex\r\n")]
    [InlineData("POST /neighbours HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 11\r\n\r\nword=\xff\xfe\x00&amo")]
    public async Task Malformed_traffic_on_the_socket_does_not_stop_the_service(string raw)
    {
        var uri = new Uri(_service.BaseUrl);
        using (var tcp = new TcpClient())
        {
            await tcp.ConnectAsync(uri.Host, uri.Port);
            var stream = tcp.GetStream();
            // Latin-1 maps each character up to U+00FF to one byte, so \xff leaves as the single
            // byte FF. UTF-8 would send two valid bytes instead and spoil the last case.
            await stream.WriteAsync(Encoding.Latin1.GetBytes(raw));
            // Closes only the sending half. The server sees the end of the input at once, instead
            // of waiting for the missing 93 bytes of the cut-short body, and can still reply.
            tcp.Client.Shutdown(SocketShutdown.Send);
            var buffer = new byte[4096];
            // Bounds the whole reading loop. If the server keeps the connection open for longer,
            // the read throws OperationCanceledException, which is not caught below, and the test
            // fails instead of hanging.
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            try
            {
                // Reads and discards until the server closes its side (a read of 0 bytes), so that
                // the health check comes after the server is done with this connection.
                while (await stream.ReadAsync(buffer, cts.Token) > 0)
                {
                }
            }
            catch (IOException)
            {
                // The server may reset the connection; that is a fine answer to garbage.
            }
        }

        using var health = await _service.Client.GetAsync("/health");
        Assert.Equal(200, (int)health.StatusCode);
        // The spaces on both sides pick out 500 as a separate word, as the status stands in a
        // request line such as "GET /health 200", and not digits inside a longer number.
        Assert.DoesNotContain(_service.Logs.Lines, l => l.Message.Contains(" 500 "));
    }
}
