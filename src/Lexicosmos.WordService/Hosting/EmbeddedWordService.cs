using System.Net;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Options;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration.Memory;

namespace Lexicosmos.WordService.Hosting;

/// <summary>
/// Runs the word service inside the app's own process, so the app works on a machine with no
/// network: Kestrel on 127.0.0.1 and a port the system picks, no rate limits and no per-address
/// connection cap (the only client is the app itself), models found next to the app's binaries.
/// </summary>
public static class EmbeddedWordService
{
    /// <summary>Starts the service and returns once its default model is loaded and it accepts requests.</summary>
    /// <param name="options">Service settings; the defaults serve the bundled English model. An empty WarmUpSeconds is set to 0: the warm-up sends its queries and stops.</param>
    /// <param name="configureLogging">Where the service logs; by default it logs nothing, leaving the app's own log alone.</param>
    /// <exception cref="InvalidOperationException">The default model could not be loaded.</exception>
    public static async Task<EmbeddedWordServiceHandle> StartAsync(
        WordServiceOptions? options = null,
        Action<ILoggingBuilder>? configureLogging = null,
        CancellationToken ct = default)
    {
        var app = WordServiceApp.Build([], builder =>
        {
            builder.Configuration.Sources.Add(new MemoryConfigurationSource
            {
                InitialData = new Dictionary<string, string?>
                {
                    [$"{RateLimitOptions.Section}:{nameof(RateLimitOptions.Enabled)}"] = "false",

                    // The app is the only client, and may open many connections at once.
                    [$"{ConnectionLimitOptions.Section}:{nameof(ConnectionLimitOptions.MaxConnectionsPerAddress)}"] = "0",

                    // Its one user would only wait longer for the first search.
                    [$"{WordServiceOptions.Section}:{nameof(WordServiceOptions.WarmUpSeconds)}"] = "0",
                },
            });
            if (options is not null)
            {
                options.WarmUpSeconds ??= 0;
                builder.Services.AddSingleton(Microsoft.Extensions.Options.Options.Create(options));
            }

            builder.Logging.ClearProviders();
            configureLogging?.Invoke(builder.Logging);
            builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        });

        try
        {
            await app.StartAsync(ct);
            await app.Services.GetRequiredService<ModelRegistry>().Ready.WaitAsync(ct);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                ?? throw new InvalidOperationException("The embedded word service did not report its address.");
            return new EmbeddedWordServiceHandle(app, address.TrimEnd('/'));
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
    }
}
