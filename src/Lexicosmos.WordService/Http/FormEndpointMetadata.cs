namespace Lexicosmos.WordService.Http;

/// <summary>Marks endpoints that take a URL-encoded form; the form gate reads and checks their body up front.</summary>
internal sealed class FormEndpointMetadata
{
    public static FormEndpointMetadata Instance { get; } = new();
}

internal static class FormEndpointExtensions
{
    public static RouteHandlerBuilder TakesForm(this RouteHandlerBuilder builder) => builder.WithMetadata(FormEndpointMetadata.Instance);
}
