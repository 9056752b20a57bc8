using Lexicosmos.WordService.Model;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Lexicosmos.WordService.Http;

/// <summary>
/// GET /health: 200 once the default model is loaded, 503 before, or for good if it failed (see
/// <see cref="ModelUnavailable"/>). The reply also says how each loaded language's vectors were
/// post-processed ("none", "abtt:4") and where its universe map stands ("ready", "computing", "failed", "off").
/// </summary>
static class HealthEndpoints
{
    public static IEndpointRouteBuilder MapHealthEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapMethods("/health", [HttpMethods.Get, HttpMethods.Head], Health)
            .ProducesProblem(StatusCodes.Status503ServiceUnavailable);
        return app;
    }

    static Results<JsonWhole<HealthReply>, ProblemHttpResult> Health(HttpContext context, ModelRegistry models, WordQueryService words)
    {
        if (models.IsReady)
        {
            return JsonWhole.Ok(new HealthReply("ready", words.Now(), models.Loaded.ToDictionary(l => l.Code, l => l.Model.Postprocessing.ToString()),
                models.Loaded.ToDictionary(l => l.Code, l => UniverseEndpoints.StatusName(l.Universe.Status))));
        }

        return ModelUnavailable.Problem(context, models);
    }
}

/// <summary>
/// The 503 of a service without a model to serve. While the model loads it says so with Retry-After,
/// as the wait is short; a model that failed to load (or was found damaged) stays failed until the
/// service is restarted, so that reply says it failed, and why, and asks for no retry.
/// </summary>
static class ModelUnavailable
{
    public const string LoadingDetail = "The word model is still loading.";

    public static Task WriteAsync(HttpContext context, ModelRegistry models) => Problem(context, models).ExecuteAsync(context);

    /// <summary>The reply (and, while loading, its Retry-After header on the response).</summary>
    public static ProblemHttpResult Problem(HttpContext context, ModelRegistry models)
    {
        if (models.Failure is { } failure)
            return TypedResults.Problem(statusCode: StatusCodes.Status503ServiceUnavailable, title: "Model failed", detail: $"The word model failed to load: {failure}");

        context.Response.Headers.RetryAfter = "1";
        return TypedResults.Problem(statusCode: StatusCodes.Status503ServiceUnavailable, title: "Loading", detail: LoadingDetail);
    }
}
