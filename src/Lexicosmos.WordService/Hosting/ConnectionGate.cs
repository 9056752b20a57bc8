using System.Diagnostics;
using System.Net;
using Lexicosmos.WordService.Options;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Options;

namespace Lexicosmos.WordService.Hosting;

/// <summary>
/// Connection middleware on every listening endpoint. It holds the connection table: caps the
/// connections one remote address holds open and the connections open in all (a connection over
/// either cap is closed at once, before a byte of it is read), and closes a connection that sends
/// nothing within the request-head time-out from the moment it is accepted (the server itself
/// starts that time-out only at the first byte, and leaves a silent connection the keep-alive
/// time-out). Connections to the health port, when there is one, have a small table of their
/// own, so a probe is answered however full the main table is. At most once a minute it says
/// that connections are being refused; the server's own line per refused connection is switched
/// off, so a flood cannot flood the log.
/// </summary>
sealed partial class ConnectionGate
{
    /// <summary>Connections the health port serves at once: a few probes at a time need no more.</summary>
    public const int MaxHealthConnections = 16;

    static readonly long WarningInterval = Stopwatch.Frequency * 60;

    readonly Dictionary<IPAddress, int> _open = [];
    readonly int _perAddress;
    readonly TimeSpan _firstByteTimeout;
    readonly ILogger<ConnectionGate> _logger;
    int _total;
    int _health;
    long _refused;
    long _lastWarning = -WarningInterval;
    long _lastFullWarning = -WarningInterval;

    public ConnectionGate(IOptions<ConnectionLimitOptions> options, ILogger<ConnectionGate> logger)
    {
        var o = options.Value;
        _perAddress = Math.Max(0, o.MaxConnectionsPerAddress);
        _firstByteTimeout = o.RequestHeadersTimeout > TimeSpan.Zero ? o.RequestHeadersTimeout : Timeout.InfiniteTimeSpan;
        _logger = logger;
        HealthPort = o.HealthPort is > 0 and <= IPEndPoint.MaxPort ? o.HealthPort : null;
        var descriptors = DescriptorLimit.Read();
        var safe = DescriptorLimit.SafeConnections(descriptors);
        MaxConcurrentConnections = o.MaxConcurrentConnections is { } configured ? Math.Clamp(configured, 1, safe) : safe;
        if (o.MaxConcurrentConnections > safe)
            LogLimitLowered(o.MaxConcurrentConnections.Value, descriptors?.ToString() ?? "unknown", safe);
    }

    /// <summary>The limit in force on connections to the service's own endpoints.</summary>
    public int MaxConcurrentConnections { get; }

    /// <summary>The port that serves /health alone, or null.</summary>
    public int? HealthPort { get; }

    /// <summary>The middleware for an endpoint: the health port's, or the main one's.</summary>
    public Func<ConnectionDelegate, ConnectionDelegate> For(int? port) =>
        HealthPort is { } health && port == health ? WrapHealth : Wrap;

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var address = Normalise((connection.RemoteEndPoint as IPEndPoint)?.Address);
        if (!TryEnter(address))
        {
            connection.Abort(new ConnectionAbortedException("Too many connections."));
            return;
        }

        try
        {
            await ServeAsync(connection, next);
        }
        finally
        {
            Leave(address);
        }
    };

    ConnectionDelegate WrapHealth(ConnectionDelegate next) => async connection =>
    {
        if (Interlocked.Increment(ref _health) > MaxHealthConnections)
        {
            Interlocked.Decrement(ref _health);
            connection.Abort(new ConnectionAbortedException("Too many connections to the health port."));
            return;
        }

        try
        {
            await ServeAsync(connection, next);
        }
        finally
        {
            Interlocked.Decrement(ref _health);
        }
    };

    async Task ServeAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        if (!await FirstBytesAsync(connection))
        {
            connection.Abort(new ConnectionAbortedException("Nothing sent within the request-head time-out."));
            return;
        }

        await next(connection);
    }

    /// <summary>
    /// Waits until the client has sent something, at most the request-head time-out, and leaves
    /// what came unread for the server. False when nothing came (or the client went).
    /// </summary>
    async Task<bool> FirstBytesAsync(ConnectionContext connection)
    {
        var input = connection.Transport.Input;
        try
        {
            if (input.TryRead(out var ready))
            {
                input.AdvanceTo(ready.Buffer.Start);
                return !ready.Buffer.IsEmpty;
            }

            using var timeout = new CancellationTokenSource(_firstByteTimeout);
            var read = await input.ReadAsync(timeout.Token);
            input.AdvanceTo(read.Buffer.Start);
            return !read.Buffer.IsEmpty;
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ConnectionAbortedException)
        {
            // Timed out, or the client reset the connection before its first byte: nothing to serve.
            return false;
        }
    }

    bool TryEnter(IPAddress? address)
    {
        lock (_open)
        {
            if (_total >= MaxConcurrentConnections)
            {
                WarnFull();
                return false;
            }

            if (address is not null && _perAddress > 0)
            {
                var open = _open.GetValueOrDefault(address);
                if (open >= _perAddress)
                {
                    _refused++;
                    WarnRefused();
                    return false;
                }

                _open[address] = open + 1;
            }

            _total++;
            return true;
        }
    }

    void Leave(IPAddress? address)
    {
        lock (_open)
        {
            _total--;
            if (address is not null && _perAddress > 0)
            {
                var open = _open[address] - 1;
                if (open == 0) _open.Remove(address);
                else _open[address] = open;
            }
        }
    }

    // Called under the lock.
    void WarnRefused()
    {
        var now = Stopwatch.GetTimestamp();
        if (now - _lastWarning >= WarningInterval)
        {
            _lastWarning = now;
            LogRefused(_refused, _perAddress);
        }
    }

    // Called under the lock.
    void WarnFull()
    {
        var now = Stopwatch.GetTimestamp();
        if (now - _lastFullWarning >= WarningInterval)
        {
            _lastFullWarning = now;
            LogFull(MaxConcurrentConnections);
        }
    }

    static IPAddress? Normalise(IPAddress? address) =>
        address is { IsIPv4MappedToIPv6: true } ? address.MapToIPv4() : address;

    [LoggerMessage(Level = LogLevel.Warning, Message = "Connections:MaxConcurrentConnections {Configured} is above what {Descriptors} open descriptors allow; using {Used}.")]
    private partial void LogLimitLowered(int configured, string descriptors, int used);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Refusing connections from addresses that already hold {PerAddress} open connections ({Refused} refused since start).")]
    private partial void LogRefused(long refused, int perAddress);

    [LoggerMessage(Level = LogLevel.Warning, Message = "All {Limit} allowed connections are open; further connections are closed at once.")]
    private partial void LogFull(int limit);
}
