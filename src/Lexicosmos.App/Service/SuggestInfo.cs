namespace Lexicosmos.App.Service;

/// <summary>Reply to "/suggest": searchable words that start with the prefix, most frequent first.</summary>
public class SuggestInfo
{
    public Suggestions? message;
    public string? time;
}
