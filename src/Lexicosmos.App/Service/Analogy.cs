namespace Lexicosmos.App.Service;

/// <summary>The answer words of an analogy in rank order, or the input words the service does not know.</summary>
public class Analogy
{
    public List<string>? rank;
    public List<string>? problematic_word;
}
