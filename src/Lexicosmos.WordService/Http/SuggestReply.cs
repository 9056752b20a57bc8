using System.Text.Json.Serialization;

namespace Lexicosmos.WordService.Http;

/// <summary>Reply to /suggest.</summary>
public sealed record SuggestReply(
    [property: JsonPropertyName("time")] string Time,
    [property: JsonPropertyName("message")] Suggestions Message);

/// <summary>Words that start with <see cref="Prefix"/> (as the client sent it, so it can drop a stale reply), most frequent first.</summary>
public sealed record Suggestions(
    [property: JsonPropertyName("prefix")] string Prefix,
    [property: JsonPropertyName("words")] IReadOnlyList<string> Words);
