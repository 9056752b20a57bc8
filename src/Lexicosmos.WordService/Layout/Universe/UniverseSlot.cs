using System.Diagnostics;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Options;

namespace Lexicosmos.WordService.Layout.Universe;

/// <summary>Where a language's universe map stands.</summary>
enum UniverseStatus
{
    /// <summary>Maps are turned off.</summary>
    Off,

    /// <summary>Being read from beside the model, or made because none fit.</summary>
    Computing,

    Ready,

    /// <summary>Could not be made (the log says why); the language serves without it.</summary>
    Failed,
}

/// <summary>
/// A language's universe map: the one stored in the model file, else read from beside the model when
/// one made from this model is kept there, otherwise made in the background and kept there for the next start. Until it is ready
/// the universe endpoint answers 503; the rest of the language serves meanwhile.
/// </summary>
sealed partial class UniverseSlot
{
    volatile UniverseStatus _status;
    volatile UniverseMap? _map;
    object? _reply;

    UniverseSlot(UniverseStatus status) => _status = status;

    /// <summary>The slot of a language whose map is turned off.</summary>
    public static UniverseSlot Disabled { get; } = new(UniverseStatus.Off);

    /// <summary>A slot that will be filled by <see cref="Begin"/>.</summary>
    public static UniverseSlot Pending() => new(UniverseStatus.Computing);

    /// <summary>The slot of a language whose model file holds its map: ready at once, nothing to make.</summary>
    public static UniverseSlot Stored(UniverseMap map) => new(UniverseStatus.Ready) { _map = map };

    /// <summary>
    /// The map the model file holds, when it is the one the settings ask for (its word count is the cap's);
    /// null when the file holds none or one of another size, which is then made as for a file without one.
    /// </summary>
    public static UniverseMap? StoredFor(WordModel model, UniverseOptions options) =>
        model.StoredUniverse is { } stored && stored.Count == UniverseMap.CountFor(model, options.MaxWords) ? stored : null;

    public UniverseStatus Status => _status;

    /// <summary>The map once <see cref="Status"/> is ready.</summary>
    public UniverseMap? Map => _map;

    /// <summary>Completes when the map is ready or has failed.</summary>
    public Task Settled { get; private set; } = Task.CompletedTask;

    /// <summary>Something made from the map once and kept with it (the endpoint's reply body).</summary>
    public T Cached<T>(Func<UniverseMap, T> make)
        where T : class
    {
        var map = _map ?? throw new InvalidOperationException("The universe map is not ready.");
        if (Volatile.Read(ref _reply) is T kept) return kept;

        var made = make(map);
        return Interlocked.CompareExchange(ref _reply, made, null) as T ?? made;
    }

    /// <summary>Reads or makes the map on threads of its own, off the thread pool that serves requests.</summary>
    public void Begin(string code, string modelPath, WordModel model, UniverseOptions options, ILogger logger, CancellationToken ct)
    {
        var settled = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Settled = settled.Task;
        var thread = new Thread(() =>
        {
            try
            {
                _map = Load(code, modelPath, model, options, logger, ct);
                _status = UniverseStatus.Ready;
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                _status = UniverseStatus.Failed;
            }
            catch (Exception e)
            {
                _status = UniverseStatus.Failed;
                LogFailed(logger, code, e.Message);
            }
            finally
            {
                settled.TrySetResult();
            }
        })
        {
            IsBackground = true,
            Name = $"universe map {code}",
        };
        thread.Start();
    }

    static UniverseMap Load(string code, string modelPath, WordModel model, UniverseOptions options, ILogger logger, CancellationToken ct)
    {
        var watch = Stopwatch.StartNew();
        var count = UniverseMap.CountFor(model, options.MaxWords);
        var identity = UniverseMap.IdentityOf(model, count);
        var path = UniverseFile.PathFor(modelPath);
        string? problem;
        try
        {
            if (UniverseFile.TryRead(path, identity, out problem) is { } kept)
            {
                LogOpened(logger, code, kept.Count, path, watch.Elapsed.TotalMilliseconds);
                return kept;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }

        LogMaking(logger, code, count, problem ?? "none kept");
        watch.Restart();
        var threads = options.Threads > 0 ? options.Threads : Environment.ProcessorCount;
        using var workers = new DedicatedThreads(threads, $"universe map {code}");
        var map = UniverseMap.Compute(model, count, threads, ct: ct, scheduler: workers);
        LogMade(logger, code, map.Count, watch.Elapsed.TotalSeconds);
        try
        {
            UniverseFile.Write(path, map);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogNotKept(logger, code, path, e.Message);
        }

        return map;
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Language {Code}: universe map of {Count} words opened from {Path} in {Milliseconds:F0} ms")]
    private static partial void LogOpened(ILogger logger, string code, int count, string path, double milliseconds);

    [LoggerMessage(Level = LogLevel.Information, Message = "Language {Code}: making the universe map of {Count} words in the background ({Reason})")]
    private static partial void LogMaking(ILogger logger, string code, int count, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "Language {Code}: universe map of {Count} words made in {Seconds:F1} s")]
    private static partial void LogMade(ILogger logger, string code, int count, double seconds);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Language {Code}: the universe map could not be kept at {Path} ({Reason}); it will be made again at the next start")]
    private static partial void LogNotKept(ILogger logger, string code, string path, string reason);

    [LoggerMessage(Level = LogLevel.Error, Message = "Language {Code}: the universe map could not be made: {Reason}")]
    private static partial void LogFailed(ILogger logger, string code, string reason);
}
