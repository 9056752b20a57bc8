using System.Globalization;
using Lexicosmos.WordService.Lexicon;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Lexicosmos.WordService.Http;

/// <summary>
/// Checks the fields of an already parsed form and explains, in a problem-details reply, the
/// first thing that is wrong. Each field must appear at most once: a repeated field is ambiguous
/// and refused rather than silently resolved.
/// </summary>
sealed class FormFields(IFormCollection form)
{
    public ProblemHttpResult? Problem { get; private set; }

    public bool IsValid => Problem is null;

    /// <summary>A field that may be absent or empty (the client id before registration).</summary>
    public string Optional(string name)
    {
        if (!form.TryGetValue(name, out var values) || values.Count == 0) return "";

        if (values.Count > 1)
        {
            Fail($"The field \"{name}\" was sent {values.Count} times; send it once.");
            return "";
        }

        var value = values[0] ?? "";
        if (WordKey.Refusal(value) is { } refusal)
        {
            // Text no word can hold; refused here, before folding or lookup could trip over it.
            Fail($"The field \"{name}\" {refusal}");
            return "";
        }

        return value;
    }

    /// <summary>A field that must be present (it may be empty).</summary>
    public string Required(string name, int? maxLength = null)
    {
        if (!form.TryGetValue(name, out var values) || values.Count == 0)
        {
            Fail($"The field \"{name}\" is missing.");
            return "";
        }

        var value = Optional(name);
        if (maxLength is { } max && value.Length > max) Fail($"The field \"{name}\" is longer than {max} characters.");

        return value;
    }

    /// <summary>A field that must be present and hold at least one character.</summary>
    public string NonEmpty(string name, int? maxLength = null)
    {
        var value = Required(name, maxLength);
        if (IsValid && value.Length == 0) Fail($"The field \"{name}\" is empty.");

        return value;
    }

    /// <summary>A whole number written in plain decimal digits, within [min, max].</summary>
    public int WholeNumber(string name, int min, int max)
    {
        var text = Required(name);
        if (!IsValid) return 0;

        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            Fail($"The field \"{name}\" must be a whole number from {min} to {max}; got \"{Shorten(text)}\".");
            return 0;
        }

        return value;
    }

    void Fail(string detail) =>
        Problem ??= TypedResults.Problem(statusCode: StatusCodes.Status400BadRequest, title: "Invalid request", detail: detail);

    static string Shorten(string s) => s.Length <= 20 ? s : s[..20] + "…";
}
