using System.Collections.Concurrent;
using System.Net;
using Lexicosmos.WordService.Hosting;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Options;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Lexicosmos.WordService.Tests.Support;

/// <summary>
/// The real service on 127.0.0.1 and a free port, serving the small test model (English) and
/// the second test model (language "xx"), with its own data folder and captured log lines.
/// </summary>
public sealed class TestService : IAsyncDisposable
{
    static readonly Lazy<string> SmallModelPath = new(() => TestModels.WriteTemp(TestModels.Small()));
    static readonly Lazy<string> OtherModelPath = new(() => TestModels.WriteTemp(TestModels.Other()));

    readonly WebApplication _app;

    TestService(WebApplication app, string baseUrl, LogCapture logs)
    {
        _app = app;
        BaseUrl = baseUrl;
        Logs = logs;
        Client = new HttpClient { BaseAddress = new Uri(baseUrl) };
    }

    public string BaseUrl { get; }

    public HttpClient Client { get; }

    public LogCapture Logs { get; }

    public ModelRegistry Models => _app.Services.GetRequiredService<ModelRegistry>();

    public IServiceProvider Services => _app.Services;

    static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    public static Task<TestService> StartAsync(params string[] settings) => StartAsync(requireModel: true, settings);

    /// <summary>The service once its default model has failed to load (or, if it loads, once it is ready).</summary>
    public static Task<TestService> StartFailingAsync(params string[] settings) => StartAsync(requireModel: false, settings);

    /// <summary>The service as soon as it listens, its models still loading.</summary>
    public static Task<TestService> StartLoadingAsync(params string[] settings) => StartAsync(requireModel: null, settings);

    /// <param name="requireModel">True: wait for the model; false: wait for its load to end either way; null: do not wait.</param>
    static async Task<TestService> StartAsync(bool? requireModel, string[] settings)
    {
        var defaults = new List<string>
        {
            $"--WordService:Languages:en:Model={SmallModelPath.Value}",
            $"--WordService:Languages:xx:Model={OtherModelPath.Value}",
            "--WordService:Languages:xx:Name=Testish",
            $"--WordService:DataDirectory={TempDir.Create()}",
            "--RateLimits:Enabled=false",
            // Just the warm-up's queries: in a test process busy compiling other tests, waiting
            // for the compiler to go quiet would take each start up to the time limit.
            "--WordService:WarmUpSeconds=0",
        };
        defaults.AddRange(settings);
        var logs = new LogCapture();
        var app = WordServiceApp.Build(defaults.ToArray(), builder =>
        {
            builder.Logging.ClearProviders();
            builder.Logging.AddProvider(logs);
            builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        });
        await app.StartAsync();
        var models = app.Services.GetRequiredService<ModelRegistry>();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        if (requireModel is not true)
        {
            if (requireModel is false)
                await ((Task)models.Ready).ContinueWith(_ => { }, TaskScheduler.Default).WaitAsync(Patience);

            return new TestService(app, address, logs);
        }

        // Generous: a loaded machine may take many seconds to load and warm a model; a failed load
        // ends the wait at once.
        await models.Ready.WaitAsync(Patience);

        // Only the default language gates readiness; the second one loads just after it, and
        // tests that register with it must not race that load. Its load ends either way: loaded,
        // or logged as failed (at once, or by the background check of a memory-mapped model).
        var deadline = DateTime.UtcNow + Patience;
        var languages = app.Services.GetRequiredService<IOptions<WordServiceOptions>>().Value.Languages;
        while (languages.Keys.Any(c => string.Equals(c, "xx", StringComparison.OrdinalIgnoreCase))
               && !models.Loaded.Any(l => l.Code == "xx")
               && !logs.Lines.Any(l => l.Message.StartsWith("Could not load the model of language xx", StringComparison.Ordinal)
                                       || l.Message.StartsWith("Language xx is no longer served", StringComparison.Ordinal)))
        {
            if (DateTime.UtcNow > deadline)
            {
                await app.DisposeAsync();
                throw new TimeoutException($"The second test language did not load within {Patience.TotalSeconds} s.");
            }

            await Task.Delay(5);
        }

        return new TestService(app, address, logs);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}

/// <summary>Collects every log line the service writes, by category.</summary>
public sealed class LogCapture : ILoggerProvider
{
    public ConcurrentQueue<(string Category, string Message, LogLevel Level)> Lines { get; } = new();

    /// <summary>Also keep lines below Information (the service's Debug lines).</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Information;

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, this);

    public void Dispose()
    {
    }

    sealed class Logger(string category, LogCapture capture) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= capture.MinimumLevel;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            capture.Lines.Enqueue((category, formatter(state, exception) + (exception is null ? "" : " " + exception), logLevel));
    }
}
