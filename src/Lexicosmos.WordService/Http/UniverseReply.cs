using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using Lexicosmos.WordService.Layout.Universe;
using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Http;

/// <summary>Reply to /universe. It has no time, so the same map always gives the same bytes and ETag.</summary>
public sealed record UniverseReply(
    [property: JsonPropertyName("message")] UniverseMessage Message);

/// <summary>
/// A language's universe map: word i of <see cref="Words"/> (frequency order; its rank is
/// 1 − i / <see cref="VocabularySize"/>, as in the neighbours reply) lies at (x, y, z) =
/// <see cref="Scale"/> × the i-th three of <see cref="Coordinates"/>: base64 of little-endian
/// signed 16-bit integers, x, y, z word after word, the map within [−1, 1]³.
/// </summary>
public sealed record UniverseMessage(
    [property: JsonPropertyName("language")] string Language,
    [property: JsonPropertyName("count")] int Count,
    [property: JsonPropertyName("vocabulary_size")] int VocabularySize,
    [property: JsonPropertyName("words")] IReadOnlyList<string> Words,
    [property: JsonPropertyName("encoding")] string Encoding,
    [property: JsonPropertyName("scale")] float Scale,
    [property: JsonPropertyName("coordinates")] string Coordinates);

/// <summary>A universe reply serialised once per language, with the ETag of its bytes.</summary>
sealed class UniverseBody
{
    public const string CoordinateEncoding = "int16le";

    /// <summary>A coordinate's integer is round(coordinate / Scale).</summary>
    public const float Scale = 1f / short.MaxValue;

    UniverseBody(byte[] json, string etag)
    {
        Json = json;
        ETag = etag;
    }

    public byte[] Json { get; }

    /// <summary>
    /// The start of the body's SHA-256, as a weak validator: the compressed forms of the reply
    /// carry it too, and they are the same map, not the same bytes.
    /// </summary>
    public string ETag { get; }

    public static UniverseBody For(string language, WordModel model, UniverseMap map)
    {
        var words = new string[map.Count];
        for (var i = 0; i < words.Length; i++) words[i] = model.WordAt(i);

        var reply = new UniverseReply(new UniverseMessage(language, map.Count, model.Count, words, CoordinateEncoding, Scale, Convert.ToBase64String(Quantise(map.Positions))));
        var json = JsonSerializer.SerializeToUtf8Bytes(reply, WordServiceJsonContext.Default.UniverseReply);
        return new UniverseBody(json, "W/\"" + Convert.ToHexStringLower(SHA256.HashData(json).AsSpan(0, 12)) + "\"");
    }

    /// <summary>Each coordinate as round(c × 32767), little-endian, clamped to the 16-bit range.</summary>
    internal static byte[] Quantise(ReadOnlySpan<float> positions)
    {
        var bytes = new byte[2 * positions.Length];
        for (var e = 0; e < positions.Length; e++)
        {
            var q = (short)Math.Clamp(MathF.Round(positions[e] * short.MaxValue), short.MinValue, short.MaxValue);
            System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2 * e), q);
        }

        return bytes;
    }
}
