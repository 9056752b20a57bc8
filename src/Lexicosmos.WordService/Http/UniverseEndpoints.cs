using Lexicosmos.WordService.Layout.Universe;
using Lexicosmos.WordService.Model;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Net.Http.Headers;

namespace Lexicosmos.WordService.Http;

/// <summary>
/// POST /universe (id, optional language): the language's universe map, every word of it with its
/// place, in one reply; compressed where the client accepts it, with an ETag (If-None-Match → 304).
/// The language is the id's unless the form names one; 503 while the map is still being made.
/// </summary>
static class UniverseEndpoints
{
    public const string Path = "/universe";

    public static IEndpointRouteBuilder MapUniverseEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapPost(Path, Universe).TakesForm(FormCost.Universe)
            .Produces<UniverseReply>(StatusCodes.Status200OK, "application/json")
            .Produces(StatusCodes.Status304NotModified)
            .ProducesProblem(StatusCodes.Status404NotFound);
        return app;
    }

    /// <summary>The word /health shows for a map's state.</summary>
    public static string StatusName(UniverseStatus status) => status switch
    {
        UniverseStatus.Ready => "ready",
        UniverseStatus.Computing => "computing",
        UniverseStatus.Failed => "failed",
        _ => "off",
    };

    static Results<FileContentHttpResult, StatusCodeHttpResult, ProblemHttpResult> Universe(HttpContext context, ModelRegistry models)
    {
        var fields = new FormFields(context.Request.Form);
        fields.Optional("id");
        var requested = fields.Optional("language").Trim();
        if (!fields.IsValid) return fields.Problem!;

        LanguageModel language;
        if (requested.Length > 0)
        {
            language = models.Resolve(requested, out var isFallback);
            if (isFallback)
            {
                return TypedResults.Problem(statusCode: StatusCodes.Status404NotFound, title: "Unknown language",
                    detail: $"The language \"{Shorten(requested)}\" is not served here.");
            }
        }
        else
        {
            language = models.ForCode(ClientContext.Get(context)?.Identity?.Language);
        }

        var slot = language.Universe;
        switch (slot.Status)
        {
            case UniverseStatus.Off:
                return TypedResults.Problem(statusCode: StatusCodes.Status404NotFound, title: "No universe",
                    detail: "This service does not serve universe maps.");
            case UniverseStatus.Computing:
                context.Response.Headers.RetryAfter = "5";
                return TypedResults.Problem(statusCode: StatusCodes.Status503ServiceUnavailable, title: "Universe not ready",
                    detail: $"The universe map of {language.Name} is still being made.");
            case UniverseStatus.Failed:
                return TypedResults.Problem(statusCode: StatusCodes.Status503ServiceUnavailable, title: "No universe",
                    detail: $"The universe map of {language.Name} could not be made; the service log says why.");
        }

        var body = slot.Cached(map => UniverseBody.For(language.Code, language.Model, map));
        var headers = context.Response.Headers;
        headers.ETag = body.ETag;

        // Kept by the client, asked again with If-None-Match before use.
        headers.CacheControl = "no-cache";
        if (Matches(context.Request.Headers.IfNoneMatch, body.ETag))
            return TypedResults.StatusCode(StatusCodes.Status304NotModified);

        return TypedResults.Bytes(body.Json, "application/json; charset=utf-8");
    }

    /// <summary>Whether an If-None-Match header names this ETag (weak comparison, as for a GET) or is "*".</summary>
    internal static bool Matches(Microsoft.Extensions.Primitives.StringValues ifNoneMatch, string etag)
    {
        if (ifNoneMatch.Count == 0 || !EntityTagHeaderValue.TryParseList(ifNoneMatch, out var tags)) return false;

        var ours = EntityTagHeaderValue.Parse(etag);
        return tags.Any(t => t.Equals(EntityTagHeaderValue.Any) || t.Compare(ours, useStrongComparison: false));
    }

    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
