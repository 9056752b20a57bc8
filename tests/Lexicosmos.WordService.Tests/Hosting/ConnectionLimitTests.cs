using System.Net;
using Lexicosmos.WordService.Hosting;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Hosting;

public sealed class ConnectionLimitTests
{
    // Headers begun and never finished: the connection a slow-headers attack holds open.
    const string IdleHead = "POST /neighbours HTTP/1.1\r\nHost: x\r\n";

    static readonly IPAddress Other = IPAddress.Parse("127.0.0.2");

    [Fact]
    public async Task Idle_connections_above_the_per_address_cap_are_closed_at_once_and_health_still_answers()
    {
        await using var service = await TestService.StartAsync(
            "--Connections:MaxConcurrentConnections=40", "--Connections:MaxConnectionsPerAddress=10", "--Connections:RequestHeadersTimeout=00:00:30");
        var idle = await OpenIdleAsync(service, 60);
        try
        {
            // Well inside the headers time-out, so only the refused ones can have closed; generous, for a loaded machine.
            var closed = await Task.WhenAll(idle.Select(c => c.IsClosedWithinAsync(TimeSpan.FromSeconds(5))));

            Assert.Equal(50, closed.Count(c => c));
            using var health = await service.Client.GetAsync("/health");
            Assert.Equal(200, (int)health.StatusCode);
        }
        finally
        {
            idle.ForEach(c => c.Dispose());
        }
    }

    [Fact]
    public async Task Idle_connections_above_the_overall_limit_are_closed_at_once_and_the_rest_time_out()
    {
        await using var service = await TestService.StartAsync(
            "--Connections:MaxConcurrentConnections=20", "--Connections:MaxConnectionsPerAddress=0", "--Connections:RequestHeadersTimeout=00:00:03");
        var idle = await OpenIdleAsync(service, 60);
        try
        {
            // Refused ones close before the headers time-out could have closed any (the window leaves a
            // loaded machine time to close them, and ends before the time-out).
            var early = await Task.WhenAll(idle.Select(c => c.IsClosedWithinAsync(TimeSpan.FromSeconds(2))));
            Assert.InRange(early.Count(c => c), 40, 60);

            // The held ones are dropped by the headers time-out (checked about once a second).
            var late = await Task.WhenAll(idle.Select(c => c.IsClosedWithinAsync(TimeSpan.FromSeconds(30))));
            Assert.All(late, Assert.True);
            using var health = await service.Client.GetAsync("/health");
            Assert.Equal(200, (int)health.StatusCode);
        }
        finally
        {
            idle.ForEach(c => c.Dispose());
        }
    }

    [Fact]
    public async Task Connections_that_send_nothing_are_closed_at_the_head_time_out_from_the_moment_they_are_accepted()
    {
        await using var service = await TestService.StartAsync(
            "--Connections:MaxConcurrentConnections=4", "--Connections:MaxConnectionsPerAddress=0", "--Connections:RequestHeadersTimeout=00:00:04");
        var silent = new List<RawConnection>();
        for (var i = 0; i < 3; i++) silent.Add(await RawConnection.OpenAsync(service.BaseUrl, from: Other));

        try
        {
            // A client that takes a moment before it speaks is still served (a second against a time-out of
            // four, which leaves a loaded machine room).
            using var slow = await RawConnection.OpenAsync(service.BaseUrl, from: Other);
            await Task.Delay(TimeSpan.FromSeconds(1));
            await slow.SendAsync("GET /health HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n");
            Assert.StartsWith("HTTP/1.1 200", await slow.ReadAllAsync(TimeSpan.FromSeconds(10)));

            // The silent ones go at the time-out, well before the keep-alive time-out of a
            // minute, and the table is free again.
            var closed = await Task.WhenAll(silent.Select(c => c.IsClosedWithinAsync(TimeSpan.FromSeconds(20))));
            Assert.All(closed, Assert.True);
            using var health = await service.Client.GetAsync("/health");
            Assert.Equal(200, (int)health.StatusCode);
        }
        finally
        {
            silent.ForEach(c => c.Dispose());
        }
    }

