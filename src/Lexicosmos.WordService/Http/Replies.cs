using System.Text.Json.Serialization;

namespace Lexicosmos.WordService.Http;

// Reply bodies of the word service. Key names are fixed by the client, which maps replies onto
// records by field name, so every key is spelled out rather than left to a naming policy.

// Keys added after the first clients shipped are left out when they have no value, so a reply
// that does not need them looks exactly as it always did; older clients ignore them either way.

public sealed record InitializeReply(
    [property: JsonPropertyName("time")] string Time,
    [property: JsonPropertyName("message")] string Message,
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("languages"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] IReadOnlyList<LanguageEntry>? Languages = null);

/// <summary>A language the service serves: the code a client registers with, and its name to show.</summary>
public sealed record LanguageEntry(
    [property: JsonPropertyName("code")] string Code,
    [property: JsonPropertyName("name")] string Name);

public sealed record NeighboursReply(
    [property: JsonPropertyName("message")] Neighbours Message,
    [property: JsonPropertyName("time")] string Time);

public sealed record Neighbours(
    [property: JsonPropertyName("word")] string Word,
    [property: JsonPropertyName("word_labels")] IReadOnlyList<string> WordLabels,
    [property: JsonPropertyName("x_coords")] IReadOnlyList<float> XCoords,
    [property: JsonPropertyName("y_coords")] IReadOnlyList<float> YCoords,
    [property: JsonPropertyName("wordRanks")] IReadOnlyList<float> WordRanks,
    [property: JsonPropertyName("similarities"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] IReadOnlyList<float>? Similarities = null,
    [property: JsonPropertyName("did_you_mean"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] IReadOnlyList<string>? DidYouMean = null,
    [property: JsonPropertyName("reason"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Reason = null)
{
    /// <summary>The marker the client turns into its "not available" view.</summary>
    public const string DoesNotExist = "DOES NOT EXIST";

    /// <summary>Beside the marker: why the word has no galaxy. The model has no such word…</summary>
    public const string UnknownReason = "unknown";

    /// <summary>… or has it, but ranks it too rare to be represented.</summary>
    public const string RareReason = "rare";

    /// <summary>The answer for a word the model does not have.</summary>
    public static Neighbours Unknown { get; } = new(DoesNotExist, [], [], [], [], Reason: UnknownReason);

    /// <summary>The answer for a word the model has but ranks at or below the rarity threshold.</summary>
    public static Neighbours TooRare { get; } = new(DoesNotExist, [], [], [], [], Reason: RareReason);
}

public sealed record AnalogyReply(
    [property: JsonPropertyName("message")] Analogy Message,
    [property: JsonPropertyName("time")] string Time);

public sealed record Analogy(
    [property: JsonPropertyName("rank")] IReadOnlyList<string> Rank,
    [property: JsonPropertyName("problematic_word")] IReadOnlyList<string> ProblematicWord);

public sealed record HealthReply(
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("time")] string Time,
    [property: JsonPropertyName("postprocessing")] IReadOnlyDictionary<string, string> Postprocessing,
    [property: JsonPropertyName("universe"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] IReadOnlyDictionary<string, string>? Universe = null);

[JsonSerializable(typeof(InitializeReply))]
[JsonSerializable(typeof(NeighboursReply))]
[JsonSerializable(typeof(AnalogyReply))]
[JsonSerializable(typeof(HealthReply))]
[JsonSerializable(typeof(SuggestReply))]
[JsonSerializable(typeof(UniverseReply))]
sealed partial class WordServiceJsonContext : JsonSerializerContext;
