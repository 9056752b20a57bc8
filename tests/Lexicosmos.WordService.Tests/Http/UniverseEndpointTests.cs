/*
 * Checks /universe, which sends a language's words with a 3D position for each, through its whole
 * life: made in the background, kept in a file beside the model, opened again at a later start,
 * and served with an etag and compression. Each test starts its own service, as settings and model
 * files differ. Tests that need a finished map await the language's Settled task first, since a
 * request that comes earlier is answered with 503. PostAsync gives access to raw headers and
 * bytes, where the shared PostFormAsync helper hands back a parsed body.
 */
using System.IO.Compression;
using System.Net;
using System.Text.Json;
using Lexicosmos.WordService.Layout.Universe;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Http;

public sealed class UniverseEndpointTests
{
    [Fact]
    public async Task The_map_comes_whole_with_an_etag_and_compressed_where_the_client_accepts_it()
    {
        await using var service = await TestService.StartAsync();
        var language = service.Models.Default;
        // Must come before Map is read: the map is made or opened in the background, and the
        // null-forgiving operator on the next line relies on it being there.
        await language.Universe.Settled;
        var map = language.Universe.Map!;

        // With no Accept-Encoding header the reply must come uncompressed. Its bytes and etag are
        // the reference for the later requests.
        var plain = await PostAsync(service.Client, [], []);
        Assert.Equal(HttpStatusCode.OK, plain.StatusCode);
        Assert.Empty(plain.Content.Headers.ContentEncoding);
        var etag = plain.Headers.ETag;
        Assert.NotNull(etag);
        Assert.Contains("no-cache", plain.Headers.CacheControl!.ToString());
        var bytes = await plain.Content.ReadAsByteArrayAsync();
        var message = JsonDocument.Parse(bytes).RootElement.GetProperty("message");
        Assert.Equal("en", message.GetProperty("language").GetString());
        Assert.Equal(map.Count, message.GetProperty("count").GetInt32());
        Assert.Equal(language.Model.Count, message.GetProperty("vocabulary_size").GetInt32());
        // Words follow the model's own order, cut off at the map's count, so word i owns
        // coordinates 3i to 3i + 2.
        Assert.Equal(language.Model.Words.Take(map.Count), message.GetProperty("words").Strings());
        Assert.Equal("int16le", message.GetProperty("encoding").GetString());
        var scale = message.GetProperty("scale").GetSingle();
        var coordinates = Convert.FromBase64String(message.GetProperty("coordinates").GetString()!);
        // Three coordinates of two bytes each make 6 bytes a word.
        Assert.Equal(6 * map.Count, coordinates.Length);
        // Walks the flat coordinate array: element e starts at byte 2e and, times the scale, must
        // give back position e. For word 2 the elements are 6, 7 and 8, at bytes 12, 14 and 16.
        for (var e = 0; e < 3 * map.Count; e++)
        {
            var value = BitConverter.ToInt16(coordinates, 2 * e) * scale;
            // Packing into 16 bits loses precision, so a coordinate may be off by up to one step
            // of the scale, but no more.
            Assert.InRange(value - map.Positions[e], -scale, scale);
        }

        // Pairs the encoding's name with the stream that undoes it. The client must not decompress
        // by itself, or the Content-Encoding header checked below would be gone.
        foreach (var (encoding, open) in new (string, Func<Stream, Stream>)[]
                 {
                     ("gzip", s => new GZipStream(s, CompressionMode.Decompress)),
                     ("br", s => new BrotliStream(s, CompressionMode.Decompress)),
                 })
        {
            var packed = await PostAsync(service.Client, [], [("Accept-Encoding", encoding)]);
            Assert.Equal(HttpStatusCode.OK, packed.StatusCode);
            Assert.Equal([encoding], packed.Content.Headers.ContentEncoding);
            // The etag stands for the map, not for its packed bytes, so a client may revalidate
            // with the same tag whatever encoding it got.
            Assert.Equal(etag, packed.Headers.ETag);
            using var unpacked = new MemoryStream();
            await using (var stream = open(await packed.Content.ReadAsStreamAsync())) await stream.CopyToAsync(unpacked);

            Assert.Equal(bytes, unpacked.ToArray());
        }

        // Sending the current tag back must give 304 with no body, which spares the client the
        // download. The tag is repeated in that reply.
        var cached = await PostAsync(service.Client, [], [("If-None-Match", etag.ToString())]);
        Assert.Equal(HttpStatusCode.NotModified, cached.StatusCode);
        Assert.Empty(await cached.Content.ReadAsByteArrayAsync());
        Assert.Equal(etag, cached.Headers.ETag);

        // A well-formed tag that does not match must bring the whole map again.
        var stale = await PostAsync(service.Client, [], [("If-None-Match", "W/\"0123\"")]);
        Assert.Equal(HttpStatusCode.OK, stale.StatusCode);
    }

