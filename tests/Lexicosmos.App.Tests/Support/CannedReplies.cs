using System.Globalization;
using System.Text.Json;
using Lexicosmos.App.Service;

namespace Lexicosmos.App.Tests.Support;

/// <summary>One word of a canned neighbours reply.</summary>
public sealed record CannedWord(string Label, float X, float Y, float Rank);

/// <summary>Reply bodies shaped as the word service writes them.</summary>
public static class CannedReplies
{
    // Raw UTF-8 rather than \u escapes, so that the client's decoding of the body is what is tested.
    static readonly JsonSerializerOptions Json = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Initialize(string id) =>
        JsonSerializer.Serialize(new { time = "2026-12-22T10:00:00Z", message = "Welcome", id }, Json);

    public static string Neighbours(string word, IEnumerable<CannedWord> words)
    {
        var list = words.ToList();
        return JsonSerializer.Serialize(new
        {
            message = new
            {
                word,
                word_labels = list.Select(w => w.Label),
                x_coords = list.Select(w => w.X),
                y_coords = list.Select(w => w.Y),
                wordRanks = list.Select(w => w.Rank),
            },
            time = "2026-12-22T10:00:01Z",
        }, Json);
    }

    public static string Neighbours(string word, params CannedWord[] words) => Neighbours(word, (IEnumerable<CannedWord>)words);

    public static string DoesNotExist() =>
        """{"message":{"word":"DOES NOT EXIST","word_labels":[],"x_coords":[],"y_coords":[],"wordRanks":[]},"time":"t"}""";

    /// <summary>The labels of <see cref="GalaxyFor"/>: the word with a capital first letter, then nine neighbours named after it.</summary>
    public static IReadOnlyList<string> GalaxyLabels(string word)
    {
        string centre = word.Length == 0 ? word : char.ToUpper(word[0], CultureInfo.InvariantCulture) + word[1..];
        return new[] { centre }.Concat(Enumerable.Range(1, 9).Select(i => $"{word}-{i}")).ToList();
    }

    /// <summary>
    /// A ten-word galaxy for any word: the word at the centre, its neighbours on a wide circle around it,
    /// ranks spread over every element kind. Words starting with "zz" are too rare and get the marker.
    /// </summary>
    public static string GalaxyFor(string word)
    {
        if (word.StartsWith("zz", StringComparison.Ordinal)) return DoesNotExist();
        var labels = GalaxyLabels(word);
        float[] ranks = [0.95f, 0.5f, 0.75f, 0.85f, 0.95f, 0.9995f, 0.6f, 0.72f, 0.88f, 0.93f];
        var words = new List<CannedWord> { new(labels[0], 0f, 0f, ranks[0]) };
        for (int i = 1; i < labels.Count; i++)
        {
            float a = i * MathF.Tau / 9f;
            words.Add(new CannedWord(labels[i], MathF.Cos(a), MathF.Sin(a), ranks[i]));
        }
        return Neighbours(word, words);
    }

    /// <summary>A reply record built in memory, for plotting without HTTP.</summary>
    public static NeighboursInfo Record(string word, params CannedWord[] words) => new()
    {
        message = new Neighbours
        {
            word = word,
            word_labels = words.Select(w => w.Label).ToList(),
            x_coords = words.Select(w => w.X).ToList(),
            y_coords = words.Select(w => w.Y).ToList(),
            wordRanks = words.Select(w => w.Rank).ToList(),
        },
        time = "t",
    };
}
