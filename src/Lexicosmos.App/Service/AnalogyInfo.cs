namespace Lexicosmos.App.Service;

/// <summary>Reply to "/analogy".</summary>
public class AnalogyInfo
{
    public Analogy? message;
    public string? time;
}
