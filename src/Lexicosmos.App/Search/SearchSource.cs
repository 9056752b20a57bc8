namespace Lexicosmos.App.Search;

/// <summary>Where a search was asked for: the field, a word on screen, a list, the journey or a script.</summary>
public enum SearchSource
{
    /// <summary>Enter in the search field (the field already holds the text).</summary>
    Typed,
    /// <summary>A click on a word label in the galaxy.</summary>
    Label,
    /// <summary>A row of the rank panel.</summary>
    RankRow,
    /// <summary>An entry of the list under the search field.</summary>
    Suggestion,
    /// <summary>A word offered by the not-available view.</summary>
    DidYouMean,
    /// <summary>An answer of the analogy explorer.</summary>
    AnalogyAnswer,
    /// <summary>A word of the welcome view's "Recent" list.</summary>
    Recent,
    /// <summary>A breadcrumb of the journey strip.</summary>
    Breadcrumb,
    /// <summary>A step back or forward along the journey (Alt+Left/Right, the mouse's side buttons).</summary>
    JourneyStep,
    /// <summary>A word given on the command line.</summary>
    Scripted,
    /// <summary>The word on screen searched again in another language.</summary>
    LanguageSwitch,
    /// <summary>A click on a star of the universe view.</summary>
    UniverseStar,
}

/// <summary>A search as asked for: its word, trimmed, and where it came from.</summary>
public readonly record struct SearchRequest(string Word, SearchSource Source);
