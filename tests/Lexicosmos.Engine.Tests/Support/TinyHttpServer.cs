/*
 * Listens on a loopback port chosen by the system and handles one request per connection, each on
 * its own task. The constructor starts the accept loop, so Url can be used at once. Serve reads
 * the headers byte by byte, then the body by its Content-Length, stores both results and finally
 * replies or waits. Dispose cancels the one token that the accept loop, the reads and the silent
 * wait share. LastBody and LastContentType belong to the whole server, so a later request
 * overwrites them.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lexicosmos.Engine.Tests.Support;

/// <summary>
/// A one-route HTTP server on 127.0.0.1 for request tests: it answers every request with a fixed status
/// and body, or holds the connection open without answering. It keeps the last request body it read.
/// </summary>
public sealed class TinyHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly int _status;
    readonly string _body;
    readonly bool _silent;

    public TinyHttpServer(int status = 200, string body = "", bool silent = false)
    {
        _status = status;
        _body = body;
        _silent = silent;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// The real port is known once the listener has started. Serve does not look at the path.
    /// </summary>
    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/neighbours";
    public string? LastBody { get; private set; }
    public string? LastContentType { get; private set; }

    /// <summary>A loopback address on which nothing listens.</summary>
    public static string RefusingUrl()
    {
        // Starting and stopping a listener yields a port number with nobody behind it, so a
        // connection is refused at once.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/neighbours";
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener surfaces here as an exception, which
            // is the loop's normal end.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so that a silent connection does not hold up the next one.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var one = new byte[1];
                // Single-byte reads stop exactly at the blank line and leave the body in the
                // stream. A read of 0 means that the client has closed.
                while (!head.ToString().EndsWith("\r\n\r\n") && await stream.ReadAsync(one, _stop.Token) == 1)
                    head.Append((char)one[0]);
                int length = 0;
                foreach (var line in head.ToString().Split("\r\n"))
                {
                    // The header name with its colon is 15 characters long. Without this header
                    // the length stays 0 and the body is read as empty.
                    if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
                    if (line.StartsWith("Content-Type:", StringComparison.OrdinalIgnoreCase)) LastContentType = line[13..].Trim();
                }
                var body = new byte[length];
                int read = 0;
                // One read may return fewer bytes than asked for, so reading goes on until the
                // length is reached or the client closes.
                while (read < length)
                {
                    int n = await stream.ReadAsync(body.AsMemory(read), _stop.Token);
                    if (n == 0) break;
                    read += n;
                }
                // Stored before the reply is sent, so a client that has its answer can already
                // check it; a silent server records it as well.
                LastBody = Encoding.ASCII.GetString(body, 0, read);
                if (_silent)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                byte[] payload = Encoding.UTF8.GetBytes(_body);
                // Content-Length counts the encoded UTF-8 bytes, not characters: "é" counts as 2.
                string reply = $"HTTP/1.1 {_status} {(_status == 200 ? "OK" : "Error")}\r\nContent-Type: application/json; charset=utf-8\r\n" +
                               $"Content-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), _stop.Token);
                await stream.WriteAsync(payload, _stop.Token);
            }
            catch (Exception) { /* the client went away or the server is stopping */ }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
