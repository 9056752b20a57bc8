/*
 * Maps a form-reading POST route whose handler checks the fields, picks a language model by the
 * caller's identity, and asks that model's lexicon for completions.
 */
using Lexicosmos.WordService.Lexicon;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Options;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

namespace Lexicosmos.WordService.Http;

/// <summary>POST /suggest: searchable words that start with what the user has typed so far.</summary>
static class SuggestEndpoints
{
    public static IEndpointRouteBuilder MapSuggestEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapPost("/suggest", Suggest).TakesForm();
        return app;
    }

    static async Task<Results<JsonWhole<SuggestReply>, ProblemHttpResult>> Suggest(HttpContext context, ModelRegistry models, WordQueryService words, IOptions<WordServiceOptions> options)
    {
        var fields = new FormFields(context.Request.Form);
        // The value is dropped here: the language below comes from the identity held by
        // ClientContext, not from this field.
        fields.Optional("id");
        var prefix = fields.NonEmpty("prefix", options.Value.MaxWordLength);
        var amount = fields.WholeNumber("amount", 1, WordLexicon.MaxSuggestions);
        // The reads above don't return early, so prefix and amount may be used only once this
        // check has passed.
        if (!fields.IsValid) return fields.Problem!;

        // With no client or no identity the code passed is null, and ForCode makes the choice.
        var language = models.ForCode(ClientContext.Get(context)?.Identity?.Language);
        // A null lexicon gives 503 rather than an empty list, so a caller can tell it from a
        // prefix that matches nothing.
        if (await language.Lexicon is not { } lexicon)
        {
            return TypedResults.Problem(statusCode: StatusCodes.Status503ServiceUnavailable, title: "No suggestions",
                detail: $"Suggestions are not available for {language.Name}; the service log says why.");
        }

        return JsonWhole.Ok(new SuggestReply(words.Now(), new Suggestions(prefix, lexicon.Suggest(prefix, amount))));
    }
}
