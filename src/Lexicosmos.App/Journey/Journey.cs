namespace Lexicosmos.App.Journey;

/// <summary>
/// The words of one exploring session in the order they were searched, and where the user stands in
/// it. Back and forward move along it as a browser's history does: a new search from the middle drops
/// the steps ahead of it.
/// </summary>
public sealed class Journey
{
    /// <summary>Steps kept; the oldest go first when a long session passes it.</summary>
    public const int MaxSteps = 200;

    readonly List<string> _steps = new();

    public IReadOnlyList<string> Steps => _steps;

    /// <summary>Index of the step on screen, or −1 before the first search.</summary>
    public int Position { get; private set; } = -1;

    public string? Current => Position >= 0 ? _steps[Position] : null;
    public bool CanGoBack => Position > 0;
    public bool CanGoForward => Position >= 0 && Position + 1 < _steps.Count;

    /// <summary>
    /// Records an accepted search. When it was a move to step <paramref name="movedTo"/> of the journey
    /// (back, forward, a breadcrumb), the position moves there; otherwise the word is a new step after
    /// the current one.
    /// </summary>
    public void Record(string word, int? movedTo = null)
    {
        if (movedTo is int index && index >= 0 && index < _steps.Count && Same(_steps[index], word))
        {
            Position = index;
            _steps[index] = word;
            return;
        }
        // The same word again, in any case ("Paris" after "paris"), is the same step, spelled the new way.
        if (Current is { } current && Same(current, word))
        {
            _steps[Position] = word;
            return;
        }
        if (Position + 1 < _steps.Count) _steps.RemoveRange(Position + 1, _steps.Count - Position - 1);
        _steps.Add(word);
        if (_steps.Count > MaxSteps) _steps.RemoveRange(0, _steps.Count - MaxSteps);
        Position = _steps.Count - 1;
    }

    /// <summary>Two spellings of one word: equal once case is folded (culture-free).</summary>
    public static bool Same(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}
