namespace Lexicosmos.App.Service;

/// <summary>
/// The neighbours of a searched word: four parallel lists, element 0 being the searched word itself.
/// <see cref="word"/> is <see cref="DoesNotExist"/> when the word is too rare to be represented, or unknown.
/// </summary>
public class Neighbours
{
    public const string DoesNotExist = "DOES NOT EXIST";

    public string? word;
    public List<string>? word_labels;
    public List<float>? x_coords;
    public List<float>? y_coords;
    public List<float>? wordRanks;
    /// <summary>Cosine similarity of each label to the searched word (element 0 is 1.0); absent from older services.</summary>
    public List<float>? similarities;
    /// <summary>With the marker: searchable words close in spelling to the one asked for, most frequent first.</summary>
    public List<string>? did_you_mean;
    /// <summary>
    /// With the marker: <see cref="UnknownReason"/> when the model has no such word, <see cref="RareReason"/>
    /// when it has the word but ranks it too rare. Older services leave it out.
    /// </summary>
    public string? reason;

    public const string UnknownReason = "unknown";
    public const string RareReason = "rare";
}
