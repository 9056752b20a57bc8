using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Lexicosmos.App.Tests.Support;

/// <summary>One request as the scripted service received it.</summary>
public sealed record ReceivedRequest(string Path, string RawBody, IReadOnlyList<KeyValuePair<string, string>> Form)
{
    /// <summary>The request's If-None-Match header, if it sent one.</summary>
    public string? IfNoneMatch { get; init; }

    public string? Field(string name) => Form.FirstOrDefault(f => f.Key == name).Value;
}

/// <summary>
/// What the scripted service does with one request: answer with a status and body, answer only once a
/// gate opens (to hold a reply back while the test acts), or cut the connection without answering.
/// </summary>
public sealed record ScriptedReply(int Status, string Body, string ContentType = "application/json")
{
    public Task? Gate { get; init; }
    public bool AbortConnection { get; init; }
    /// <summary>The reply's ETag header, if any.</summary>
    public string? ETag { get; init; }

    public static ScriptedReply Json(string body) => new(200, body);
    public static ScriptedReply Text(string body, int status = 200) => new(status, body, "text/plain");
    public static ScriptedReply Abort() => new(0, "") { AbortConnection = true };

    /// <summary>This reply, sent once <paramref name="gate"/> completes.</summary>
    public ScriptedReply After(Task gate) => this with { Gate = gate };
}

/// <summary>
/// A tiny word service on loopback that serves canned replies, errors, delays and non-JSON, and records
/// every request it got. Tests point the app at <see cref="BaseUrl"/> and drive it over real HTTP.
/// </summary>
public sealed class ScriptedWordService : IAsyncDisposable
{
    readonly WebApplication _app;
    readonly ConcurrentQueue<ReceivedRequest> _requests = new();

    ScriptedWordService(WebApplication app) => _app = app;

    public string BaseUrl { get; private set; } = "";

    /// <summary>Every request received so far, in arrival order.</summary>
    public IReadOnlyList<ReceivedRequest> Requests => _requests.ToArray();

    public IReadOnlyList<ReceivedRequest> RequestsTo(string path) => Requests.Where(r => r.Path == path).ToList();

    /// <summary>Answer to "/initialize"; by default a fixed client id.</summary>
    public Func<ReceivedRequest, ScriptedReply> Initialize { get; set; } = _ => ScriptedReply.Json(CannedReplies.Initialize(DefaultClientId));

    /// <summary>Answer to "/neighbours"; by default <see cref="CannedReplies.GalaxyFor"/> of the word sent.</summary>
    public Func<ReceivedRequest, ScriptedReply> Neighbours { get; set; } =
        r => ScriptedReply.Json(CannedReplies.GalaxyFor(r.Field("word") ?? ""));

    /// <summary>Answer to "/analogy"; by default two answers.</summary>
    public Func<ReceivedRequest, ScriptedReply> Analogy { get; set; } =
        _ => ScriptedReply.Json("""{"message":{"rank":["queen","princess"],"problematic_word":[]},"time":"t"}""");

    /// <summary>Answer to "/suggest"; by default none, so the path is unknown (404) as on an older service.</summary>
    public Func<ReceivedRequest, ScriptedReply>? Suggest { get; set; }

    /// <summary>Answer to "/universe"; by default none, so the path is unknown (404) as on an older service.</summary>
    public Func<ReceivedRequest, ScriptedReply>? Universe { get; set; }

    public const string DefaultClientId = "client-7";

    public static async Task<ScriptedWordService> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var service = new ScriptedWordService(app);
        app.Run(service.HandleAsync);
        await app.StartAsync();
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        service.BaseUrl = address.TrimEnd('/');
        return service;
    }

    async Task HandleAsync(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
        string raw = await reader.ReadToEndAsync();
        var request = new ReceivedRequest(context.Request.Path.Value ?? "", raw, ParseForm(raw))
        {
            IfNoneMatch = context.Request.Headers.IfNoneMatch.Count > 0 ? context.Request.Headers.IfNoneMatch.ToString() : null,
        };
        _requests.Enqueue(request);

        ScriptedReply reply;
        try
        {
            reply = request.Path switch
            {
                "/initialize" => Initialize(request),
                "/neighbours" => Neighbours(request),
                "/analogy" => Analogy(request),
                "/suggest" when Suggest != null => Suggest(request),
                "/universe" when Universe != null => Universe(request),
                _ => ScriptedReply.Text("not found", 404),
            };
        }
        catch (Exception e)
        {
            reply = ScriptedReply.Text("script failed: " + e.Message, 500);
        }

        if (reply.Gate is { } gate)
        {
            try { await gate.WaitAsync(context.RequestAborted); }
            catch (OperationCanceledException) { return; }
        }
        if (reply.AbortConnection)
        {
            context.Abort();
            return;
        }
        context.Response.StatusCode = reply.Status;
        if (reply.ETag != null) context.Response.Headers.ETag = reply.ETag;
        context.Response.ContentType = reply.ContentType + "; charset=utf-8";
        await context.Response.WriteAsync(reply.Body, Encoding.UTF8);
    }

    /// <summary>The form's fields in the order they were sent.</summary>
    static List<KeyValuePair<string, string>> ParseForm(string raw)
    {
        var fields = new List<KeyValuePair<string, string>>();
        if (raw.Length == 0) return fields;
        foreach (var pair in raw.Split('&'))
        {
            int eq = pair.IndexOf('=');
            string name = eq < 0 ? pair : pair[..eq];
            string value = eq < 0 ? "" : pair[(eq + 1)..];
            fields.Add(new(Decode(name), Decode(value)));
        }
        return fields;
    }

    static string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));

    public async ValueTask DisposeAsync()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await _app.StopAsync(timeout.Token);
        await _app.DisposeAsync();
    }
}
