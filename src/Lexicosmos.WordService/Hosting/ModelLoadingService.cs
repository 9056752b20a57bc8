using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Options;
using Microsoft.Extensions.Options;

namespace Lexicosmos.WordService.Hosting;

/// <summary>
/// Loads the models off the start-up path, so the server listens (and /health answers 503) while
/// they load; the default language is warmed up through the real handlers before it is served.
/// </summary>
sealed partial class ModelLoadingService(ModelRegistry models, WarmUp warmUp, IOptions<WordServiceOptions> options, IHostApplicationLifetime lifetime, ILogger<ModelLoadingService> logger) : BackgroundService
{
    protected override Task ExecuteAsync(CancellationToken stoppingToken) =>
        // Started even when stopping comes at once, so that Ready always completes.
        Task.Run(() => models.LoadAll(stoppingToken, language => Warm(language, stoppingToken)), CancellationToken.None);

    void Warm(LanguageModel language, CancellationToken ct)
    {
        // The endpoints the warm-up calls are in the routing tables only once the host has built its
        // request pipeline, which it does after starting this service: a small model loads before that.
        WaitHandle.WaitAny([lifetime.ApplicationStarted.WaitHandle, ct.WaitHandle]);
        ct.ThrowIfCancellationRequested();
        try
        {
            warmUp.RunAsync(language.Model, options.Value.WarmUpQueries, ct).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A failed warm-up only costs speed: serve anyway, and say why the first requests may be slow.
            LogWarmUpFailed(e.Message);
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Warm-up failed, serving without it: {Reason}")]
    private partial void LogWarmUpFailed(string reason);
}
