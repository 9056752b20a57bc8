namespace Lexicosmos.Engine;

/// <summary>How a screen-overlay label stands out among the others.</summary>
public enum LabelHighlight
{
    None,
    /// <summary>
    /// Placed before every other label and kept inside the window, never faded out, and drawn with a ring
    /// round the body it names (<see cref="TextLabel.Anchor"/>) that the other labels keep clear of.
    /// </summary>
    Ring,
}
