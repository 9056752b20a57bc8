using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Hosting;

/// <summary>Loads the models off the start-up path, so the server listens (and /health answers 503) while they load.</summary>
internal sealed class ModelLoadingService(ModelRegistry models) : BackgroundService
{
    protected override Task ExecuteAsync(CancellationToken stoppingToken) =>
        Task.Run(() => models.LoadAll(stoppingToken), stoppingToken);
}
