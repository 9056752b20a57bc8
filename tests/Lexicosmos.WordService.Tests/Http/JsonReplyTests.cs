/*
 * Runs each sample reply through two results, the framework's TypedResults.Ok and the service's
 * JsonWhole.Ok, and compares what they write. Replies supplies the samples, Framework and Ours
 * wrap the same object, and Execute runs either result against an in-memory response, so no
 * network is involved. The application is built but not started; it only supplies the services
 * that both results draw on.
 */
using Lexicosmos.WordService.Hosting;
using Lexicosmos.WordService.Http;
using Lexicosmos.WordService.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Lexicosmos.WordService.Tests.Http;

/// <summary>
/// Replies are written by the service's own JSON reply, with their length up front. The bytes must
/// be exactly those the framework's JSON result writes with the service's options, whatever the
/// reply holds: escaped and non-ASCII text, floats that need every digit, keys left out when null.
/// </summary>
public sealed class JsonReplyTests
{
    /// <summary>
    /// The samples reach the edges of the format: 3.4028235e38 is the largest float, 0.99999994 the
    /// nearest one below 1, and -0 tests the sign of zero. A new reply type needs a sample here and
    /// an arm in both switches below, which throw for a type they do not know.
    /// </summary>
    public static TheoryData<object> Replies() => new()
    {
        new NeighboursReply(
            new Neighbours("köln", ["Köln", "Düsseldorf", "\"quoted\" & <b>", "tab\there", "日本", "😀"],
                [0f, -1.5f, 1e-7f, 3.4028235e38f, 0.1f, -0f], [1f / 3, 2f / 3, 123456.79f, -1e-30f, 7f, 0.5f],
                [0.99999994f, 0.3000001f, 1f, 0.5f, 0.25f, 0.125f], [1f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f]),
            "2026-12-25T03:00:00.000Z"),
        new NeighboursReply(Neighbours.Unknown with { DidYouMean = ["king", "kind"] }, "2026-12-25T03:00:00.000Z"),
        new AnalogyReply(new Analogy(["queen", "princess"], []), "2026-12-25T03:00:00.000Z"),
        new AnalogyReply(new Analogy([], ["xyzzy"]), "2026-12-25T03:00:00.000Z"),
        new InitializeReply("2026-12-25T03:00:00.000Z", "Welcome", "id+/=", [new LanguageEntry("en", "English"), new LanguageEntry("fr", "Français")]),
        new InitializeReply("2026-12-25T03:00:00.000Z", "Welcome", "id"),
        new SuggestReply("2026-12-25T03:00:00.000Z", new Suggestions("ki", ["king", "kingdom", "kiñg"])),
        new HealthReply("ready", "2026-12-25T03:00:00.000Z", new Dictionary<string, string> { ["en"] = "none", ["xx"] = "abtt:2" }),
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public async Task Writes_the_framework_s_bytes_with_their_length(object reply)
    {
        await using var app = WordServiceApp.Build([$"--WordService:DataDirectory={TempDir.Create()}"]);

        var (framework, _, frameworkType) = await Execute(app, Framework(reply));
        var (ours, length, type) = await Execute(app, Ours(reply));

        // Compared as text first, so that a failure shows readable JSON; the byte comparison after
        // it is the strict one, since different invalid bytes can decode to the same replacement
        // character.
        Assert.Equal(System.Text.Encoding.UTF8.GetString(framework), System.Text.Encoding.UTF8.GetString(ours));
        Assert.Equal(framework, ours);
        // A reply sent without a length leaves null here, which fails too.
        Assert.Equal(ours.Length, length);
        Assert.Equal(frameworkType, type);
    }

    /// <summary>
    /// The switch gives Ok the concrete reply type as its type argument; passed as object, the
    /// reply would become an Ok of object.
    /// </summary>
    static IResult Framework(object reply) => reply switch
    {
        NeighboursReply r => TypedResults.Ok(r),
        AnalogyReply r => TypedResults.Ok(r),
        InitializeReply r => TypedResults.Ok(r),
        SuggestReply r => TypedResults.Ok(r),
        HealthReply r => TypedResults.Ok(r),
        _ => throw new ArgumentException(reply.GetType().Name),
    };

    static IResult Ours(object reply) => reply switch
    {
        NeighboursReply r => JsonWhole.Ok(r),
        AnalogyReply r => JsonWhole.Ok(r),
        InitializeReply r => JsonWhole.Ok(r),
        SuggestReply r => JsonWhole.Ok(r),
        HealthReply r => JsonWhole.Ok(r),
        _ => throw new ArgumentException(reply.GetType().Name),
    };

    static async Task<(byte[] Body, long? Length, string? ContentType)> Execute(WebApplication app, IResult result)
    {
        await using var scope = app.Services.CreateAsyncScope();
        var body = new MemoryStream();
        var context = new DefaultHttpContext { RequestServices = scope.ServiceProvider };
        context.Response.Body = body;
        await result.ExecuteAsync(context);
        // Flushes what the body writer may still hold; without it ToArray could return a cut body.
        await context.Response.BodyWriter.CompleteAsync();
        Assert.Equal(StatusCodes.Status200OK, context.Response.StatusCode);
        return (body.ToArray(), context.Response.ContentLength, context.Response.ContentType);
    }
}
