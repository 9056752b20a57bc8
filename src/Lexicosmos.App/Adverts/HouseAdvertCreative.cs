/*
 * Holds the fixed texts and accent colours of the house adverts, which HouseAdvertOverlay.Build
 * lays out on its card.
 */
using Lexicosmos.Engine;

namespace Lexicosmos.App.Adverts;

/// <summary>The words and colours of one house advert.</summary>
public sealed record HouseAdvertCreative(string Title, string Body, string Hint, Color32 Accent)
{
    /// <summary>
    /// Texts must fit the overlay's fixed boxes: the title has 680 × 56 at size 40, and the body
    /// 680 × 90 at size 24, hence its two short lines. The accent colours the band and title and,
    /// darkened, a button.
    /// </summary>
    public static readonly IReadOnlyList<HouseAdvertCreative> All =
    [
        new("Try the analogy explorer",
            "Man is to king as woman is to … ?\nOpen Analogies, type three words and press the green button.",
            "The answers come from the same map of words that draws the galaxies.",
            new Color32(70, 200, 120, 255)),
        new("Every word is a galaxy",
            "Search any word and fly through its nearest neighbours.\nTap a word label to jump to its own galaxy.",
            "Common words shine as galaxies and stars; rare ones drift as asteroids.",
            new Color32(120, 150, 255, 255)),
        new("Fly like a pilot",
            "Drag to pan, use the mouse wheel to zoom,\nShift + right-drag to roll the view.",
            "Lexicosmos: a map of language drawn as outer space.",
            new Color32(255, 190, 80, 255)),
    ];
}
