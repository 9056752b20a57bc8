namespace Lexicosmos.Engine;

/// <summary>Text fields of an application/x-www-form-urlencoded body, in the order they were added.</summary>
public sealed class WebForm
{
    readonly List<KeyValuePair<string, string>> _fields = new();

    public void AddField(string name, string value) => _fields.Add(new(name, value ?? ""));

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    /// <summary>name=value pairs joined by "&amp;", UTF-8, reserved bytes percent-encoded, spaces as "+".</summary>
    public string Encode()
    {
        using var content = new FormUrlEncodedContent(_fields);
        return content.ReadAsStringAsync().GetAwaiter().GetResult();
    }
}