    [Fact]
    public async Task The_health_port_answers_while_silent_connections_fill_the_table_and_serves_nothing_else()
    {
        var healthPort = FreePort();
        var model = TestModels.WriteTemp(TestModels.Small());
        await using var service = await ServiceProcess.StartAsync(
            $"--WordService:Languages:en:Model={model}", $"--Connections:HealthPort={healthPort}",
            "--Connections:MaxConcurrentConnections=4", "--Connections:MaxConnectionsPerAddress=0", "--Connections:RequestHeadersTimeout=00:00:30");
        Assert.NotEqual(healthPort, new Uri(service.BaseUrl).Port);
        using var probe = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{healthPort}") };
        var silent = new List<RawConnection>();
        try
        {
            for (var i = 0; i < 4; i++) silent.Add(await RawConnection.OpenAsync(service.BaseUrl, from: Other));

            await Task.Delay(200); // accepted and counted
            using var refused = await RawConnection.OpenAsync(service.BaseUrl, "GET /health HTTP/1.1\r\nHost: x\r\n\r\n");
            Assert.True(await refused.IsClosedWithinAsync(TimeSpan.FromSeconds(10)));

            for (var i = 0; i < 3; i++)
            {
                using var fresh = new HttpClient { BaseAddress = probe.BaseAddress };
                using var health = await fresh.GetAsync("/health");
                Assert.Equal(200, (int)health.StatusCode);
            }

            using var form = new FormUrlEncodedContent([new("word", "king"), new("amount", "2")]);
            using var other = await probe.PostAsync("/neighbours", form);
            Assert.Equal(404, (int)other.StatusCode);
        }
        finally
        {
            silent.ForEach(c => c.Dispose());
        }
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080;http://127.0.0.1:8081")]
    [InlineData("http://0.0.0.0:8080", "http://0.0.0.0:8080;http://0.0.0.0:8081")]
    [InlineData("http://+:8080;http://[::]:8080", "http://+:8080;http://[::]:8080;http://+:8081;http://[::]:8081")]
    [InlineData("http://localhost", "http://localhost;http://localhost:8081")]
    [InlineData("http://a:1; http://a:2", "http://a:1;http://a:2;http://a:8081")]
    [InlineData("http://unix:/tmp/service.sock;http://127.0.0.1:0", "http://unix:/tmp/service.sock;http://127.0.0.1:0;http://127.0.0.1:8081")]
    public void The_health_port_listens_on_each_host_the_service_listens_on(string urls, string expected) =>
        Assert.Equal(expected, WordServiceApp.WithHealthUrls(urls, 8081));

    static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    [Theory]
    [InlineData("word=ki", false)]
    [InlineData("word=ki", true)]
    public async Task Clients_that_leave_in_the_middle_of_a_body_are_dropped_with_one_debug_line_each(string bodyStart, bool reset)
    {
        await using var service = await TestService.StartAsync("--Logging:LogLevel:Lexicosmos=Debug");
        service.Logs.MinimumLevel = Microsoft.Extensions.Logging.LogLevel.Debug;
        service.Logs.Lines.Clear();
        var head = "POST /neighbours HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 40\r\n\r\n" + bodyStart;
        for (var i = 0; i < 50; i++)
        {
            var connection = await RawConnection.OpenAsync(service.BaseUrl, head);
            await Task.Delay(2);
            if (reset) connection.Reset();
            else connection.Dispose();
        }

        using var health = await service.Client.GetAsync("/health");
        Assert.Equal(200, (int)health.StatusCode);
        // The drops are logged as the server notices them, which a loaded machine may take a while to do.
        bool IsDropLine((string Category, string Message, Microsoft.Extensions.Logging.LogLevel Level) l) =>
            l.Level == Microsoft.Extensions.Logging.LogLevel.Debug && !l.Category.EndsWith("RequestLogMiddleware", StringComparison.Ordinal);
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); !service.Logs.Lines.Any(IsDropLine) && waited.Elapsed < TimeSpan.FromSeconds(30);)
            await Task.Delay(20);

        var lines = service.Logs.Lines.ToArray();
        Assert.DoesNotContain(lines, l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Warning);
        Assert.DoesNotContain(lines, l => l.Message.Contains(" 500 ") || l.Message.Contains("   at "));
        // The request log writes its own line per request at Debug too; these are the drop lines.
        Assert.InRange(lines.Count(IsDropLine), 1, 50);
    }

    [Fact]
    public async Task Clients_that_send_a_head_and_reset_cost_the_service_process_no_error_line()
    {
        // The service's own process, whose sockets complete on their I/O threads: the timing under
        // which the server, draining the body after the request was dropped, used to log an error.
        var model = TestModels.WriteTemp(TestModels.Small());
        await using var service = await ServiceProcess.StartAsync($"--WordService:Languages:en:Model={model}");
        const string head = "POST /neighbours HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 18\r\n\r\n";
        for (var i = 0; i < 300; i++)
        {
            var connection = await RawConnection.OpenAsync(service.BaseUrl, head);
            if (i % 2 == 1) await Task.Delay(1);

            connection.Reset();
        }

        using var health = await service.Client.GetAsync("/health");
        Assert.Equal(200, (int)health.StatusCode);
        await Task.Delay(500); // lines of the last connections
        Assert.DoesNotContain(service.Output, l => l.Contains("fail:", StringComparison.Ordinal) || l.Contains("warn:", StringComparison.Ordinal));
    }

    /// <summary>Connections from a second loopback address that begin their headers and send no more.</summary>
    static async Task<List<RawConnection>> OpenIdleAsync(TestService service, int count)
    {
        var idle = new List<RawConnection>();
        for (var i = 0; i < count; i++) idle.Add(await RawConnection.OpenAsync(service.BaseUrl, IdleHead, from: Other));

        return idle;
    }

    [Theory]
    [InlineData(100_000L, 4096)]
    [InlineData(2048L, 1024)]
    [InlineData(20L, 16)]
    [InlineData(null, 4096)]
    public void The_default_limit_stays_well_under_the_descriptor_limit(long? descriptors, int expected) =>
        Assert.Equal(expected, DescriptorLimit.SafeConnections(descriptors));

    [Fact]
    public void The_descriptor_limit_is_read_from_the_system()
    {
        var file = Path.Combine(TempDir.Create(), "limits");
        File.WriteAllText(file, "Limit                     Soft Limit           Hard Limit           Units\nMax open files            2048                 524288               files\n");

        Assert.Equal(2048, DescriptorLimit.Read(file));
        Assert.Null(DescriptorLimit.Read(Path.Combine(TempDir.Create(), "missing")));
    }
}
