using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json;

namespace Lexicosmos.App.Universe;

/// <summary>
/// A language's universe map as the word service sends it: every searchable word in frequency order with
/// its place in [−1, 1]³ and its rank (1 − i / vocabulary size, as in the neighbours reply).
/// </summary>
public sealed class UniverseMap
{
    readonly Dictionary<string, int> _index;

    UniverseMap(string language, string[] words, Vector3[] positions, float[] ranks)
    {
        Language = language;
        Words = words;
        Positions = positions;
        Ranks = ranks;
        _index = new Dictionary<string, int>(words.Length, StringComparer.OrdinalIgnoreCase);
        // The most frequent spelling wins when two differ only in case.
        for (int i = 0; i < words.Length; i++) _index.TryAdd(words[i], i);
    }

    public string Language { get; }
    public IReadOnlyList<string> Words { get; }
    public Vector3[] Positions { get; }
    public float[] Ranks { get; }
    public int Count => Positions.Length;

    /// <summary>The index of a word (any case), or −1 when the map does not hold it.</summary>
    public int IndexOf(string? word) => word is not null && _index.TryGetValue(word.Trim(), out int i) ? i : -1;

    /// <summary>Builds a map from words, places and the vocabulary size (tests and tools).</summary>
    public static UniverseMap From(string language, string[] words, Vector3[] positions, int vocabularySize)
    {
        var ranks = new float[words.Length];
        for (int i = 0; i < ranks.Length; i++) ranks[i] = 1f - i / (float)vocabularySize;
        return new UniverseMap(language, words, positions, ranks);
    }

    /// <summary>
    /// Reads a /universe reply. False, with the reason, when it is not JSON, lacks a field, names another
    /// encoding, or its coordinates are not three per word.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> json, [NotNullWhen(true)] out UniverseMap? map, [NotNullWhen(false)] out string? error)
    {
        map = null;
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            if (!doc.RootElement.TryGetProperty("message", out var m) || m.ValueKind != JsonValueKind.Object)
                return Fail("no message", out error);
            string language = m.TryGetProperty("language", out var l) && l.ValueKind == JsonValueKind.String ? l.GetString()! : "";
            if (!m.TryGetProperty("encoding", out var enc) || enc.GetString() != "int16le")
                return Fail("the coordinates are not in the int16le encoding", out error);
            if (!m.TryGetProperty("words", out var w) || w.ValueKind != JsonValueKind.Array)
                return Fail("no words", out error);
            if (!m.TryGetProperty("scale", out var sc) || !sc.TryGetSingle(out float scale) || !(scale > 0) || float.IsInfinity(scale))
                return Fail("no scale", out error);
            if (!m.TryGetProperty("vocabulary_size", out var vs) || !vs.TryGetInt32(out int vocabulary) || vocabulary <= 0)
                return Fail("no vocabulary_size", out error);
            if (!m.TryGetProperty("coordinates", out var c) || c.ValueKind != JsonValueKind.String)
                return Fail("no coordinates", out error);

            var words = new string[w.GetArrayLength()];
            int k = 0;
            foreach (var e in w.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.String) return Fail("a word is not a string", out error);
                words[k++] = e.GetString()!;
            }
            if (words.Length > vocabulary) return Fail("more words than the vocabulary holds", out error);
            byte[] bytes = c.GetBytesFromBase64();
            if (bytes.Length != words.Length * 6) return Fail($"{bytes.Length} bytes of coordinates for {words.Length} words", out error);

            var positions = new Vector3[words.Length];
            for (int i = 0; i < positions.Length; i++)
            {
                var b = bytes.AsSpan(i * 6, 6);
                positions[i] = new Vector3(
                    BinaryPrimitives.ReadInt16LittleEndian(b) * scale,
                    BinaryPrimitives.ReadInt16LittleEndian(b[2..]) * scale,
                    BinaryPrimitives.ReadInt16LittleEndian(b[4..]) * scale);
            }
            map = From(language, words, positions, vocabulary);
            error = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            return Fail(e.Message, out error);
        }
    }

    static bool Fail(string why, out string error)
    {
        error = why;
        return false;
    }
}
