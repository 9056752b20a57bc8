using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Http;

/// <summary>
/// GET /health: 200 once the default model is loaded, 503 before (or if it failed). The reply also
/// says how each loaded language's vectors were post-processed ("none", "abtt:4") and where its
/// universe map stands ("ready", "computing", "failed", "off").
/// </summary>
internal static class HealthEndpoints
{
    public static IEndpointRouteBuilder MapHealthEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapMethods("/health", [HttpMethods.Get, HttpMethods.Head], Health);
        return app;
    }

    private static IResult Health(ModelRegistry models, WordQueryService words) =>
        models.IsReady
            ? JsonReply.Ok(new HealthReply("ready", words.Now(), models.Loaded.ToDictionary(l => l.Code, l => l.Model.Postprocessing.ToString()),
                models.Loaded.ToDictionary(l => l.Code, l => UniverseEndpoints.StatusName(l.Universe.Status))))
            : TypedResults.Problem(statusCode: StatusCodes.Status503ServiceUnavailable, title: "Loading", detail: models.Ready.IsFaulted ? "The word model could not be loaded." : "The word model is still loading.");
}