    [Fact]
    public async Task The_language_comes_from_the_id_or_the_form_and_an_unknown_one_is_refused()
    {
        await using var service = await TestService.StartAsync();
        // Both languages are waited for, because the test asks for the map of each and the health
        // check at the end expects both to be ready.
        foreach (var language in service.Models.Loaded) await language.Universe.Settled;

        var id = await service.Client.InitializeAsync("xx");
        var (byId, body) = await service.Client.PostFormAsync("/universe", ("id", id));
        Assert.Equal(HttpStatusCode.OK, byId.StatusCode);
        Assert.Equal("xx", body.GetProperty("message").GetProperty("language").GetString());
        Assert.Equal("sol", body.GetProperty("message").GetProperty("words")[0].GetString());

        // The form's language wins over the one in the id, which is still xx here. It is given by
        // name, and the reply answers with the code.
        var (named, namedBody) = await service.Client.PostFormAsync("/universe", ("id", id), ("language", "English"));
        Assert.Equal(HttpStatusCode.OK, named.StatusCode);
        Assert.Equal("en", namedBody.GetProperty("message").GetProperty("language").GetString());

        var (unknown, problem) = await service.Client.PostFormAsync("/universe", ("language", "klingon"));
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        Assert.Equal("Unknown language", problem.GetProperty("title").GetString());

        // Both values are known languages, so the refusal is due to the repetition alone.
        var (twice, twiceProblem) = await service.Client.PostFormAsync("/universe", ("language", "en"), ("language", "xx"));
        Assert.Equal(HttpStatusCode.BadRequest, twice.StatusCode);
        Assert.Contains("sent 2 times", twiceProblem.GetProperty("detail").GetString());

        var health = JsonDocument.Parse(await service.Client.GetStringAsync("/health")).RootElement;
        Assert.Equal("ready", health.GetProperty("universe").GetProperty("en").GetString());
        Assert.Equal("ready", health.GetProperty("universe").GetProperty("xx").GetString());
    }

