using System.Globalization;
using Lexicosmos.WordService.Hosting;
using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Http;

/// <summary>
/// For endpoints whose work grows with the "amount" of words asked for: a query too dear to answer
/// on a socket's I/O thread (see <see cref="WordQueryService.IsQuick"/>) moves to the thread pool
/// before the handler runs, so connections that share the I/O thread never wait behind it. A form
/// whose amount is not a plain whole number stays where it is: the handler refuses it at once.
/// </summary>
sealed class DearQueryFilter(ModelRegistry models, WordQueryService words) : IEndpointFilter
{
    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next) =>
        IsDear(context.HttpContext) ? OnThePool(context, next) : next(context);

    bool IsDear(HttpContext http)
    {
        if (!http.Request.HasFormContentType
            || !http.Request.Form.TryGetValue("amount", out var values) || values.Count != 1
            || !int.TryParse(values[0], NumberStyles.None, CultureInfo.InvariantCulture, out var amount) || amount < 1)
        {
            return false;
        }

        var language = models.ForCode(ClientContext.Get(http)?.Identity?.Language);
        return !words.IsQuick(language.Model, amount);
    }

    static async ValueTask<object?> OnThePool(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        await IoThreads.LeaveAsync();
        return await next(context);
    }
}

static class DearQueryFilterExtensions
{
    /// <summary>Moves the endpoint's dear queries off the I/O thread (see <see cref="DearQueryFilter"/>).</summary>
    public static RouteHandlerBuilder LeavesIoThreadWhenDear(this RouteHandlerBuilder builder) => builder.AddEndpointFilter<DearQueryFilter>();
}
