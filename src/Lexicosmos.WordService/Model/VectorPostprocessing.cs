using System.Globalization;

namespace Lexicosmos.WordService.Model;

/// <summary>Ways a model's vectors can be changed after import; the number is what the model file stores.</summary>
public enum PostprocessingMethod : ushort
{
    /// <summary>The vectors as published, only normalised.</summary>
    None = 0,

    /// <summary>Mean removed, the top principal directions removed, normalised again ("all-but-the-top").</summary>
    AllButTheTop = 1,
}

/// <summary>
/// How a model's vectors were post-processed, as recorded in its file and reported by the service.
/// Written "none" or "abtt:D" (D directions removed), the same text the import command takes.
/// </summary>
public readonly record struct VectorPostprocessing(PostprocessingMethod Method, int Directions)
{
    /// <summary>Directions removed by "abtt" when no count is given.</summary>
    public const int DefaultDirections = 4;

    /// <summary>More directions than this remove most of what the vectors mean; the file stores the count in 16 bits.</summary>
    public const int MaxDirections = 1000;

    public static VectorPostprocessing None => default;

    public static VectorPostprocessing AllButTheTop(int directions) =>
        directions is >= 1 and <= MaxDirections
            ? new(PostprocessingMethod.AllButTheTop, directions)
            : throw new ArgumentOutOfRangeException(nameof(directions), directions, $"Between 1 and {MaxDirections} directions can be removed.");

    /// <summary>Reads "none", "abtt" or "abtt:D"; anything else is an <see cref="ArgumentException"/> naming the forms.</summary>
    public static VectorPostprocessing Parse(string text)
    {
        var trimmed = text.Trim();
        if (trimmed.Equals("none", StringComparison.OrdinalIgnoreCase)) return None;

        var colon = trimmed.IndexOf(':');
        var name = colon < 0 ? trimmed : trimmed[..colon];
        if (name.Equals("abtt", StringComparison.OrdinalIgnoreCase))
        {
            if (colon < 0) return AllButTheTop(DefaultDirections);

            if (int.TryParse(trimmed[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var d) && d is >= 1 and <= MaxDirections)
                return AllButTheTop(d);
        }

        throw new ArgumentException($"Unknown post-processing '{text}' (use none, abtt or abtt:D with D from 1 to {MaxDirections}).");
    }

    public override string ToString() => Method switch
    {
        PostprocessingMethod.None => "none",
        PostprocessingMethod.AllButTheTop => string.Create(CultureInfo.InvariantCulture, $"abtt:{Directions}"),
        _ => string.Create(CultureInfo.InvariantCulture, $"method {(int)Method}:{Directions}"),
    };
}
