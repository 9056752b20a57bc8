/*
 * Answers analogy queries posted as a form: the handler reads the fields, returns a problem reply
 * if they are not valid, and otherwise searches the model chosen by the caller's language.
 */
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Options;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

namespace Lexicosmos.WordService.Http;

/// <summary>POST /analogy: a is to b as c is to what?</summary>
static class AnalogyEndpoints
{
    public static IEndpointRouteBuilder MapAnalogyEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapPost("/analogy", Analogy).TakesForm(FormCost.Words).LeavesIoThreadWhenDear();
        return app;
    }

    static Results<JsonWhole<AnalogyReply>, ProblemHttpResult> Analogy(HttpContext context, ModelRegistry models, WordQueryService words, IOptions<WordServiceOptions> options)
    {
        var o = options.Value;
        var fields = new FormFields(context.Request.Form);
        // The value is dropped here; who is asking comes from ClientContext below.
        fields.Optional("id");
        var a = fields.Required("worda", o.MaxWordLength);
        var b = fields.Required("wordb", o.MaxWordLength);
        var c = fields.Required("wordc", o.MaxWordLength);
        var amount = fields.WholeNumber("amount", 1, o.MaxAnalogyAnswers);
        // Looked at once, after the last field is read and before any value reaches the search.
        if (!fields.IsValid) return fields.Problem!;

        // The code passed is null for an anonymous caller or when no ClientContext was attached.
        var language = models.ForCode(ClientContext.Get(context)?.Identity?.Language);
        // Arguments are evaluated left to right, so the time is taken after the search.
        return JsonWhole.Ok(new AnalogyReply(words.Analogy(language.Model, a, b, c, amount), words.Now()));
    }
}
