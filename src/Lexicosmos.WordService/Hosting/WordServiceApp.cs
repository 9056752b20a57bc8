using System.Globalization;
using Lexicosmos.WordService.Http;
using Lexicosmos.WordService.Ids;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Options;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Configuration.Memory;
using Microsoft.Extensions.Options;

namespace Lexicosmos.WordService.Hosting;

/// <summary>
/// Builds the web application, for the service's own process and for the embedded host alike.
/// Settings come from standard configuration (appsettings.json, environment, command line);
/// the defaults below sit underneath all of them.
/// </summary>
public static class WordServiceApp
{
    static readonly Dictionary<string, string?> Defaults = new()
    {
        // Loopback unless told otherwise: the service is not meant to face a network by accident.
        ["urls"] = "http://127.0.0.1:5080",
        ["Logging:LogLevel:Default"] = "Information",
        ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning",
        ["Logging:LogLevel:Microsoft.Hosting.Lifetime"] = "Information",

        // The server writes a line per refused or broken connection; under a flood that is the
        // flood itself. The connection gate says once a minute what is being refused instead.
        ["Logging:LogLevel:Microsoft.AspNetCore.Server.Kestrel"] = "Error",
        ["Logging:LogLevel:Microsoft.AspNetCore.Server.Kestrel.Connections"] = "Error",
        ["Logging:Console:FormatterName"] = "simple",
        ["Logging:Console:FormatterOptions:SingleLine"] = "true",
        ["Logging:Console:FormatterOptions:TimestampFormat"] = "yyyy-MM-ddTHH:mm:ss.fffZ ",
        ["Logging:Console:FormatterOptions:UseUtcTimestamp"] = "true",
    };

