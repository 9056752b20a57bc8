using System.Net.Http.Headers;
using System.Text;

namespace Lexicosmos.Engine;

public enum RequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: refused, unreachable, timed out, or cut off.</summary>
    ConnectionError,
    /// <summary>An answer with an HTTP error status.</summary>
    ProtocolError,
}

/// <summary>
/// One HTTP POST of a form. The transfer runs in the background; frame routines poll
/// <see cref="IsDone"/> (or yield the request itself). Failures are reported through
/// <see cref="Result"/> and <see cref="Error"/>, never thrown into the frame.
/// </summary>
public sealed class HttpFormRequest : IWaitCondition, IDisposable
{
    readonly HttpClient _client;
    readonly TimeSpan _timeout;
    readonly HttpService? _owner;
    CancellationTokenSource? _cts;
    Task? _transfer;

    internal HttpFormRequest(HttpClient client, string url, WebForm form, TimeSpan timeout, HttpService? owner = null)
    {
        _client = client;
        Url = url;
        Form = form;
        _timeout = timeout;
        _owner = owner;
    }

    public string Url { get; }
    public WebForm Form { get; }
    // Written by the transfer's thread and read by the frame loop: volatile so that once the result is
    // seen, the body, status and error written before it are seen too.
    volatile RequestResult _result = RequestResult.InProgress;

    public RequestResult Result => _result;
    public string? Error { get; private set; }
    public int StatusCode { get; private set; }
    public byte[] Body { get; private set; } = Array.Empty<byte>();
    /// <summary>An entity tag of a copy the caller keeps: sent as If-None-Match (a 304 then means it is current).</summary>
    public string? IfNoneMatch { get; set; }
    /// <summary>The reply's ETag header, if it had one.</summary>
    public string? ETag { get; private set; }
    public bool IsDone => Result != RequestResult.InProgress;
    public bool IsComplete => IsDone;
    public bool IsReleased { get; private set; }

    /// <summary>Starts the transfer; yield the returned request to wait for it in a frame routine.</summary>
    public HttpFormRequest Send()
    {
        if (_transfer != null) return this;
        _cts = new CancellationTokenSource(_timeout);
        _owner?.TransferStarted();
        _transfer = Task.Run(() => TransferAsync(_cts.Token));
        return this;
    }

    async Task TransferAsync(CancellationToken ct)
    {
        try
        {
            using var content = new ByteArrayContent(Encoding.ASCII.GetBytes(Form.Encode()));
            content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
            using var message = new HttpRequestMessage(HttpMethod.Post, Url) { Content = content };
            if (IfNoneMatch is { Length: > 0 } tag && EntityTagHeaderValue.TryParse(tag, out var parsed))
                message.Headers.IfNoneMatch.Add(parsed);
            using var response = await _client.SendAsync(message, ct).ConfigureAwait(false);
            ETag = response.Headers.ETag?.ToString();
            var body = await response.Content.ReadAsByteArrayAsync(ct).ConfigureAwait(false);
            StatusCode = (int)response.StatusCode;
            Body = body;
            if (response.IsSuccessStatusCode) Finish(RequestResult.Success, null);
            else Finish(RequestResult.ProtocolError, $"HTTP {StatusCode} {response.ReasonPhrase}");
        }
        catch (OperationCanceledException)
        {
            Finish(RequestResult.ConnectionError, IsReleased ? "The request was released." : $"No answer within {_timeout.TotalSeconds:0.#} s.");
        }
        catch (Exception e)
        {
            Finish(RequestResult.ConnectionError, e.InnerException?.Message ?? e.Message);
        }
        finally
        {
            // The source holds a timer until disposed; a Dispose racing with this one only finds it disposed.
            _cts?.Dispose();
            _owner?.TransferEnded();
        }
    }

    void Finish(RequestResult result, string? error)
    {
        Error = error;
        _result = result; // set last: frame routines read the other fields once this is visible
    }

    /// <summary>Blocks until the transfer ends (tests and command-line tools only).</summary>
    public bool Wait(TimeSpan timeout) => _transfer?.Wait(timeout) ?? false;

    /// <summary>Releases the request; a transfer still running is cancelled.</summary>
    public void Dispose()
    {
        if (IsReleased) return;
        IsReleased = true;
        try { _cts?.Cancel(); } catch (ObjectDisposedException) { }
    }
}

/// <summary>Creates form requests over one shared client, with a time-out setting (10 s by default).</summary>
public sealed class HttpService
{
    static readonly HttpClient SharedClient = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(5),
        // Large replies (the universe map) come compressed where the service offers it.
        AutomaticDecompression = System.Net.DecompressionMethods.GZip | System.Net.DecompressionMethods.Brotli,
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    readonly HttpClient _client;

    public HttpService(HttpClient? client = null) => _client = client ?? SharedClient;

    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);

    public HttpFormRequest Post(string url, WebForm form) => new(_client, url, form, Timeout, this);

    int _inFlight;

    /// <summary>Transfers started and not yet ended (answered, failed or timed out).</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    internal void TransferStarted() => Interlocked.Increment(ref _inFlight);

    internal void TransferEnded() => Interlocked.Decrement(ref _inFlight);

    /// <summary>
    /// Blocks until no transfer is under way or <paramref name="limit"/> has passed; true when none is.
    /// For runs of a fixed number of frames, which then see every reply on the same frame however busy
    /// the machine is (each transfer ends by its own time-out in any case).
    /// </summary>
    public bool WaitForTransfers(TimeSpan limit)
    {
        if (InFlight == 0) return true;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (InFlight > 0)
        {
            if (clock.Elapsed >= limit) return false;
            Thread.Sleep(2);
        }
        return true;
    }
}
