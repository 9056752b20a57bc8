/*
 * Registers a client in one pass: the handler checks the requested language in the already parsed
 * form, resolves it to one the registry serves, and issues an id for that language's code, which
 * later queries read back from the verified identity.
 */
using Lexicosmos.WordService.Ids;
using Lexicosmos.WordService.Model;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Lexicosmos.WordService.Http;

/// <summary>POST /initialize: registers a client and hands out its signed id.</summary>
static class InitializeEndpoints
{
    public static IEndpointRouteBuilder MapInitializeEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapPost("/initialize", Initialize).TakesForm();
        return app;
    }

    static Results<JsonWhole<InitializeReply>, ProblemHttpResult> Initialize(HttpContext context, ModelRegistry models, ClientIdService ids, WordQueryService words)
    {
        var fields = new FormFields(context.Request.Form);
        var requested = fields.Required("language", maxLength: 100);
        if (!fields.IsValid) return fields.Problem!;

        // An unavailable language is no error: the reply is still a 200, its message names the
        // substitute, and the id carries the substitute's code rather than the requested text.
        var language = models.Resolve(requested, out var isFallback);
        var message = isFallback
            ? $"The language \"{Shorten(requested)}\" is not available; serving {language.Name} ({language.Code}) instead."
            : $"Welcome to Lexicosmos: serving {language.Name} ({language.Code}).";
        var served = models.Loaded.Select(l => new LanguageEntry(l.Code, l.Name)).ToList();
        return JsonWhole.Ok(new InitializeReply(words.Now(), message, ids.Issue(language.Code), served));
    }

    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
