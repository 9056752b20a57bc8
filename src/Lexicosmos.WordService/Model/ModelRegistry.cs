using System.Collections.Concurrent;
using System.Diagnostics;
using Lexicosmos.WordService.Layout.Universe;
using Lexicosmos.WordService.Lexicon;
using Lexicosmos.WordService.Options;
using Microsoft.Extensions.Options;

namespace Lexicosmos.WordService.Model;

/// <summary>
/// A language the service can serve, with its loaded model and the word-finding indexes built
/// from its vocabulary. The indexes are built in the background once the model is in, so they
/// do not hold up start-up; a request that needs them before they are done waits for them.
/// Null if they could not be built (logged), in which case the language serves without them.
/// </summary>
public sealed record LanguageModel(string Code, string Name, WordModel Model, Task<WordLexicon?> Lexicon)
{
    /// <summary>The language's universe map, read or made in the background once the model is in.</summary>
    internal UniverseSlot Universe { get; init; } = UniverseSlot.Disabled;
}

/// <summary>
/// The configured languages and their models. Models load once at start-up, the default
/// language first; <see cref="Ready"/> completes when the default is usable, which is when the
/// service reports itself healthy. A language whose model fails to load is logged and served
/// by the default language instead; when the default's fails, the service says so (<see cref="Failure"/>)
/// until it is restarted. A memory-mapped model is compared with its checksum in the background while it
/// serves, and is dropped (the default: the service fails) when it does not match.
/// </summary>
public sealed partial class ModelRegistry
{
    static readonly Dictionary<string, string> CommonNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["english"] = "en",
        ["french"] = "fr",
        ["français"] = "fr",
        ["german"] = "de",
        ["deutsch"] = "de",
        ["spanish"] = "es",
        ["español"] = "es",
        ["italian"] = "it",
        ["italiano"] = "it",
        ["portuguese"] = "pt",
        ["português"] = "pt",
        ["dutch"] = "nl",
        ["russian"] = "ru",
        ["chinese"] = "zh",
        ["japanese"] = "ja",
    };

    readonly WordServiceOptions _options;
    readonly ILogger<ModelRegistry> _logger;
    readonly ConcurrentDictionary<string, LanguageModel> _loaded = new(StringComparer.OrdinalIgnoreCase);
    readonly TaskCompletionSource _readyTask = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly object _state = new();
    volatile LanguageModel? _default;
    volatile bool _ready;
    volatile string? _failure;

    public ModelRegistry(IOptions<WordServiceOptions> options, ILogger<ModelRegistry> logger)
    {
        _options = options.Value;
        _logger = logger;
        if (!_options.Languages.ContainsKey(_options.DefaultLanguage))
            throw new InvalidOperationException($"WordService:DefaultLanguage '{_options.DefaultLanguage}' has no entry under WordService:Languages.");
    }

    /// <summary>Completes when the default language is loaded; faults if it cannot be.</summary>
    public Task Ready => _readyTask.Task;

    /// <summary>The default language is loaded and warmed up: requests are served from now on.</summary>
    public bool IsReady => _ready;

    /// <summary>
    /// Why the default language's model could not be loaded, or was found damaged after it loaded (the
    /// file named by its name alone, so a reply does not show the server's folders); null while it
    /// loads or serves. This does not change without a restart.
    /// </summary>
    public string? Failure => _failure;

    /// <summary>The default language; only valid once <see cref="Ready"/> has completed.</summary>
    public LanguageModel Default => _default ?? throw new InvalidOperationException("The word model is still loading.");

    /// <summary>The languages loaded so far, by code.</summary>
    public IReadOnlyList<LanguageModel> Loaded => [.. _loaded.Values.OrderBy(l => l.Code, StringComparer.Ordinal)];

    /// <summary>
    /// Loads every configured model; called once by the hosting layer. Whatever happens, <see cref="Ready"/>
    /// completes: with the default model, or with the reason it could not be loaded (a damaged file can
    /// fail in many ways, not only as bad data), so nothing waiting on it can hang.
    /// </summary>
    /// <param name="beforeReady">Runs on the default language once it is loaded, before the service reports itself ready (the warm-up).</param>
    public void LoadAll(CancellationToken ct, Action<LanguageModel>? beforeReady = null)
    {
        try
        {
            LoadEach(ct, beforeReady);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // Stopped while loading: no failure of the model's; Ready ends below.
        }
        catch (Exception e)
        {
            // Not rethrown: a failed background service would stop the host, and Ready already says why.
            Fail(null, e.Message, $"The word models could not be loaded: {e.Message}", e);
        }
        finally
        {
            _readyTask.TrySetException(new InvalidOperationException("The default language model was not loaded."));
        }
    }

    void LoadEach(CancellationToken ct, Action<LanguageModel>? beforeReady)
    {
        var order = _options.Languages.Keys
            .OrderBy(code => string.Equals(code, _options.DefaultLanguage, StringComparison.OrdinalIgnoreCase) ? 0 : 1)
            .ToList();
        var universe = _options.Universe;
        universe.Validate();
        foreach (var code in order)
        {
            ct.ThrowIfCancellationRequested();
            var entry = _options.Languages[code];
            var path = ResolvePath(entry.Model);
            var isDefault = string.Equals(code, _options.DefaultLanguage, StringComparison.OrdinalIgnoreCase);
            try
            {
                var watch = Stopwatch.StartNew();
                var layout = WordModelFile.PeekLayout(path);
                if (!layout.IsChecked) LogUnchecked(code, path, layout.Version);

                var model = Open(code, path, layout);
                LogLoaded(code, model.Count, model.Dimensions, model.Postprocessing.ToString(), watch.Elapsed.TotalMilliseconds);

                var stored = universe.Enabled ? UniverseSlot.StoredFor(model, universe) : null;
                var slot = !universe.Enabled ? UniverseSlot.Disabled : stored is null ? UniverseSlot.Pending() : UniverseSlot.Stored(stored);
                if (stored is not null) LogUniverseStored(code, stored.Count);

                var language = new LanguageModel(code, entry.Name ?? code, model, Task.Run(() => BuildLexicon(code, model), CancellationToken.None)) { Universe = slot };
                _loaded[code] = language;
                if (isDefault) _default = language;

                if (!model.Rows.IsInMemory && layout.IsChecked)
                    _ = Task.Run(() => VerifyInBackground(language, path, isDefault, ct), CancellationToken.None);

                if (isDefault)
                {
                    beforeReady?.Invoke(language);
                    lock (_state)
                    {
                        if (_failure is null)
                        {
                            _ready = true;
                            _readyTask.TrySetResult();
                        }
                    }
                }

                // After the warm-up, so a map being made does not slow the start.
                if (universe.Enabled && stored is null) slot.Begin(code, path, model, universe, _logger, ct);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                LogLoadFailed(code, path, e.Message);
                if (isDefault)
                {
                    Fail(path, e.Message, DefaultFailed(path, e), e);
                    return;
                }
            }
        }
    }

    /// <summary>
    /// Reads a memory-mapped model's file through and compares it with its checksum, while the model
    /// already serves (reading gigabytes at start would hold the service up for as long). A file that
    /// does not match stops being served: another language falls back to the default, the default fails the service.
    /// </summary>
    void VerifyInBackground(LanguageModel language, string path, bool isDefault, CancellationToken ct)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            WordModelFile.Verify(path, ct);
            LogVerified(language.Code, path, watch.Elapsed.TotalSeconds);
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            LogDamaged(language.Code, e.Message);
            _loaded.TryRemove(new KeyValuePair<string, LanguageModel>(language.Code, language));
            if (isDefault) Fail(path, e.Message, DefaultFailed(path, e), e);
        }
    }

    static string DefaultFailed(string path, Exception e) =>
        e.Message.Contains(path, StringComparison.Ordinal)
            ? $"The default language model could not be loaded: {e.Message}"
            : $"The default language model '{path}' could not be loaded: {e.Message}";

    /// <summary>The default language cannot be served: from now on the service says why instead of serving.</summary>
    void Fail(string? path, string reason, string message, Exception cause)
    {
        lock (_state)
        {
            _failure ??= path is null ? reason : reason.Replace(path, Path.GetFileName(path), StringComparison.Ordinal);
            _ready = false;
            _readyTask.TrySetException(new InvalidOperationException(message, cause));
        }
    }

    WordLexicon? BuildLexicon(string code, WordModel model)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            var lexicon = new WordLexicon(model.Words, model.RepresentableCount);
            LogIndexed(code, lexicon.KeyCount, lexicon.SpellingEntryCount, watch.Elapsed.TotalMilliseconds);
            return lexicon;
        }
        catch (Exception e)
        {
            LogIndexFailed(code, e.Message);
            return null;
        }
    }

    /// <summary>
    /// Models up to <see cref="ApproximateIndexOptions.FromWords"/> words are read into memory and
    /// searched exactly; bigger ones are memory-mapped and searched through their HNSW index, which
    /// is opened from beside the model or, when missing or built for other settings, built now and
    /// kept there for the next start.
    /// </summary>
    WordModel Open(string code, string path, WordModelFile.Layout layout)
    {
        var approximate = _options.Approximate;
        approximate.Validate();
        if (layout.Count <= approximate.FromWords) return WordModelFile.Read(path);

        var model = WordModelFile.Map(path);
        var indexPath = HnswIndex.PathFor(path);
        var watch = Stopwatch.StartNew();
        var index = HnswIndex.TryOpen(path, model.RepresentableCount, model.Dimensions, approximate);
        if (index is not null)
        {
            LogIndexOpened(code, indexPath, watch.Elapsed.TotalMilliseconds);
        }
        else
        {
            index = HnswIndex.Build(model, model.RepresentableCount, approximate);
            LogIndexBuilt(code, model.RepresentableCount, watch.Elapsed.TotalSeconds);

            // A failure of the USearch library itself is an IOException too (UsearchException).
            try
            {
                index.Save(indexPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LogIndexNotSaved(code, indexPath, e.Message);
            }
        }

        return model.WithSearch(new WordSearchOptions { ApproximateIndex = index });
    }

    /// <summary>
    /// Maps what a client sent ("en", "English", "en-GB") to a loaded language; anything else
    /// gets the default, with <paramref name="isFallback"/> set so the reply can say so.
    /// </summary>
    public LanguageModel Resolve(string? requested, out bool isFallback)
    {
        var code = Normalise(requested);
        if (code is not null)
        {
            if (_loaded.TryGetValue(code, out var language))
            {
                isFallback = false;
                return language;
            }
        }

        isFallback = true;
        return Default;
    }

    /// <summary>The language a verified id names, or the default when that language is not (or no longer) served here.</summary>
    public LanguageModel ForCode(string? code)
    {
        if (code is not null)
        {
            if (_loaded.TryGetValue(code, out var language)) return language;
        }

        return Default;
    }

    string? Normalise(string? requested)
    {
        var text = requested?.Trim();
        if (string.IsNullOrEmpty(text)) return null;

        if (_options.Languages.ContainsKey(text)) return text;

        foreach (var (code, entry) in _options.Languages)
        {
            if (entry.Aliases.Contains(text, StringComparer.OrdinalIgnoreCase) ||
                string.Equals(entry.Name, text, StringComparison.OrdinalIgnoreCase))
            {
                return code;
            }
        }

        if (CommonNames.TryGetValue(text, out var common)) return common;

        // "en-GB", "en_US" → "en".
        var cut = text.IndexOfAny(['-', '_']);
        return cut > 0 ? text[..cut] : null;
    }

    internal static string ResolvePath(string path) =>
        Path.IsPathRooted(path) ? path : Path.Combine(AppContext.BaseDirectory, path);

    [LoggerMessage(Level = LogLevel.Information, Message = "Loaded language {Code}: {Count} words × {Dimensions} dimensions, post-processing {Postprocessing}, in {Milliseconds:F0} ms")]
    private partial void LogLoaded(string code, int count, int dimensions, string postprocessing, double milliseconds);

    [LoggerMessage(Level = LogLevel.Information, Message = "Language {Code}: universe map of {Count} words stored in the model file")]
    private partial void LogUniverseStored(string code, int count);

    [LoggerMessage(Level = LogLevel.Information, Message = "Indexed language {Code} for suggestions and spelling: {Words} words, {Deletions} deletions in {Milliseconds:F0} ms")]
    private partial void LogIndexed(string code, int words, int deletions, double milliseconds);

    [LoggerMessage(Level = LogLevel.Error, Message = "Could not index language {Code} for suggestions and spelling: {Reason}")]
    private partial void LogIndexFailed(string code, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "Language {Code}: approximate index opened from {Path} in {Milliseconds:F0} ms")]
    private partial void LogIndexOpened(string code, string path, double milliseconds);

    [LoggerMessage(Level = LogLevel.Information, Message = "Language {Code}: approximate index of {Count} words built in {Seconds:F1} s")]
    private partial void LogIndexBuilt(string code, int count, double seconds);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Language {Code}: the approximate index could not be kept at {Path} ({Reason}); it will be built again at the next start")]
    private partial void LogIndexNotSaved(string code, string path, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Language {Code}: the model file {Path} is of format version {Version}, which has no checksum; it is served unchecked (import it again to have it checked)")]
    private partial void LogUnchecked(string code, string path, int version);

    [LoggerMessage(Level = LogLevel.Information, Message = "Language {Code}: the model file {Path} matches its checksum (checked in the background in {Seconds:F1} s)")]
    private partial void LogVerified(string code, string path, double seconds);

    [LoggerMessage(Level = LogLevel.Error, Message = "Language {Code} is no longer served: {Reason}")]
    private partial void LogDamaged(string code, string reason);

    [LoggerMessage(Level = LogLevel.Error, Message = "Could not load the model of language {Code} from {Path}: {Reason}")]
    private partial void LogLoadFailed(string code, string path, string reason);
}
