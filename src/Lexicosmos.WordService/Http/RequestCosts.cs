using System.Globalization;
using Lexicosmos.WordService.Layout;
using Lexicosmos.WordService.Options;
using Microsoft.Extensions.Options;

namespace Lexicosmos.WordService.Http;

/// <summary>What a form request costs in rate-limit tokens, in proportion to the work it asks for.</summary>
sealed class RequestCosts(IOptions<WordServiceOptions> service, IOptions<RateLimitOptions> limits)
{
    /// <summary>Tokens a universe map costs: hundreds of kilobytes to send, already made.</summary>
    public const int UniverseTokens = 10;

    public int Of(FormCost kind, IFormCollection form)
    {
        if (kind == FormCost.Flat) return 1;

        if (kind == FormCost.Universe) return UniverseTokens;

        // A missing or malformed amount is refused by the endpoint; it costs what one word costs.
        var amount = form.TryGetValue("amount", out var values) && values.Count == 1 &&
            int.TryParse(values[0], NumberStyles.None, CultureInfo.InvariantCulture, out var parsed) && parsed > 0
                ? Math.Min(parsed, 1_000_000)
                : 1;
        var l = limits.Value;
        var o = service.Value;
        var tsne = kind == FormCost.LaidOutWords && o.Layout == LayoutMethod.Tsne;
        if (tsne) amount = Math.Min(amount, Math.Max(1, o.TsneMaxAmount));

        var tokens = Ceiling(amount, Math.Max(1, l.WordsPerToken));
        if (tsne)
        {
            long points = amount + 1;
            tokens += Ceiling(points * points * Math.Max(1, o.TsneIterations), Math.Max(1, l.TsneStepsPerToken));
        }

        return (int)Math.Min(tokens, int.MaxValue);
    }

    static long Ceiling(long work, long perToken) => (work + perToken - 1) / perToken;
}
