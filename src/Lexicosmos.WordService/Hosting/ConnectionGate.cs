/*
 * Counts open connections per remote address and overall, and refuses an address that is at its
 * cap. Wrap puts the gate around the next connection handler: TryEnter counts the connection in,
 * the handler runs, and Leave counts it out. The counts are shared by all connections and change
 * only under the lock on _open. The overall limit is worked out in the constructor from the
 * options and the descriptor limit; the gate itself only warns when it is reached.
 */
using System.Diagnostics;
using System.Net;
using Lexicosmos.WordService.Options;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Options;

namespace Lexicosmos.WordService.Hosting;

/// <summary>
/// Connection middleware on every listening endpoint. Caps the connections one remote address
/// holds open (a connection over the cap is closed at once, before a byte of it is read) and
/// says, at most once a minute, that connections are being refused — by this cap, or by the
/// server's overall limit once every allowed connection is open. The server's own line per
/// refused connection is switched off, so a flood cannot flood the log.
/// </summary>
internal sealed partial class ConnectionGate
{
    private static readonly long WarningInterval = Stopwatch.Frequency * 60;

    private readonly Dictionary<IPAddress, int> _open = [];
    private readonly int _perAddress;
    private readonly ILogger<ConnectionGate> _logger;
    private int _total;
    private long _refused;
    /// <summary>
    /// Starting one interval in the past lets the first warning through at once, however small the
    /// timestamp is.
    /// </summary>
    private long _lastWarning = -WarningInterval;
    private long _lastFullWarning = -WarningInterval;

    public ConnectionGate(IOptions<ConnectionLimitOptions> options, ILogger<ConnectionGate> logger)
    {
        var o = options.Value;
        // Zero or a negative setting turns the cap per address off; TryEnter and Leave then keep
        // only the total.
        _perAddress = Math.Max(0, o.MaxConnectionsPerAddress);
        _logger = logger;
        var descriptors = DescriptorLimit.Read();
        var safe = DescriptorLimit.SafeConnections(descriptors);
        // With 1,024 descriptors the safe number is 512, so a configured 2,000 becomes 512 and a
        // configured 0 becomes 1. Without a setting the safe number itself is used.
        MaxConcurrentConnections = o.MaxConcurrentConnections is { } configured ? Math.Clamp(configured, 1, safe) : safe;
        if (o.MaxConcurrentConnections > safe)
        {
            LogLimitLowered(o.MaxConcurrentConnections.Value, descriptors?.ToString() ?? "unknown", safe);
        }
    }

    /// <summary>The overall connection limit in force.</summary>
    public int MaxConcurrentConnections { get; }

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var address = Normalise((connection.RemoteEndPoint as IPEndPoint)?.Address);
        // Entering happens before the try block, so a refused connection, which was never counted,
        // does not reach Leave. An accepted one is counted out even when the handler throws.
        if (!TryEnter(address))
        {
            connection.Abort(new ConnectionAbortedException("Too many connections from one address."));
            return;
        }

        try
        {
            await next(connection);
        }
        finally
        {
            Leave(address);
        }
    };

    private bool TryEnter(IPAddress? address)
    {
        bool full;
        lock (_open)
        {
            // A connection without an IP address has no key to count under, so it adds to the
            // total only.
            if (address is not null && _perAddress > 0)
            {
                var open = _open.GetValueOrDefault(address);
                // With a cap of 2, the connections that find 0 and 1 open are let in and the one
                // that finds 2 is refused, leaving both counts unchanged.
                if (open >= _perAddress)
                {
                    _refused++;
                    WarnRefused();
                    return false;
                }

                _open[address] = open + 1;
            }

            // This is true for the connection that takes the last place, which is still let in.
            full = ++_total >= MaxConcurrentConnections;
        }

        // The warning is logged after the lock is released, so other connections do not wait for
        // it.
        if (full)
        {
            WarnFull();
        }

        return true;
    }

    private void Leave(IPAddress? address)
    {
        lock (_open)
        {
            _total--;
            if (address is not null && _perAddress > 0)
            {
                // The entry must exist, because TryEnter added it under the same condition, and
                // neither the address nor the cap has changed since.
                var open = _open[address] - 1;
                if (open == 0)
                {
                    // Dropping the entry at zero keeps the dictionary to addresses with open
                    // connections, instead of growing with every address seen.
                    _open.Remove(address);
                }
                else
                {
                    _open[address] = open;
                }
            }
        }
    }

    // Called under the lock.
    private void WarnRefused()
    {
        var now = Stopwatch.GetTimestamp();
        if (now - _lastWarning >= WarningInterval)
        {
            _lastWarning = now;
            // The count runs from the start and is not reset, so refusals that passed without a
            // warning are included in the next one.
            LogRefused(_refused, _perAddress);
        }
    }

    /// <summary>
    /// Runs outside the lock, so the timestamp is read and written through Interlocked.
    /// </summary>
    private void WarnFull()
    {
        var now = Stopwatch.GetTimestamp();
        if (now - Interlocked.Read(ref _lastFullWarning) >= WarningInterval)
        {
            Interlocked.Exchange(ref _lastFullWarning, now);
            LogFull(MaxConcurrentConnections);
        }
    }

    /// <summary>
    /// An IPv4 client can appear in IPv6-mapped form on a dual-stack socket; converting it makes
    /// both forms share one count.
    /// </summary>
    private static IPAddress? Normalise(IPAddress? address) =>
        address is { IsIPv4MappedToIPv6: true } ? address.MapToIPv4() : address;

    [LoggerMessage(Level = LogLevel.Warning, Message = "Connections:MaxConcurrentConnections {Configured} is above what {Descriptors} open descriptors allow; using {Used}.")]
    private partial void LogLimitLowered(int configured, string descriptors, int used);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Refusing connections from addresses that already hold {PerAddress} open connections ({Refused} refused since start).")]
    private partial void LogRefused(long refused, int perAddress);

    [LoggerMessage(Level = LogLevel.Warning, Message = "All {Limit} allowed connections are open; further connections are closed at once.")]
    private partial void LogFull(int limit);
}
