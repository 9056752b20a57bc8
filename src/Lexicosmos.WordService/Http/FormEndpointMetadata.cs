namespace Lexicosmos.WordService.Http;

/// <summary>How the work of a form endpoint grows, for the rate limiter's cost of a request.</summary>
internal enum FormCost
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
/// so every one is gated and limited alike.
/// </summary>
internal sealed class FormEndpointMetadata(FormCost cost)
{
    public FormCost Cost { get; } = cost;
}

internal static class FormEndpointExtensions
{
    public static RouteHandlerBuilder TakesForm(this RouteHandlerBuilder builder, FormCost cost = FormCost.Flat) =>
        builder.WithMetadata(new FormEndpointMetadata(cost));
}
