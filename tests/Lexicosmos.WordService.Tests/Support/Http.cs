/*
 * Extends HttpClient and JsonElement so that tests can post a form and get the status and parsed
 * JSON together, with InitializeAsync building on PostFormAsync to obtain an id.
 */
using System.Text.Json;

namespace Lexicosmos.WordService.Tests.Support;

/// <summary>Form posts the way the app sends them, and JSON reading of the replies.</summary>
public static class Http
{
    public static async Task<(HttpResponseMessage Response, JsonElement Body)> PostFormAsync(this HttpClient client, string path, params (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        var response = await client.PostAsync(path, content);
        var text = await response.Content.ReadAsStringAsync();
        // An empty reply gives a default element, whose kind is Undefined, since parsing empty
        // text would throw. Clone detaches the element from its document.
        var body = text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
        return (response, body);
    }

    public static async Task<string> InitializeAsync(this HttpClient client, string language = "en")
    {
        var (response, body) = await client.PostFormAsync("/initialize", ("language", language));
        // Fails here on an error status, before a missing id could hide the cause.
        response.EnsureSuccessStatusCode();
        return body.GetProperty("id").GetString()!;
    }

    public static string[] Strings(this JsonElement array) => array.EnumerateArray().Select(e => e.GetString()!).ToArray();

    public static float[] Floats(this JsonElement array) => array.EnumerateArray().Select(e => e.GetSingle()).ToArray();
}
