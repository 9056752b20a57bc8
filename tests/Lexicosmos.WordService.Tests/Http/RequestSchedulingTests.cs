using Lexicosmos.WordService.Http;
using Microsoft.AspNetCore.Http;

namespace Lexicosmos.WordService.Tests.Http;

/// <summary>
/// A request stays on the thread it arrived on (a socket's I/O thread, not the pool's) only while
/// one client is served alone; anything else moves it to the thread pool before the pipeline runs.
/// </summary>
public sealed class RequestSchedulingTests
{
    // Every request at the same instant, so "just now" holds however slowly the test runs.
    sealed class StoppedClock : TimeProvider
    {
        public override long GetTimestamp() => 1_000_000_000;
    }

    [Fact]
    public async Task Lone_client_stays_on_its_thread_other_connections_and_overlapping_requests_move_to_the_pool()
    {
        var onPool = new List<bool>();
        var release = new TaskCompletionSource();
        var middleware = new RequestSchedulingMiddleware(async context =>
        {
            lock (onPool) onPool.Add(Thread.CurrentThread.IsThreadPoolThread);

            if (context.Items.ContainsKey("hold")) await release.Task;
        }, new StoppedClock());

        // Each request starts on a thread of its own, as a socket's I/O thread would be.
        Task Send(string connection, bool hold = false)
        {
            var context = new DefaultHttpContext();
            context.Connection.Id = connection;
            if (hold) context.Items["hold"] = true;

            Task? running = null;
            var thread = new Thread(() => running = middleware.InvokeAsync(context));
            thread.Start();
            thread.Join();
            return running!;
        }

        await Send("a");
        await Send("a");
        await Send("b"); // another connection just now: the service is not serving one client alone
        await Send("b"); // the same one again, alone
        var held = Send("b", hold: true);
        var overlapping = Send("b"); // arrives while the held request is in flight
        await overlapping;
        release.SetResult();
        await held;

        Assert.Equal([false, false, true, false, false, true], onPool);
    }
}
