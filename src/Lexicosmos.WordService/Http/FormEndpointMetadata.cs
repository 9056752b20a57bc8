namespace Lexicosmos.WordService.Http;

/// <summary>How the work of a form endpoint grows, for the rate limiter's cost of a request.</summary>
enum FormCost
{
    /// <summary>One token, whatever the form says.</summary>
    Flat,

    /// <summary>Grows with the "amount" of words asked for.</summary>
    Words,

    /// <summary>Grows with "amount", and with the square of it when the t-SNE layout is on.</summary>
    LaidOutWords,

    /// <summary>A whole universe map: a fixed, high cost (a client keeps the map and asks again with its ETag).</summary>
    Universe,
}

/// <summary>
/// Marks endpoints that take a URL-encoded form; the form gate reads and checks their body up
/// front, and the rate limiter charges them by <see cref="Cost"/>. Every form endpoint carries it,
/// so every one is gated and limited alike. The problems the gate and the form's check answer with
/// (a field missing or malformed, a body too large, another content type, no model yet) are listed
/// in the endpoint's metadata with the endpoint's own outcomes.
/// </summary>
sealed class FormEndpointMetadata(FormCost cost)
{
    public FormCost Cost { get; } = cost;
}

static class FormEndpointExtensions
{
    public static RouteHandlerBuilder TakesForm(this RouteHandlerBuilder builder, FormCost cost = FormCost.Flat) =>
        builder.WithMetadata(new FormEndpointMetadata(cost))
            .ProducesProblem(StatusCodes.Status400BadRequest)
            .ProducesProblem(StatusCodes.Status413PayloadTooLarge)
            .ProducesProblem(StatusCodes.Status415UnsupportedMediaType)
            .ProducesProblem(StatusCodes.Status503ServiceUnavailable);
}
