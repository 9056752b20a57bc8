using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Layout;

/// <summary>
/// Places a handful of words in the plane so that similar words sit close together.
/// Implementations must be deterministic: the same words give the same coordinates, so a
/// repeated search draws the same galaxy.
/// </summary>
public interface INeighbourhoodLayout
{
    /// <summary>Writes one (x, y) per entry of <paramref name="indices"/>.</summary>
    void Layout(WordModel model, ReadOnlySpan<int> indices, Span<float> x, Span<float> y);
}

/// <summary>Which layout the service uses.</summary>
public enum LayoutMethod
{
    Pca,
    Tsne,
}
