/*
 * Builds the web application without starting it and compares the response metadata on each route
 * with a table of expected outcomes. A row of Endpoints names a path, its 200 reply type, its
 * problem statuses and its statuses without a body. The test turns the row into triples of status,
 * type and content type and matches them as a whole, so a missing outcome fails as surely as an
 * extra one.
 */
using Lexicosmos.WordService.Hosting;
using Lexicosmos.WordService.Http;
using Lexicosmos.WordService.Tests.Support;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Metadata;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Routing;

namespace Lexicosmos.WordService.Tests.Http;

/// <summary>
/// Each endpoint's metadata lists every reply it can give: its 200 with the reply's type as JSON,
/// and each problem (the form gate's and the endpoint's own) as problem details.
/// </summary>
public sealed class EndpointMetadataTests
{
    static readonly int[] FormProblems = [400, 413, 415, 503];

    public static TheoryData<string, Type, int[], int[]> Endpoints => new()
    {
        { "/initialize", typeof(InitializeReply), FormProblems, [] },
        { "/neighbours", typeof(NeighboursReply), FormProblems, [] },
        { "/analogy", typeof(AnalogyReply), FormProblems, [] },
        { "/suggest", typeof(SuggestReply), FormProblems, [] },
        { "/universe", typeof(UniverseReply), [.. FormProblems, 404], [304] },
        { "/health", typeof(HealthReply), [503], [] },
    };

    [Theory]
    [MemberData(nameof(Endpoints))]
    public async Task The_metadata_lists_each_outcome(string path, Type reply, int[] problems, int[] bodiless)
    {
        await using var app = WordServiceApp.Build([$"--WordService:DataDirectory={TempDir.Create()}"]);
        // Single throws when no route, or more than one, has exactly this pattern, so a renamed
        // path fails here.
        var endpoint = ((IEndpointRouteBuilder)app).DataSources.SelectMany(d => d.Endpoints).OfType<RouteEndpoint>()
            .Single(e => e.RoutePattern.RawText == path);
        // Distinct merges an outcome declared twice, and the sort removes the order of
        // declaration; /universe must come out as 200, 304, 400, 404, 413, 415, 503.
        var produces = endpoint.Metadata.GetOrderedMetadata<IProducesResponseTypeMetadata>()
            .Select(m => (m.StatusCode, m.Type, ContentType: m.ContentTypes.FirstOrDefault()))
            .Distinct()
            .OrderBy(m => m.StatusCode)
            .ToList();

        var expected = new[] { (StatusCodes.Status200OK, (Type?)reply, (string?)"application/json") }
            .Concat(problems.Select(s => (s, (Type?)typeof(ProblemDetails), (string?)"application/problem+json")))
            .Concat(bodiless.Select(s => (s, (Type?)typeof(void), (string?)null)))
            .OrderBy(m => m.Item1)
            .ToList();
        Assert.Equal(expected, produces);
    }
}
