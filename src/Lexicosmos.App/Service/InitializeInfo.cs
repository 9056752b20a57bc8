namespace Lexicosmos.App.Service;

/// <summary>Reply to "/initialize": the client id every later request sends back.</summary>
public class InitializeInfo
{
    public string? time;
    public string? message;
    public string? id;
    /// <summary>The languages the service serves; absent from older services.</summary>
    public List<LanguageInfo>? languages;
}
