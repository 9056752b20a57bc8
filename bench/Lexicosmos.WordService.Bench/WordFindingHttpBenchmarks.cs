/*
 * Measures look-ups through a real HTTP round trip. Setup starts the service and points one
 * HttpClient at the address it reports; the benchmarks share that client, so connections can be
 * reused between calls and connecting is not paid for each time.
 */
using BenchmarkDotNet.Attributes;
using Lexicosmos.WordService.Hosting;
using Lexicosmos.WordService.Options;

namespace Lexicosmos.WordService.Bench;

/// <summary>
/// The same look-ups as one client sees them: a form POST to the embedded service on loopback,
/// with the form gate, routing and JSON — one request at a time.
/// </summary>
[MemoryDiagnoser]
public class WordFindingHttpBenchmarks
{
    EmbeddedWordServiceHandle _service = null!;
    HttpClient _client = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Blocks until the service has started, because BaseUrl is needed on the next line.
        _service = EmbeddedWordService.StartAsync(new WordServiceOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "lexicosmos-bench") }).GetAwaiter().GetResult();
        _client = new HttpClient { BaseAddress = new Uri(_service.BaseUrl) };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The client goes first, so its connections are closed before the service shuts down.
        _client.Dispose();
        _service.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>
    /// As the baseline, this is what the other two are expressed as a ratio of.
    /// </summary>
    [Benchmark(Baseline = true, Description = "POST /suggest prefix=kin amount=10")]
    public Task<string> Suggest() => Post("/suggest", ("id", ""), ("prefix", "kin"), ("amount", "10"));

    [Benchmark(Description = "POST /neighbours word=qeen (DOES NOT EXIST + did_you_mean)")]
    public Task<string> Misspelt() => Post("/neighbours", ("id", ""), ("word", "qeen"), ("amount", "40"));

    [Benchmark(Description = "POST /neighbours word=queen amount=40 (for scale)")]
    public Task<string> Found() => Post("/neighbours", ("id", ""), ("word", "queen"), ("amount", "40"));

    /// <summary>
    /// Form-encodes the fields and returns the body as text, so the time includes receiving and
    /// decoding the whole reply, though not parsing its JSON.
    /// </summary>
    async Task<string> Post(string path, params (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        using var response = await _client.PostAsync(path, content);
        return await response.Content.ReadAsStringAsync();
    }
}
