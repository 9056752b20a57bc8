/*
 * Answers a neighbour query from a form the gate middleware has already parsed: the handler checks
 * the fields, takes the language from the client's verified identity, searches that model and, for
 * an unknown word, asks the lexicon for corrections.
 */
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Options;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

namespace Lexicosmos.WordService.Http;

/// <summary>POST /neighbours: a word's nearest neighbours, laid out in the plane, with their ranks.</summary>
static class NeighboursEndpoints
{
    public static IEndpointRouteBuilder MapNeighboursEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapPost("/neighbours", Neighbours).TakesForm(FormCost.LaidOutWords).LeavesIoThreadWhenDear();
        return app;
    }

    static async Task<Results<JsonWhole<NeighboursReply>, ProblemHttpResult>> Neighbours(HttpContext context, ModelRegistry models, WordQueryService words, IOptions<WordServiceOptions> options)
    {
        var o = options.Value;
        var fields = new FormFields(context.Request.Form);
        // Called for its check alone: an id sent twice fails the form here, while the identity
        // used below comes from the gate.
        fields.Optional("id");
        var word = fields.Required("word", o.MaxWordLength);
        var amount = fields.WholeNumber("amount", 1, o.MaxNeighbours);
        if (!fields.IsValid) return fields.Problem!;

        var language = models.ForCode(ClientContext.Get(context)?.Identity?.Language);
        var neighbours = words.Neighbours(language.Model, word, amount);
        // The lexicon is awaited only for an unknown word; if it yields null, the reply goes out
        // as the search left it.
        if (neighbours.Word == Http.Neighbours.DoesNotExist && await language.Lexicon is { } lexicon)
        {
            // Known words a slip of the keyboard away, for the client to offer instead.
            neighbours = neighbours with { DidYouMean = lexicon.Corrections(word) };
        }

        return JsonWhole.Ok(new NeighboursReply(neighbours, words.Now()));
    }
}
