/*
 * Times the word service's HTTP replies with its two ways of writing JSON, in alternation. Run
 * starts the service on a free loopback port, waits until /health answers 200, prepares the
 * request bytes, and hands PairedComparison a callback that sets the static JsonWhole.Writing and
 * then takes a sample. That switch reaches the server because client and server share this
 * process. Samples go one request at a time through a RawHttpClient, which reads each reply to its
 * end so that the connection is ready for the next.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Lexicosmos.WordService.Hosting;
using Lexicosmos.WordService.Http;
using Lexicosmos.WordService.Model;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Lexicosmos.WordService.Bench.Paired;

/// <summary>
/// How a reply's JSON is written, over HTTP: the service hosted in this process as its own
/// process runs it (socket completions on the I/O thread, rate limits and the neighbour cache
/// off), one keep-alive connection from a client that costs next to nothing, and the figure is
/// the median latency of a sample's requests. The ways are switched between samples.
/// </summary>
static class JsonReplyMechanism
{
    public const string Name = "json";

    /// <summary>
    /// Requests per sample. A list of 4,000 requests lasts 13 full samples before the index wraps
    /// round to its start.
    /// </summary>
    const int Requests = 300;

    public static async Task Run(int rounds)
    {
        // Comes before the host and the client below create their sockets; PairedRun runs this
        // mechanism ahead of the others for the same reason.
        IoThreads.EnableForThisProcess();
        var modelPath = Path.Combine(AppContext.BaseDirectory, "data", "en.lexmodel");
        var data = Directory.CreateTempSubdirectory("lexicosmos-bench-");
        await using var app = WordServiceApp.Build([
            "--urls=http://127.0.0.1:0", "--RateLimits:Enabled=false", "--WordService:NeighbourCacheEntries=0",
            $"--WordService:DataDirectory={data.FullName}", $"--WordService:Languages:en:Model={modelPath}",
            "--Logging:LogLevel:Default=Warning", "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Warning"]);
        await app.StartAsync();
        try
        {
            // Port 0 in the URL lets the system pick a free port, so the real address can be read
            // only after StartAsync.
            var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
            using var client = new RawHttpClient(address.Port);
            var health = Encoding.ASCII.GetBytes("GET /health HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n");
            var deadline = Stopwatch.StartNew();
            // Any other status means not ready yet. Send has still read that reply whole, so the
            // same connection can ask again.
            while (client.Send(health) != 200)
            {
                if (deadline.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("The service did not become ready.");

                await Task.Delay(100);
            }

            var model = WordModelFile.Read(modelPath);
            var limit = model.RepresentableCount;
            // Stepping by 7919 modulo the limit spreads the words over the searchable vocabulary
            // instead of taking neighbours in rank: i = 100 gives 791,900 % limit, and i = 101
            // lies 7,919 further on.
            var words = Enumerable.Range(100, 4000).Select(i => NeighboursRequest(model.WordAt((int)((long)i * 7919 % limit)))).ToArray();
            var next = 0;
            double Sample(byte[][] requests)
            {
                // The integer division gives both samples of a pair the same requests: calls 0 and
                // 1 start at 0, calls 2 and 3 at 300. This relies on PairedComparison calling in
                // pairs, warm-up included; each figure therefore makes an even number of calls,
                // and the counter stays aligned for the next figure.
                var first = next++ / 2 * Requests;
                var latencies = new double[Requests];
                for (var i = 0; i < Requests; i++)
                {
                    // The modulo lets a list of any length above zero serve: /health has a single
                    // request, so its index is always 0.
                    var request = requests[(first + i) % requests.Length];
                    // The time runs from before the send until the last byte of the reply has been
                    // read and its status parsed.
                    var start = Stopwatch.GetTimestamp();
                    if (client.Send(request) != 200) throw new InvalidOperationException("A request failed.");

                    latencies[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                }

                Array.Sort(latencies);
                // With 300 sorted values this is index 150, the upper of the two middle ones.
                return latencies[Requests / 2];
            }

            // Words under three letters are dropped first, since w[..3] would throw on them; the
            // list can thus be shorter than 4,000, and prefixes may repeat.
            var prefixes = Enumerable.Range(100, 4000).Select(i => model.WordAt((int)((long)i * 7919 % limit))).Where(w => w.Length >= 3).Select(w => SuggestRequest(w[..3])).ToArray();
            foreach (var (figure, requests) in new[]
            {
                ("POST /neighbours amount 50, one connection, median", words),
                ("POST /suggest amount 10 (three letters), one connection, median", prefixes),
                ("GET /health, one connection, median", [health]),
            })
            {
                PairedComparison.Run("JSON serialised whole, sent with its length (off: the framework's JSON result, chunked)", figure, "µs", rounds, on =>
                {
                    JsonWhole.Writing = on ? JsonReplyWriting.Whole : JsonReplyWriting.Framework;
                    return Sample(requests);
                });
            }

            // The last sample may have left the other way set: with 21 rounds the final one has
            // index 20, which is even, so it ends on "off".
            JsonWhole.Writing = JsonReplyWriting.Whole;
        }
        finally
        {
            // The service stops before its data directory is deleted, so it is no longer working
            // there.
            await app.StopAsync();
            data.Delete(recursive: true);
        }
    }

    static byte[] NeighboursRequest(string word) => Post("/neighbours", $"id=&word={Uri.EscapeDataString(word)}&amount=50");

    static byte[] SuggestRequest(string prefix) => Post("/suggest", $"id=&prefix={Uri.EscapeDataString(prefix)}&amount=10");

    /// <summary>
    /// The body's length in characters serves as Content-Length, which holds only while the body is
    /// ASCII; the callers percent-encode the word or prefix to keep it so.
    /// </summary>
    static byte[] Post(string path, string body) => Encoding.ASCII.GetBytes(
        $"POST {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: {body.Length}\r\n\r\n{body}");

    /// <summary>HTTP/1.1 over one kept-alive socket: sends a request and reads its whole reply, by length or chunks.</summary>
    sealed class RawHttpClient : IDisposable
    {
        static readonly byte[] HeadEnd = "\r\n\r\n"u8.ToArray();
        /// <summary>
        /// Begins with the CR LF that closes the preceding chunk. If the body has no chunks, that
        /// CR LF is the end of the head, which is why Send searches from the head's end marker and
        /// not from after it.
        /// </summary>
        static readonly byte[] LastChunk = "\r\n0\r\n\r\n"u8.ToArray();
        readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        /// <summary>
        /// Holds one whole reply, head and body together, and is overwritten from the start by the
        /// next Send.
        /// </summary>
        readonly byte[] _buffer = new byte[1 << 20];

        public RawHttpClient(int port) => _socket.Connect(new IPEndPoint(IPAddress.Loopback, port));

        public int Send(byte[] request)
        {
            _socket.Send(request);
            var n = 0;
            int head;
            while ((head = _buffer.AsSpan(0, n).IndexOf(HeadEnd)) < 0) n += Receive(n);

            var headText = Encoding.ASCII.GetString(_buffer, 0, head);
            // "HTTP/1.1 " is nine characters long, so the three status digits start at index 9.
            var status = int.Parse(headText.AsSpan(9, 3), provider: System.Globalization.CultureInfo.InvariantCulture);
            var length = headText.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
            if (length is not null)
            {
                // The 4 is the blank line's CR LF CR LF, and 15 is the length of
                // "Content-Length:". A head of 120 bytes with a length of 500 ends at 624.
                var end = head + 4 + int.Parse(length.AsSpan(15).Trim(), provider: System.Globalization.CultureInfo.InvariantCulture);
                while (n < end) n += Receive(n);
            }
            else
            {
                // A JSON body never holds a bare CR LF, so the last chunk is the first "CR LF 0 CR LF CR LF" after the head.
                while (!_buffer.AsSpan(head, n - head).EndsWith(LastChunk)) n += Receive(n);
            }

            return status;
        }

        int Receive(int at)
        {
            // Appends after the bytes already held. Zero bytes means the peer has closed, and
            // throwing then keeps the callers' loops from spinning without progress.
            var got = _socket.Receive(_buffer, at, _buffer.Length - at, SocketFlags.None);
            return got > 0 ? got : throw new IOException("The service closed the connection.");
        }

        public void Dispose() => _socket.Dispose();
    }
}
