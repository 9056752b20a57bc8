/*
 * Checks how the universe map decoder turns a /universe reply into words, positions and ranks, and
 * how it refuses a bad one. Both tests get their JSON from UniverseReplies.Json or a literal and
 * pass it as UTF-8 to UniverseMap.TryDecode. One follows a good reply through to lookups by word;
 * the other breaks one thing at a time and checks the reason given.
 */
using System.Numerics;
using System.Text;
using Lexicosmos.App.Universe;

namespace Lexicosmos.App.Tests.Universe;

public sealed class UniverseMapTests
{
    [Fact]
    public void A_reply_decodes_to_its_words_places_and_ranks_and_words_are_found_in_any_case()
    {
        string[] words = ["the", "King", "ocean"];
        // Each part stays within −1 to 1, the range that an int16 times the reply's scale can
        // carry.
        Vector3[] places = [new(-1f, 0f, 1f), new(0.25f, -0.5f, 0.75f), new(0.999f, -0.999f, 0f)];
        string json = UniverseReplies.Json(words, places, vocabularySize: 10);

        Assert.True(UniverseMap.TryDecode(Encoding.UTF8.GetBytes(json), out var map, out string? error), error);
        Assert.Equal(words, map.Words);
        // Coordinates travel in steps of 1/32767, about 0.00003, so rounding moves a place by far
        // less than the 0.0001 allowed.
        for (int i = 0; i < places.Length; i++)
            Assert.True(Vector3.Distance(places[i], map.Positions[i]) < 1e-4f, $"{words[i]} lies at {map.Positions[i]}.");
        // Rank as in the neighbours reply: 1 − i / vocabulary size.
        Assert.Equal([1f, 0.9f, 0.8f], map.Ranks.Select(r => MathF.Round(r, 5)));
        Assert.Equal(1, map.IndexOf("king"));
        Assert.Equal(1, map.IndexOf(" KING "));
        Assert.Equal(-1, map.IndexOf("queen"));
        Assert.Equal(-1, map.IndexOf(null));
    }

    [Theory]
    [InlineData("not json", "")]
    [InlineData("""{"nothing":1}""", "no message")]
    [InlineData("wrong encoding", "int16le")]
    [InlineData("short coordinates", "bytes of coordinates")]
    [InlineData("bad base64", "")]
    [InlineData("more words than the vocabulary", "more words")]
    public void A_malformed_reply_is_refused_with_a_reason(string what, string reason)
    {
        string[] words = ["a", "b"];
        Vector3[] places = [Vector3.Zero, Vector3.One * 0.5f];
        // Two words need 12 bytes of coordinates, so 6 bytes is one place short, and a vocabulary
        // of 1 is smaller than the word list. A case not named here is itself the whole reply.
        string json = what switch
        {
            "wrong encoding" => UniverseReplies.Json(words, places, 5, encoding: "float16"),
            "short coordinates" => UniverseReplies.Json(words, places, 5, coordinates: Convert.ToBase64String(new byte[6])),
            "bad base64" => UniverseReplies.Json(words, places, 5, coordinates: "@@@"),
            "more words than the vocabulary" => UniverseReplies.Json(words, places, 1),
            _ => what,
        };

        Assert.False(UniverseMap.TryDecode(Encoding.UTF8.GetBytes(json), out var map, out string? error));
        Assert.Null(map);
        Assert.Contains(reason, error);
    }
}
