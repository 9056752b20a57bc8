namespace Lexicosmos.WordService.Http;

/// <summary>The health port answers /health and nothing else: what the service serves stays on its own port and its limits.</summary>
sealed class HealthPortMiddleware(RequestDelegate next, int healthPort)
{
    public async Task InvokeAsync(HttpContext context)
    {
        if (context.Connection.LocalPort == healthPort && !context.Request.Path.StartsWithSegments("/health"))
        {
            await context.WriteProblemAsync(StatusCodes.Status404NotFound, "Not found", "This port answers GET /health only.");
            return;
        }

        await next(context);
    }
}
