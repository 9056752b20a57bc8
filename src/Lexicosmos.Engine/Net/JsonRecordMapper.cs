using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Lexicosmos.Engine;

/// <summary>
/// Maps JSON text onto plain records by field name (public fields, nested records, lists of strings and
/// floats). Keys the record does not name are ignored; missing keys leave the field's default. A body
/// that is not JSON, or a value of the wrong type, is a failure the caller sees, never an exception.
/// </summary>
public static class JsonRecordMapper
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
    };

    public static bool TryMap<T>(string json, [NotNullWhen(true)] out T? record, out string? error) where T : class
    {
        record = null;
        error = null;
        try
        {
            record = JsonSerializer.Deserialize<T>(json, Options);
            if (record is null) error = "The body is JSON null, not an object.";
            return record != null;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
        catch (NotSupportedException e)
        {
            error = e.Message;
            return false;
        }
        catch (ArgumentException e)
        {
            // A null body, or a record type the mapper cannot fill.
            error = e.Message;
            return false;
        }
        catch (InvalidOperationException e)
        {
            error = e.Message;
            return false;
        }
    }

    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, Options);
}
