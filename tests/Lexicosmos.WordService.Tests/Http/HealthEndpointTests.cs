/*
 * Starts the service on a copy of the small test model that is labelled as post-processed, then
 * checks that the label reaches both places an operator can read it: the /health reply and the log
 * line written when the language is loaded.
 */
using System.Text.Json;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Http;

public sealed class HealthEndpointTests
{
    [Fact]
    public async Task Health_and_the_load_log_line_say_how_the_vectors_were_postprocessed()
    {
        var model = TestModels.Small();
        // Rows are flattened in word order, so row i still belongs to word i. The vectors keep
        // their values; the label alone changes, and "abtt:2" below is its text form.
        var processed = new WordModel(model.Words, model.Words.SelectMany((_, i) => model.Vector(i).ToArray()).ToArray(), model.Dimensions)
        {
            Postprocessing = VectorPostprocessing.AllButTheTop(2),
        };
        await using var service = await TestService.StartAsync($"--WordService:Languages:en:Model={TestModels.WriteTemp(processed)}");

        using var response = await service.Client.GetAsync("/health");
        var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;

        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal("ready", body.GetProperty("status").GetString());
        Assert.Equal("abtt:2", body.GetProperty("postprocessing").GetProperty("en").GetString());
        Assert.Contains(service.Logs.Lines, l => l.Message.StartsWith("Loaded language en:", StringComparison.Ordinal) && l.Message.Contains("post-processing abtt:2"));
    }
}
