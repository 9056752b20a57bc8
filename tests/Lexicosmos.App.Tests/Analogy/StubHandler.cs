using System.Net;
using System.Text;

namespace Lexicosmos.App.Tests.Analogy;

/// <summary>
/// Answers form posts with bodies the test queues, one per request, and keeps every request body.
/// A reply the test has not released yet keeps its request in flight.
/// </summary>
sealed class StubHandler : HttpMessageHandler
{
    readonly Queue<TaskCompletionSource<(HttpStatusCode, string)>> _replies = new();
    readonly object _gate = new();

    public List<(string url, string form)> Requests { get; } = new();

    /// <summary>Queues the reply for the next request; complete it now or later through the returned source.</summary>
    public TaskCompletionSource<(HttpStatusCode, string)> Next()
    {
        var tcs = new TaskCompletionSource<(HttpStatusCode, string)>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate) _replies.Enqueue(tcs);
        return tcs;
    }

    public void Reply(string json, HttpStatusCode status = HttpStatusCode.OK) => Next().SetResult((status, json));

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        string form = request.Content is null ? "" : await request.Content.ReadAsStringAsync(ct);
        TaskCompletionSource<(HttpStatusCode, string)> reply;
        lock (_gate)
        {
            Requests.Add((request.RequestUri!.ToString(), form));
            reply = _replies.Count > 0 ? _replies.Dequeue() : throw new HttpRequestException("No reply queued.");
        }
        var (status, body) = await reply.Task.WaitAsync(ct);
        return new HttpResponseMessage(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
    }

    public int RequestCount
    {
        get { lock (_gate) return Requests.Count; }
    }
}
