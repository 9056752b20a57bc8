namespace Lexicosmos.App.Service;

/// <summary>The words a prefix may be completed to, as the service spells them.</summary>
public class Suggestions
{
    public string? prefix;
    public List<string>? words;
}