    /// <param name="args">Command-line arguments (settings as --Section:Key=value).</param>
    /// <param name="configure">Last say over the builder, e.g. for the embedded host or tests.</param>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null, string? contentRoot = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = contentRoot ?? AppContext.BaseDirectory,
            ApplicationName = typeof(WordServiceApp).Assembly.GetName().Name,
        });
        builder.Configuration.Sources.Insert(0, new MemoryConfigurationSource { InitialData = Defaults });

        // Before the caller's say, so endpoints the caller adds get the connection gate too.
        ConfigureServer(builder.Services);
        configure?.Invoke(builder);
        AddHealthUrls(builder.Configuration);
        var rateLimited = ConfigureServices(builder);
        var app = builder.Build();
        ConfigurePipeline(app, rateLimited);
        return app;
    }

    /// <returns>Whether rate limiting is on.</returns>
    static bool ConfigureServices(WebApplicationBuilder builder)
    {
        var services = builder.Services;
        services.AddOptions<WordServiceOptions>().BindConfiguration(WordServiceOptions.Section);
        services.AddOptions<RateLimitOptions>().BindConfiguration(RateLimitOptions.Section);
        services.TryAddSingletonTimeProvider();
        services.AddSingleton<ModelRegistry>();
        services.AddSingleton<WordQueryService>();
        services.AddSingleton<RequestCosts>();
        services.AddSingleton(sp =>
        {
            var o = sp.GetRequiredService<IOptions<WordServiceOptions>>().Value;
            return new ClientIdService(IdKeyStore.Resolve(o.IdKey, o.ResolvedDataDirectory, sp.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(IdKeyStore))), sp.GetRequiredService<TimeProvider>(), o.IdLifetime);
        });
        services.AddSingleton<WarmUp>();
        services.AddHostedService<ModelLoadingService>();
        services.AddProblemDetails();

        // Only the universe map's reply is compressed (see the pipeline); it holds no secrets, so over
        // HTTPS too. It is large and mostly words: the middle level packs it much tighter than the fastest.
        services.AddResponseCompression(o => o.EnableForHttps = true);
        services.Configure<Microsoft.AspNetCore.ResponseCompression.BrotliCompressionProviderOptions>(o => o.Level = System.IO.Compression.CompressionLevel.Optimal);
        services.Configure<Microsoft.AspNetCore.ResponseCompression.GzipCompressionProviderOptions>(o => o.Level = System.IO.Compression.CompressionLevel.Optimal);
        services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, WordServiceJsonContext.Default));

        services.AddOptions<Microsoft.AspNetCore.Http.Features.FormOptions>()
            .Configure<IOptions<WordServiceOptions>>((f, o) =>
            {
                f.MultipartBodyLengthLimit = o.Value.MaxRequestBodyBytes;
                f.ValueLengthLimit = (int)Math.Min(o.Value.MaxRequestBodyBytes, int.MaxValue);
            });

        var limits = builder.Configuration.GetSection(RateLimitOptions.Section).Get<RateLimitOptions>() ?? new RateLimitOptions();
        if (limits.Enabled) services.AddWordServiceRateLimiting(limits);

        return limits.Enabled;
    }

    /// <summary>Server limits, applied in code so that they hold however the server is otherwise configured.</summary>
    static void ConfigureServer(IServiceCollection services)
    {
        services.AddOptions<ConnectionLimitOptions>().BindConfiguration(ConnectionLimitOptions.Section);
        services.AddSingleton<ConnectionGate>();
        // Requests on the I/O threads when the runtime completes sockets there (the service's own
        // process; see IoThreads). Kestrel asks for the two together.
        services.Configure<Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets.SocketTransportOptions>(t => t.UnsafePreferInlineScheduling = IoThreads.InlineCompletions);
        services.AddOptions<KestrelServerOptions>()
            .Configure<IOptions<WordServiceOptions>, IOptions<ConnectionLimitOptions>, ConnectionGate>((k, o, c, gate) =>
            {
                k.AddServerHeader = false;
                k.Limits.MaxRequestBodySize = o.Value.MaxRequestBodyBytes;
                // The gate holds the connection table; the server's own limit is only a backstop.
                var all = gate.MaxConcurrentConnections + (gate.HealthPort is null ? 0 : ConnectionGate.MaxHealthConnections);
                k.Limits.MaxConcurrentConnections = all;
                k.Limits.MaxConcurrentUpgradedConnections = all;
                k.Limits.RequestHeadersTimeout = c.Value.RequestHeadersTimeout;
                k.Limits.KeepAliveTimeout = c.Value.KeepAliveTimeout;
                k.ConfigureEndpointDefaults(listen => listen.Use(gate.For(listen.IPEndPoint?.Port)));
            });
    }

    /// <summary>
    /// With a health port set, listens on it as well, on each host the service listens on. (A
    /// caller that picks its listening addresses in code, as the embedded host does, has none.)
    /// </summary>
    static void AddHealthUrls(ConfigurationManager configuration)
    {
        var port = configuration.GetSection(ConnectionLimitOptions.Section).GetValue<int?>(nameof(ConnectionLimitOptions.HealthPort));
        var urls = configuration[WebHostDefaults.ServerUrlsKey];
        if (port is not > 0 || string.IsNullOrWhiteSpace(urls)) return;

        configuration.AddInMemoryCollection([new(WebHostDefaults.ServerUrlsKey, WithHealthUrls(urls, port.Value))]);
    }

    /// <summary>The service's addresses followed by the same hosts on the health port (sockets and pipes have no port).</summary>
    internal static string WithHealthUrls(string urls, int port)
    {
        var main = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var health = main.Select(BindingAddress.Parse).Where(a => !a.IsUnixPipe && !a.IsNamedPipe)
            .Select(a => $"{a.Scheme}://{a.Host}:{port.ToString(CultureInfo.InvariantCulture)}").Distinct(StringComparer.OrdinalIgnoreCase);
        return string.Join(';', main.Concat(health));
    }

    static void ConfigurePipeline(WebApplication app, bool rateLimited)
    {
        app.UseMiddleware<RequestSchedulingMiddleware>();
        app.UseMiddleware<RequestLogMiddleware>();
        if (app.Services.GetRequiredService<ConnectionGate>().HealthPort is { } healthPort)
            app.UseMiddleware<HealthPortMiddleware>(healthPort);

        app.UseMiddleware<RequestHeadLimitMiddleware>();
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        app.UseWhen(c => c.Request.Path.StartsWithSegments(UniverseEndpoints.Path), branch => branch.UseResponseCompression());
        app.UseRouting();
        app.UseMiddleware<FormGateMiddleware>();
        if (rateLimited) app.UseRateLimiter();

        app.MapInitializeEndpoints();
        app.MapNeighboursEndpoints();
        app.MapAnalogyEndpoints();
        app.MapSuggestEndpoints();
        app.MapUniverseEndpoints();
        app.MapHealthEndpoints();
    }

    static void TryAddSingletonTimeProvider(this IServiceCollection services)
    {
        if (!services.Any(d => d.ServiceType == typeof(TimeProvider))) services.AddSingleton(TimeProvider.System);
    }
}
