using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lexicosmos.WordService.Tests.Support;

/// <summary>A bare TCP connection to the service, for traffic no HTTP client would send.</summary>
public sealed class RawConnection : IDisposable
{
    readonly Socket _socket;

    readonly bool _reset;

    RawConnection(Socket socket, bool reset = false)
    {
        _socket = socket;
        _reset = reset;
    }

    /// <summary>Connects to the service from <paramref name="from"/> (any loopback address on Linux), optionally sending a first chunk.</summary>
    public static async Task<RawConnection> OpenAsync(string baseUrl, string? send = null, IPAddress? from = null)
    {
        var uri = new Uri(baseUrl);
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(from ?? IPAddress.Loopback, 0));
            try
            {
                await socket.ConnectAsync(IPAddress.Parse(uri.Host), uri.Port);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
            {
                // Closed by the server before the handshake was seen through.
                return new RawConnection(socket, reset: true);
            }

            var connection = new RawConnection(socket);
            if (send is not null)
            {
                try
                {
                    await connection.SendAsync(send);
                }
                catch (SocketException)
                {
                    // Refused at once by the server; the caller sees a closed connection.
                }
            }

            return connection;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    public async Task SendAsync(string text) => await _socket.SendAsync(Encoding.Latin1.GetBytes(text), SocketFlags.None);

    /// <summary>Everything the server sends until it closes the connection or <paramref name="wait"/> has passed, as Latin-1 text.</summary>
    public async Task<string> ReadAllAsync(TimeSpan wait)
    {
        var received = new MemoryStream();
        var buffer = new byte[4096];
        using var cts = new CancellationTokenSource(wait);
        try
        {
            int n;
            while ((n = await _socket.ReceiveAsync(buffer, SocketFlags.None, cts.Token)) > 0) received.Write(buffer, 0, n);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
        }

        return Encoding.Latin1.GetString(received.ToArray());
    }

    /// <summary>True when the server closes (or resets) the connection within <paramref name="wait"/>.</summary>
    public async Task<bool> IsClosedWithinAsync(TimeSpan wait)
    {
        if (_reset) return true;

        var buffer = new byte[4096];
        using var cts = new CancellationTokenSource(wait);
        try
        {
            while (await _socket.ReceiveAsync(buffer, SocketFlags.None, cts.Token) > 0)
            {
            }

            return true;
        }
        catch (SocketException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>Closes with a reset (no orderly shutdown), as a client that crashes or is killed does.</summary>
    public void Reset()
    {
        if (!_reset) _socket.LingerState = new LingerOption(true, 0);

        _socket.Dispose();
    }

    public void Dispose() => _socket.Dispose();
}
