namespace Lexicosmos.WordService.Http;

/// <summary>Writes a problem-details reply from middleware that answers before any endpoint runs.</summary>
static class ProblemWriter
{
    public static async Task WriteProblemAsync(this HttpContext context, int status, string title, string detail, bool close = false)
    {
        context.Response.StatusCode = status;
        if (close)
        {
            // The rest of the request is not worth reading; close the connection after replying.
            context.Response.Headers.Connection = "close";
        }

        await context.RequestServices.GetRequiredService<IProblemDetailsService>().WriteAsync(new ProblemDetailsContext
        {
            HttpContext = context,
            ProblemDetails = { Status = status, Title = title, Detail = detail },
        });
    }
}
