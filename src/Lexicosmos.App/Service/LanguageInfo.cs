namespace Lexicosmos.App.Service;

/// <summary>A language the word service serves: the code to register with and the name to show.</summary>
public class LanguageInfo
{
    public string? code;
    public string? name;
}
