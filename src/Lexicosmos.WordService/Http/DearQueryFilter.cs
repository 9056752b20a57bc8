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
internal sealed class DearQueryFilter(ModelRegistry models, WordQueryService words) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        if (http.Request.HasFormContentType
            && http.Request.Form.TryGetValue("amount", out var values) && values.Count == 1
            && int.TryParse(values[0], NumberStyles.None, CultureInfo.InvariantCulture, out var amount) && amount >= 1)
        {
            var language = models.ForCode(ClientContext.Get(http)?.Identity?.Language);
            if (!words.IsQuick(language.Model, amount))
            {
                await IoThreads.LeaveAsync();
            }
        }

        return await next(context);
    }
}

internal static class DearQueryFilterExtensions
{
    /// <summary>Moves the endpoint's dear queries off the I/O thread (see <see cref="DearQueryFilter"/>).</summary>
    public static RouteHandlerBuilder LeavesIoThreadWhenDear(this RouteHandlerBuilder builder) => builder.AddEndpointFilter<DearQueryFilter>();
}
