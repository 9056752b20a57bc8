using Lexicosmos.WordService.Http;
using Lexicosmos.WordService.Layout;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Options;
using Lexicosmos.WordService.Tests.Support;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;

namespace Lexicosmos.WordService.Tests.Http;

/// <summary>
/// A neighbours or analogy query stays on the thread it arrived on (a socket's I/O thread) only
/// when it is quick; a dear one (many words, or the t-SNE layout) moves to the thread pool before
/// its handler runs, and a form the handler will refuse is not moved.
/// </summary>
public sealed class DearQueryFilterTests
{
    [Theory]
    [InlineData(LayoutMethod.Pca, "10", false)]
    [InlineData(LayoutMethod.Pca, "100", false)]
    [InlineData(LayoutMethod.Pca, "101", true)]
    [InlineData(LayoutMethod.Tsne, "10", true)]
    [InlineData(LayoutMethod.Tsne, "ten", false)]
    [InlineData(LayoutMethod.Tsne, "0", false)]
    public async Task Only_dear_queries_leave_the_thread_they_arrived_on(LayoutMethod layout, string amount, bool movesToPool)
    {
        await using var service = await TestService.StartAsync();
        var words = new WordQueryService(Microsoft.Extensions.Options.Options.Create(new WordServiceOptions { Layout = layout }), TimeProvider.System);
        var filter = new DearQueryFilter(service.Models, words);
        var http = new DefaultHttpContext();
        http.Request.ContentType = "application/x-www-form-urlencoded";
        http.Request.Form = new FormCollection(new Dictionary<string, StringValues> { ["word"] = "king", ["amount"] = amount });
        bool? onPool = null;

        // Started on a thread of its own, as a socket's I/O thread would be.
        ValueTask<object?> running = default;
        var thread = new Thread(() => running = filter.InvokeAsync(new DefaultEndpointFilterInvocationContext(http), _ =>
        {
            onPool = Thread.CurrentThread.IsThreadPoolThread;
            return ValueTask.FromResult<object?>(null);
        }));
        thread.Start();
        thread.Join();
        await running;

        Assert.Equal(movesToPool, onPool);
    }
}
