/*
 * Checks what clients and the log see when a word model is damaged, missing, still loading or in
 * version 2 of its format. Except for the loading test, each one writes a temporary model, alters
 * it where needed, and only then starts a service on it. A mapped model gets its verdict from a
 * background check, so those tests poll the log before they look at replies. Send issues the
 * requests, and AssertAllFailed holds the rules for a failed default model.
 */
using System.Net;
using System.Text.Json;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Lexicosmos.WordService.Tests.Http;

public sealed class ModelFailureTests
{
    /// <summary>
    /// A null form means GET; any other string is posted as it stands. An endpoint left out of this
    /// table is not covered by the loading and failure checks, which loop over it.
    /// </summary>
    static readonly (string Path, string? Form)[] Endpoints =
    [
        ("/health", null),
        ("/initialize", "language=en"),
        ("/neighbours", "id=&word=king&amount=5"),
        ("/analogy", "id=&worda=man&wordb=king&wordc=woman&amount=5"),
        ("/suggest", "id=&prefix=ki&amount=5"),
    ];

    /// <summary>
    /// Each action spoils the file before the service opens it. The changed letter is placed from
    /// the header size read from that same file, so it stays past the header if the header grows;
    /// cutting short drops the last 10 bytes.
    /// </summary>
    public static TheoryData<string, Action<string>> Damages => new()
    {
        { "a flipped bit in a vector", path => ModelFiles.FlipBit(path, -3, bit: 2) },
        { "a changed letter", path => ModelFiles.FlipBit(path, WordModelFile.PeekLayout(path).HeaderSize + 6, bit: 2) },
        { "cut short", path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..^10]) },
        { "missing", File.Delete },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task A_default_model_that_fails_to_load_is_reported_as_failed_everywhere_without_retry_after(string what, Action<string> damage)
    {
        var path = TestModels.WriteTemp(TestModels.Small());
        damage(path);
        await using var service = await TestService.StartFailingAsync($"--WordService:Languages:en:Model={path}");

        Assert.NotNull(service.Models.Failure);
        // File name and folder go in separately, because the reply must show the first and must
        // not contain the second.
        await AssertAllFailed(service, what, Path.GetFileName(path), Path.GetDirectoryName(path)!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_memory_mapped_model_is_checked_in_the_background_and_fails_the_service_when_damaged(bool damaged)
    {
        var path = TestModels.WriteTemp(TestModels.Small(), ModelPrecision.Float16);
        if (damaged) ModelFiles.FlipBit(path, -3, bit: 0);

        await using var service = await TestService.StartFailingAsync($"--WordService:Languages:en:Model={path}", "--WordService:Approximate:FromWords=5");
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        // Waits for either verdict, so that the undamaged case ends the loop as well; the deadline
        // turns a check that does not end into a failure instead of a hang.
        while (!service.Logs.Lines.Any(l => l.Message.StartsWith("Language en", StringComparison.Ordinal) && (l.Message.Contains("checksum") || l.Message.Contains("no longer served"))))
        {
            Assert.True(DateTime.UtcNow < deadline, "the background check did not end");
            await Task.Delay(10);
        }

        if (damaged)
        {
            // The log line carries the full path, where the HTTP reply gives only the file name.
            Assert.Contains(service.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no longer served") && l.Message.Contains(path));
            await AssertAllFailed(service, "damaged and mapped", Path.GetFileName(path), Path.GetDirectoryName(path)!);
        }
        else
        {
            Assert.Contains(service.Logs.Lines, l => l.Message.Contains("matches its checksum"));
            Assert.Equal(HttpStatusCode.OK, (await service.Client.GetAsync("/health")).StatusCode);
        }
    }

    [Fact]
    public async Task Another_language_whose_mapped_model_is_damaged_stops_being_served_and_the_default_serves_on()
    {
        var path = TestModels.WriteTemp(TestModels.Other(), ModelPrecision.Float16);
        ModelFiles.FlipBit(path, -3, bit: 0);
        await using var service = await TestService.StartAsync($"--WordService:Languages:xx:Model={path}", "--WordService:Approximate:FromWords=5");
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        // Until this line is logged xx may still be offered, so the registration below has to wait
        // for it.
        while (!service.Logs.Lines.Any(l => l.Message.StartsWith("Language xx is no longer served", StringComparison.Ordinal)))
        {
            Assert.True(DateTime.UtcNow < deadline, "the background check did not end");
            await Task.Delay(10);
        }

        // Registering for the lost language must still succeed, while the list of languages
        // shrinks to en.
        using var registered = await Send(service, "/initialize", "language=xx");
        var languages = JsonDocument.Parse(await registered.Content.ReadAsStringAsync()).RootElement.GetProperty("languages");

        Assert.Equal(HttpStatusCode.OK, registered.StatusCode);
        Assert.Equal(["en"], languages.EnumerateArray().Select(l => l.GetProperty("code").GetString()!).ToArray());
        Assert.Equal(HttpStatusCode.OK, (await service.Client.GetAsync("/health")).StatusCode);
    }

    [Fact]
    public async Task A_model_still_loading_says_so_with_retry_after()
    {
        // Warm-up rounds without end keep the model from being ready until the service stops.
        await using var service = await TestService.StartLoadingAsync("--WordService:WarmUpQueries=100000000");

        foreach (var (path, form) in Endpoints)
        {
            using var response = await Send(service, path, form);
            var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;

            Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
            Assert.Equal("The word model is still loading.", body.GetProperty("detail").GetString());
            // Of the two kinds of 503 tested here only this one carries Retry-After, since loading
            // can end by itself and a failed load does not.
            Assert.Equal(TimeSpan.FromSeconds(1), response.Headers.RetryAfter?.Delta);
        }
    }

    [Fact]
    public async Task A_version_2_model_is_served_with_a_warning_that_it_is_unchecked()
    {
        var path = TestModels.WriteTemp(TestModels.Small());
        // The rewritten file must still be served; the warning names its path, which tells the
        // operator which model went unchecked.
        ModelFiles.RewriteAsVersion2(path);
        await using var service = await TestService.StartAsync($"--WordService:Languages:en:Model={path}");

        Assert.Equal(HttpStatusCode.OK, (await service.Client.GetAsync("/health")).StatusCode);
        Assert.Contains(service.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(path) && l.Message.Contains("served unchecked"));
    }

    static async Task AssertAllFailed(TestService service, string what, string fileName, string folder)
    {
        foreach (var (path, form) in Endpoints)
        {
            using var response = await Send(service, path, form);
            var text = await response.Content.ReadAsStringAsync();
            var detail = JsonDocument.Parse(text).RootElement.GetProperty("detail").GetString()!;

            // Assert.True with a message, so that a failure inside this loop names the damage and
            // the endpoint.
            Assert.True(response.StatusCode == HttpStatusCode.ServiceUnavailable, $"{what} {path}: {(int)response.StatusCode} {text}");
            Assert.True(detail.StartsWith("The word model failed to load: ", StringComparison.Ordinal), $"{what} {path}: {detail}");
            Assert.Contains(fileName, detail);
            Assert.DoesNotContain(folder, detail);
            Assert.False(response.Headers.Contains("Retry-After"), $"{what} {path}: Retry-After");
        }
    }

    /// <summary>
    /// The form must arrive here already encoded: a value holding &amp; or é would need its percent
    /// escapes in the string. The caller disposes the response.
    /// </summary>
    static Task<HttpResponseMessage> Send(TestService service, string path, string? form) =>
        form is null
            ? service.Client.GetAsync(path)
            : service.Client.PostAsync(path, new StringContent(form, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"));
}
