/*
 * Builds /universe reply bodies for the tests, and a small set of words and places to fill them
 * with. Json packs each place as three little-endian int16 values, to be multiplied by Scale when
 * read, and sends them as base64 beside the words and counts. A caller can override the encoding's
 * name or the coordinates to make a broken reply.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;

namespace Lexicosmos.App.Tests.Universe;

/// <summary>/universe replies built as the word service writes them: int16 coordinates, base64, a scale.</summary>
public static class UniverseReplies
{
    /// <summary>
    /// The largest int16, 32767, stands for 1, so 0.25 is stored as 8191.75 rounded to 8192. Parts
    /// outside −1 to 1 do not fit.
    /// </summary>
    public const float Scale = 1f / short.MaxValue;

    public static string Json(string[] words, Vector3[] places, int vocabularySize, string encoding = "int16le", string? coordinates = null)
    {
        // Six bytes a word, with x, y and z at offsets 0, 2 and 4. A word without a place keeps
        // its zeros and so lies at the origin.
        var bytes = new byte[words.Length * 6];
        for (int i = 0; i < places.Length && i < words.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(6 * i), (short)MathF.Round(places[i].X / Scale));
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(6 * i + 2), (short)MathF.Round(places[i].Y / Scale));
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(6 * i + 4), (short)MathF.Round(places[i].Z / Scale));
        }
        return JsonSerializer.Serialize(new
        {
            message = new
            {
                language = "en",
                count = words.Length,
                vocabulary_size = vocabularySize,
                words,
                encoding,
                scale = Scale,
                coordinates = coordinates ?? Convert.ToBase64String(bytes),
            },
        });
    }

    /// <summary>A small map: the words around "king" in a row, "ocean" and its neighbours far from them.</summary>
    public static (string[] Words, Vector3[] Places) Small()
    {
        var words = new List<string> { "king", "ocean" };
        var places = new List<Vector3> { new(-0.5f, 0.1f, 0f), new(0.6f, -0.4f, 0.2f) };
        // The king row grows along x and ends at −0.5 + 0.27 = −0.23, still far from the ocean row
        // at x = 0.6.
        for (int i = 1; i <= 9; i++)
        {
            words.Add($"king-{i}");
            places.Add(new Vector3(-0.5f + 0.03f * i, 0.1f, 0.01f * i));
            words.Add($"ocean-{i}");
            places.Add(new Vector3(0.6f, -0.4f + 0.03f * i, 0.2f));
        }
        return (words.ToArray(), places.ToArray());
    }
}
