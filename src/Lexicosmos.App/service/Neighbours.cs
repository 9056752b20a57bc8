namespace Lexicosmos.App.Service;

/// <summary>
/// The neighbours of a searched word: four parallel lists, element 0 being the searched word itself.
/// <see cref="word"/> is <see cref="DoesNotExist"/> when the word is too rare to be represented.
/// </summary>
public class Neighbours
{
    public const string DoesNotExist = "DOES NOT EXIST";

    public string? word;
    public List<string>? word_labels;
    public List<float>? x_coords;
    public List<float>? y_coords;
    public List<float>? wordRanks;
}
