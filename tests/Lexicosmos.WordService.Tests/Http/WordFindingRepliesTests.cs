/*
 * Checks reply fields that clients may ignore: similarities in /neighbours and the list of
 * languages in /initialize. The instance's service, started and stopped around each test case,
 * serves the ordinary cases. The case with a broken model starts another one, with an extra
 * language configured.
 */
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Http;

/// <summary>The optional reply fields: cosines beside the neighbours, and the languages served.</summary>
public sealed class WordFindingRepliesTests : IAsyncLifetime
{
    TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartAsync();

    public async Task DisposeAsync() => await _service.DisposeAsync();

    [Theory]
    [InlineData("king")]
    [InlineData("apple")]
    [InlineData("moon")]
    public async Task Similarities_are_the_cosines_of_each_label_with_the_searched_word(string word)
    {
        // Builds the small model again in the test, so the expected cosines are worked out apart
        // from the service's reply.
        var model = TestModels.Small();
        model.TryGetIndex(word, out var searched);

        var (_, body) = await _service.Client.PostFormAsync("/neighbours", ("id", ""), ("word", word), ("amount", "6"));

        var message = body.GetProperty("message");
        var labels = message.GetProperty("word_labels").Strings();
        var similarities = message.GetProperty("similarities").Floats();
        Assert.Equal(labels.Length, similarities.Length);
        // The searched word itself comes first and must score exactly 1, with no tolerance. The
        // loop therefore starts at 1.
        Assert.Equal(1f, similarities[0]);
        for (var i = 1; i < labels.Length; i++)
        {
            Assert.True(model.TryGetIndex(labels[i], out var index));
            // A dot product equals the cosine only for vectors of unit length, so this relies on
            // the model holding its vectors normalised.
            var cosine = System.Numerics.Tensors.TensorPrimitives.Dot(model.Vector(searched), model.Vector(index));
            Assert.Equal(cosine, similarities[i], 1e-5f);
        }
    }

    [Fact]
    public async Task Initialize_lists_the_languages_served_by_code()
    {
        // An unknown language is asked for on purpose: the list must come even then, so the client
        // can choose again.
        var (_, body) = await _service.Client.PostFormAsync("/initialize", ("language", "klingon"));

        var languages = body.GetProperty("languages").EnumerateArray()
            .Select(l => (l.GetProperty("code").GetString()!, l.GetProperty("name").GetString()!)).ToArray();
        Assert.Equal([("en", "English"), ("xx", "Testish")], languages);
    }

    [Fact]
    public async Task A_language_whose_model_cannot_load_is_not_listed()
    {
        await using var service = await TestService.StartAsync("--WordService:Languages:yy:Model=/nonexistent/yy.lexmodel", "--WordService:Languages:yy:Name=Missing");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Waits until the log mentions the language, for at most ten seconds, so the request is
        // not sent before the failed load has been noticed.
        while (!service.Logs.Lines.Any(l => l.Message.Contains("language yy")) && DateTime.UtcNow < deadline)
            await Task.Delay(20);

        var (_, body) = await service.Client.PostFormAsync("/initialize", ("language", "yy"));

        var codes = body.GetProperty("languages").EnumerateArray().Select(l => l.GetProperty("code").GetString()!).ToArray();
        Assert.Equal(["en", "xx"], codes);
        Assert.Contains("not available", body.GetProperty("message").GetString());
    }
}
