using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Lexicosmos.Engine;
using Lexicosmos.WordService.Import;
using Lexicosmos.WordService.Options;

namespace Lexicosmos.App.UserModels;

/// <summary>A user's vector file, ready to serve: its imported model in the cache and the language it is explored as.</summary>
public sealed record PreparedModel(string Source, string ModelPath, string Language, bool FromCache);

/// <summary>
/// Your own vectors: a GloVe, word2vec (text or binary) or fastText file, gzipped or not, is imported once,
/// with its universe map, into the user's cache folder (XDG), under a name made from the file's path, size and modification
/// time, so the next start with the same file serves the cached model at once and a changed file is
/// imported again. The language code comes from the file name (cc.fr.300.vec → fr) unless given, else "xx".
/// </summary>
public static class UserModel
{
    /// <summary>Language code of a model whose file name names none.</summary>
    public const string UnknownLanguage = "xx";

    /// <summary>$XDG_CACHE_HOME/lexicosmos/models, or ~/.cache/lexicosmos/models (elsewhere the system's cache folder, see AppFolders).</summary>
    public static string CacheFolder(string? xdgCacheHome = null, string? home = null)
    {
        if (xdgCacheHome is null && home is null) return Path.Combine(AppFolders.Current.Cache, "models");
        xdgCacheHome ??= Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        // The XDG rule: a relative path in the variable is ignored.
        string root = !string.IsNullOrWhiteSpace(xdgCacheHome) && Path.IsPathRooted(xdgCacheHome)
            ? xdgCacheHome
            : Path.Combine(home ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(root, "lexicosmos", "models");
    }

    /// <summary>
    /// The cached model's path for the file as it is now: its name's stem (letters, digits, - and _ only)
    /// and a hash of its full path, size and modification time.
    /// </summary>
    public static string CachePath(string source, string cacheFolder)
    {
        var file = new FileInfo(source);
        string key = string.Join("\n", file.FullName,
            file.Length.ToString(CultureInfo.InvariantCulture),
            file.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture));
        string hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)))[..16];
        var stem = new StringBuilder();
        foreach (char c in file.Name)
        {
            if (stem.Length >= 40) break;
            stem.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        }
        return Path.Combine(cacheFolder, $"{stem}-{hash}.lexmodel");
    }

    /// <summary>The first part of the file name that is a two-letter language code (wiki.de.vec, cc.fr.300.vec.gz), else "xx".</summary>
    public static string LanguageFromFileName(string source)
    {
        foreach (var part in Path.GetFileName(source).ToLowerInvariant().Split(['.', '-', '_'], StringSplitOptions.RemoveEmptyEntries))
            if (part.Length == 2 && part.All(char.IsAsciiLetterLower) && IsLanguageCode(part)) return part;
        return UnknownLanguage;
    }

    static bool IsLanguageCode(string code)
    {
        try
        {
            var culture = CultureInfo.GetCultureInfo(code);
            // An unknown code still makes a culture, named by the code itself.
            return culture.TwoLetterISOLanguageName == code && culture.EnglishName != code
                && !culture.EnglishName.StartsWith("Unknown", StringComparison.Ordinal);
        }
        catch (CultureNotFoundException)
        {
            return false;
        }
    }

    /// <summary>A name for the language list: the language's English name, or the file's name for "xx".</summary>
    public static string DisplayName(string code, string source)
    {
        if (code != UnknownLanguage && IsLanguageCode(code)) return CultureInfo.GetCultureInfo(code).EnglishName;
        return Path.GetFileName(source);
    }

    /// <summary>
    /// The cached model for the file, imported first when there is none for it as it is now.
    /// </summary>
    /// <param name="progress">Share of the file read so far, 0 to 1, while importing.</param>
    /// <param name="universeProgress">Share of the universe map made so far, 0 to 1, once the file is read.</param>
    /// <exception cref="UserModelException">The file cannot be read or imported; the message says why.</exception>
    public static PreparedModel Prepare(string source, string? language, string cacheFolder, ILog log, IProgress<double>? progress = null,
        IProgress<double>? universeProgress = null)
    {
        string code = string.IsNullOrWhiteSpace(language) ? LanguageFromFileName(source) : language.Trim().ToLowerInvariant();
        try
        {
            if (!File.Exists(source)) throw new FileNotFoundException("there is no such file.");
            string cached = CachePath(source, cacheFolder);
            if (File.Exists(cached))
            {
                log.Write($"Using the model imported earlier from {source}: {cached}");
                return new PreparedModel(source, cached, code, FromCache: true);
            }
            long size = Math.Max(1, new FileInfo(source).Length);
            log.Write($"Importing {source} into {cached}");
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var report = ModelFileImport.Run(source, VectorFormatGuess.Guess(source), cached,
                progress is null ? null : new Progress(size, progress),
                universeProgress: universeProgress is null ? null : new Progress(UniversePerMille, universeProgress));
            log.Write($"Imported {report.Kept:N0} words × {report.Dimensions} dimensions from {source} in {clock.Elapsed.TotalSeconds:F1} s");
            return new PreparedModel(source, cached, code, FromCache: false);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or UnauthorizedAccessException
            or ArgumentException or NotSupportedException or OverflowException)
        {
            throw new UserModelException($"The model {source} cannot be used: {e.Message.TrimEnd('.', ' ')}.", e);
        }
    }

    /// <summary>
    /// Makes the settings serve the prepared model as their default language, with the bundled model (or
    /// whatever they served) beside it; the returned action puts the settings back as they were.
    /// </summary>
    public static Action Serve(WordServiceOptions options, PreparedModel model)
    {
        var languages = options.Languages;
        string defaultLanguage = options.DefaultLanguage;
        options.Languages = new Dictionary<string, LanguageModelOptions>(languages, StringComparer.OrdinalIgnoreCase)
        {
            [model.Language] = new LanguageModelOptions { Model = model.ModelPath, Name = DisplayName(model.Language, model.Source) },
        };
        options.DefaultLanguage = model.Language;
        return () =>
        {
            options.Languages = languages;
            options.DefaultLanguage = defaultLanguage;
        };
    }

    // The importer reports the universe map's progress in per mille.
    const long UniversePerMille = 1000;

    // IProgress<T> of the importer reports bytes (per mille for the map); the loading view shows a share.
    sealed class Progress(long size, IProgress<double> share) : IProgress<long>
    {
        public void Report(long value) => share.Report(Math.Clamp((double)value / size, 0, 1));
    }
}

/// <summary>A user's vector file that cannot be read or imported.</summary>
public sealed class UserModelException(string message, Exception inner) : Exception(message, inner);
