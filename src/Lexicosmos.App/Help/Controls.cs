/*
 * Lists the controls as pairs of texts, the gesture and its effect, for the help card.
 * HelpFeature.Attach reads the pairs while it builds the scene, measures both sides to size the
 * rows and the card, then draws them. The table binds no keys: F1, for instance, is handled in
 * HelpOverlay.Update, so a changed binding needs its text changed here as well.
 */
namespace Lexicosmos.App.Help;

/// <summary>The controls of the main screen, as the help overlay and the README's table list them.</summary>
public static class Controls
{
    /// <summary>
    /// Order here is order on screen, as row i becomes the texts "Do i" and "To i". A further
    /// one-line row makes the card 19 + 4 = 23 px taller; once the card no longer fits,
    /// HelpOverlay.FitToWindow scales it down, text included.
    /// </summary>
    public static readonly IReadOnlyList<(string Do, string To)> Table =
    [
        ("Type a word, then Enter", "search it (the field at the top has the keyboard whenever no other field or panel has it)"),
        ("Up / Down in the list under the field, then Enter; or a click", "search a suggested word"),
        ("Left-drag", "pan (one finger)"),
        ("Mouse wheel", "zoom towards the pointer (pinch)"),
        ("Right-drag", "pan with two fingers, as far as a left-drag"),
        ("Shift + right-drag", "roll: the galaxy turns about its centre as the pointer turns about it, like a knob (a two-finger twist); the labels stay upright"),
        ("Click a word label, or a word of the rank panel", "search that word"),
        ("Alt+← / Alt+→, or the mouse's back / forward buttons", "go back / forward along your journey"),
        ("Click a word under the search field", "go back to it"),
        ("Analogies (top left)", "three words, Tab between them, Enter; click an answer to search it"),
        ("Language list (top left)", "explore another language the word service serves: the word on screen is searched again in it"),
        ("Ctrl+Home, or the Home button (bottom right)", "frame the whole galaxy (--fit does it after every search)"),
        ("Ctrl+Space, or the Pause button", "stop and restart the galaxy's turn"),
        ("Ctrl+S", "save the view (PNG) and the galaxy (CSV)"),
        ("Universe (top left), or Ctrl+U", "every word of the language as a star, and back; Ctrl+S there saves the view and the named stars"),
        ("Ctrl+C", "copy the neighbours, one per line (not while an analogy field has the keyboard)"),
        ("F1 or ?", "show these controls; Escape or a click closes them"),
        ("Escape", "close these controls, an advert or the suggestion list; over a galaxy flown with the touch camera, quit"),
    ];
}
