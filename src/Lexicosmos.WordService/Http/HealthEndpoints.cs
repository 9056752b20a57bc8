using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Http;

/// <summary>GET /health: 200 once the default model is loaded, 503 before (or if it failed).</summary>
internal static class HealthEndpoints
{
    public static IEndpointRouteBuilder MapHealthEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapMethods("/health", [HttpMethods.Get, HttpMethods.Head], Health);
        return app;
    }

    private static IResult Health(ModelRegistry models, WordQueryService words) =>
        models.IsReady
            ? TypedResults.Ok(new HealthReply("ready", words.Now()))
            : TypedResults.Problem(statusCode: StatusCodes.Status503ServiceUnavailable, title: "Loading", detail: models.Ready.IsFaulted ? "The word model could not be loaded." : "The word model is still loading.");
}
