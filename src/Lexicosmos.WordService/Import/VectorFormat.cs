namespace Lexicosmos.WordService.Import;

/// <summary>The text and binary formats that published word vectors come in.</summary>
public enum VectorFormat
{
    /// <summary>GloVe text: "word v1 … vd" per line, no header.</summary>
    Glove,

    /// <summary>word2vec text: a "count dims" header line, then "word v1 … vd" per line.</summary>
    Word2VecText,

    /// <summary>word2vec binary: a "count dims" header line, then per entry the word, a space and dims little-endian float32.</summary>
    Word2VecBinary,

    /// <summary>fastText .vec: the word2vec text layout.</summary>
    FastText,
}

/// <summary>A malformed entry in a vector file; <see cref="Line"/> is 1-based (the entry number for binary files).</summary>
public sealed class VectorFormatException(string message, long line) : FormatException($"line {line}: {message}")
{
    public long Line { get; } = line;
}