    [Fact]
    public async Task A_map_costs_ten_tokens_of_the_clients_bucket()
    {
        // Thirty tokens pay for three maps at ten each, and the fourth request finds the bucket
        // empty. At 0.01 tokens a second, ten more would take 1000 seconds, so a slow run does not
        // change the result.
        await using var service = await TestService.StartAsync(
            "--RateLimits:Enabled=true", "--RateLimits:AnonymousBurst=30", "--RateLimits:AnonymousPermitsPerSecond=0.01");
        // Without this wait the first replies could be 503 instead of 200.
        await service.Models.Default.Universe.Settled;
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 4; i++) statuses.Add((await service.Client.PostFormAsync("/universe")).Response.StatusCode);

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], statuses);
    }

    [Fact]
    public async Task A_service_with_maps_turned_off_says_so()
    {
        // Turned off differs from not ready: the reply is 404 without a promise of later success,
        // and health says off rather than computing.
        await using var service = await TestService.StartAsync("--WordService:Universe:Enabled=false");
        var (response, problem) = await service.Client.PostFormAsync("/universe");
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Equal("No universe", problem.GetProperty("title").GetString());
        var health = JsonDocument.Parse(await service.Client.GetStringAsync("/health")).RootElement;
        Assert.Equal("off", health.GetProperty("universe").GetProperty("en").GetString());
    }

    [Fact]
    public async Task A_missing_map_is_made_in_the_background_kept_beside_the_model_and_opened_at_the_next_start()
    {
        // Big enough, on one thread, to be still in the making when the first request comes.
        var path = TestModels.WriteTemp(TestModels.Clustered(20_000, 16, 40, seed: 2));
        // Both starts share these settings, so the second finds the same model path and the map
        // file the first left beside it.
        string[] settings = [$"--WordService:Languages:en:Model={path}", "--WordService:Universe:Threads=1", "--WordService:WarmUpQueries=0"];
        await using (var service = await TestService.StartAsync(settings))
        {
            var (response, problem) = await service.Client.PostFormAsync("/universe");
            // While the map is in the making the reply is 503 with a Retry-After header, so a
            // client knows to come back.
            Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
            Assert.Equal("Universe not ready", problem.GetProperty("title").GetString());
            Assert.NotNull(response.Headers.RetryAfter);
            var health = JsonDocument.Parse(await service.Client.GetStringAsync("/health")).RootElement;
            Assert.Equal("computing", health.GetProperty("universe").GetProperty("en").GetString());

            // WaitAsync throws a TimeoutException after three minutes, so a map that never settles
            // fails the test instead of hanging it.
            await service.Models.Default.Universe.Settled.WaitAsync(TimeSpan.FromMinutes(3));
            var (ready, _) = await service.Client.PostFormAsync("/universe");
            Assert.Equal(HttpStatusCode.OK, ready.StatusCode);
            Assert.Contains(service.Logs.Lines, l => l.Message.Contains("universe map of 14000 words made in", StringComparison.Ordinal));
        }

        Assert.True(File.Exists(UniverseFile.PathFor(path)));
        // The trailing star also matches names with something added after the extension, so a
        // leftover partial file would fail this.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.universe*"));
        await using (var again = await TestService.StartAsync(settings))
        {
            await again.Models.Default.Universe.Settled;
            Assert.Equal(UniverseStatus.Ready, again.Models.Default.Universe.Status);
            // The status is Ready whether the map was made or opened. Only this log line shows
            // that the second start read the file.
            Assert.Contains(again.Logs.Lines, l => l.Message.Contains("universe map of 14000 words opened from", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task A_map_kept_for_another_model_is_made_again()
    {
        // The two models differ only in their seed, so size cannot give the stale map away and the
        // check has to rest on the content.
        var path = TestModels.WriteTemp(TestModels.Random(300, 8, seed: 1));
        string[] settings = [$"--WordService:Languages:en:Model={path}"];
        // The block disposes the first service before the model file is overwritten below.
        await using (var first = await TestService.StartAsync(settings)) await first.Models.Default.Universe.Settled;

        var before = File.ReadAllBytes(UniverseFile.PathFor(path));
        // Replaces the model in place, which leaves the first model's map lying beside the second
        // model.
        WordModelFile.Write(path, TestModels.Random(300, 8, seed: 2));
        await using var second = await TestService.StartAsync(settings);
        await second.Models.Default.Universe.Settled;
        Assert.Equal(UniverseStatus.Ready, second.Models.Default.Universe.Status);
        Assert.Contains(second.Logs.Lines, l => l.Message.Contains("made from another model", StringComparison.Ordinal));
        // Changed bytes prove that the new map was also written to disk, not just made in memory.
        Assert.NotEqual(before, File.ReadAllBytes(UniverseFile.PathFor(path)));
    }

    [Fact]
    public async Task A_big_models_map_holds_its_most_frequent_words_up_to_the_cap()
    {
        // Memory-mapped and searched through its HNSW index, as models above FromWords are.
        var path = TestModels.WriteTemp(TestModels.Clustered(2000, 16, 20, seed: 6));
        // The 2000 words exceed the threshold of 1000, which selects the approximate search, and
        // the cap of 600 is well below the vocabulary.
        await using var service = await TestService.StartAsync(
            $"--WordService:Languages:en:Model={path}", "--WordService:Approximate:FromWords=1000", "--WordService:Universe:MaxWords=600");
        await service.Models.Default.Universe.Settled;
        Assert.Equal(UniverseStatus.Ready, service.Models.Default.Universe.Status);
        var (response, body) = await service.Client.PostFormAsync("/universe");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(600, body.GetProperty("message").GetProperty("count").GetInt32());
        // The test model names its words w0, w1 and so on in model order, so the capped map must
        // hold exactly w0 to w599, in that order.
        Assert.Equal(Enumerable.Range(0, 600).Select(i => $"w{i}"), body.GetProperty("message").GetProperty("words").Strings());
        Assert.True(File.Exists(UniverseFile.PathFor(path)));
    }

    /// <summary>
    /// Returns the response unread, so that the caller can inspect headers and take the body as
    /// bytes or as a stream.
    /// </summary>
    static async Task<HttpResponseMessage> PostAsync(HttpClient client, (string, string)[] fields, (string Name, string Value)[] headers)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/universe")
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))),
        };
        // Adds the value without parsing it, so the header goes out as the test wrote it.
        foreach (var (name, value) in headers) request.Headers.TryAddWithoutValidation(name, value);

        return await client.SendAsync(request);
    }
}
