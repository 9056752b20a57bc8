/*
 * Checks how a user's own word-vector file becomes a served model: its language read from the
 * name, its import into a cache, the refusal of broken files, and start-up with the result. Most
 * tests call UserModel directly on files written by VecFile. The start-up tests run
 * MainStartUp.BuildAsync with a small English model from Bundled to fall back on. Each test works
 * in its own temporary directory, which Dispose deletes, so a service started by a test must be
 * stopped before that.
 */
using System.Globalization;
using System.Text;
using Lexicosmos.App.Search;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.App.UserModels;
using Lexicosmos.Engine;
using Lexicosmos.WordService.Import;
using Lexicosmos.WordService.Options;

namespace Lexicosmos.App.Tests.UserModels;

public sealed class UserModelTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("lexicosmos-user-model-").FullName;
    /// <summary>
    /// Only a path: the tests do not create this folder, which is why the checks for leftovers ask
    /// Directory.Exists before listing it.
    /// </summary>
    string Cache => Path.Combine(_dir, "cache");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A small fastText-style file: a "count dims" header, then words with vectors that differ.</summary>
    string VecFile(string name, int words = 200, int seed = 1)
    {
        // The same seed and word count give the same vectors, while another seed gives a file of
        // the same form with other numbers.
        var random = new Random(seed);
        var text = new StringBuilder($"{words} 8\n");
        for (int i = 0; i < words; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"word{i}");
            // The invariant culture keeps the decimal point a point; a machine whose culture
            // writes a comma would otherwise produce numbers in another format.
            for (int d = 0; d < 8; d++) text.Append(' ').Append((random.NextDouble() * 2 - 1).ToString("0.0000", CultureInfo.InvariantCulture));
            text.Append('\n');
        }
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, text.ToString());
        return path;
    }

    /// <summary>
    /// Dots and underscores both set a code apart. The "cc" in front is two letters as well, yet it
    /// is not taken for a language.
    /// </summary>
    [Theory]
    [InlineData("cc.fr.300.vec.gz", "fr")]
    [InlineData("wiki.de.vec", "de")]
    [InlineData("skipgram_pt_300.txt", "pt")]
    [InlineData("glove.6B.50d.txt", UserModel.UnknownLanguage)]
    [InlineData("GoogleNews-vectors-negative300.bin", UserModel.UnknownLanguage)]
    // Two letters that are no language's code.
    [InlineData("cc.qq.vec", UserModel.UnknownLanguage)]
    public void The_language_comes_from_the_file_name_or_is_xx(string name, string expected) =>
        Assert.Equal(expected, UserModel.LanguageFromFileName("/models/" + name));

    [Fact]
    public void The_cache_key_follows_the_files_path_size_and_modification_time()
    {
        string file = VecFile("small.vec");
        string first = UserModel.CachePath(file, Cache);
        Assert.Equal(first, UserModel.CachePath(file, Cache));
        // The readable part of the key comes from the file name, with its dot turned into an
        // underscore. What follows the dash tells apart the states of the file.
        Assert.StartsWith(Path.Combine(Cache, "small_vec-"), first);

        // Changes the time alone, and by whole seconds, so that the difference also shows on a
        // file system that stores times coarsely.
        File.SetLastWriteTimeUtc(file, File.GetLastWriteTimeUtc(file).AddSeconds(-5));
        string touched = UserModel.CachePath(file, Cache);
        Assert.NotEqual(first, touched);

        var time = File.GetLastWriteTimeUtc(file);
        File.AppendAllText(file, "word200 0 0 0 0 0 0 0 1\n");
        // Appending has moved the modification time, so it is put back: now only the size differs,
        // and that alone must change the key.
        File.SetLastWriteTimeUtc(file, time);
        Assert.NotEqual(touched, UserModel.CachePath(file, Cache));
    }

    [Fact]
    public void A_file_is_imported_once_and_the_next_start_uses_the_cached_model_until_the_file_changes()
    {
        string file = VecFile("small.fr.vec");
        var log = new MemoryLog();
        var shares = new List<double>();
        var mapShares = new List<double>();

        var first = UserModel.Prepare(file, null, Cache, log, new SyncProgress(shares.Add), new SyncProgress(mapShares.Add));
        Assert.False(first.FromCache);
        Assert.Equal("fr", first.Language);
        Assert.True(File.Exists(first.ModelPath));
        Assert.Single(Directory.GetFiles(Cache)); // no temporary file left beside it, nor a map beside it
        var layout = Lexicosmos.WordService.Model.WordModelFile.PeekLayout(first.ModelPath);
        Assert.Equal(200, layout.Count);
        Assert.Equal(140, layout.UniverseCount); // every searchable word has its place, stored in the cached model
        Assert.NotEmpty(mapShares);
        Assert.Equal(1.0, mapShares[^1]);
        // Order gives a sorted sequence and leaves the list as it is, so equality means that the
        // shares never went down.
        Assert.Equal(mapShares.Order(), mapShares);

        // A language given by the caller wins over the "fr" in the name. It is not part of the
        // cache key, so asking for "pt" still finds the same model.
        var again = UserModel.Prepare(file, "pt", Cache, log);
        Assert.True(again.FromCache);
        Assert.Equal(first.ModelPath, again.ModelPath);
        Assert.Equal("pt", again.Language);

        // The same name written again: a new model, imported afresh.
        VecFile("small.fr.vec", words: 150, seed: 2);
        // With 150 words in place of 200 the size differs, so the key changes even if both writes
        // carry the same time.
        var changed = UserModel.Prepare(file, null, Cache, log);
        Assert.False(changed.FromCache);
        Assert.Equal(150, Lexicosmos.WordService.Model.WordModelFile.PeekCount(changed.ModelPath));
    }

    /// <summary>
    /// The name chooses both how the test prepares the file and the reason its error must contain.
    /// "missing.vec" has no case in the switch below, so that file is never written.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "missing.vec", "there is no such file" },
        { "garbage.vec", "line 1" },
        { "cut.vec.gz", "cut short" },
        { "empty.txt", "no usable entries" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_that_cannot_be_read_is_an_error_naming_it_and_leaves_no_model_behind(string name, string reason)
    {
        string path = Path.Combine(_dir, name);
        switch (name)
        {
            case "garbage.vec": File.WriteAllText(path, "not a vector file\n"); break;
            case "cut.vec.gz":
                // The stream has to be closed before the file is read back, because gzip writes
                // its last data, checksum and length on closing.
                using (var gz = new System.IO.Compression.GZipStream(File.Create(path + ".whole"), System.IO.Compression.CompressionLevel.Optimal))
                    gz.Write(File.ReadAllBytes(VecFile("whole.vec", words: 2000)));
                var bytes = File.ReadAllBytes(path + ".whole");
                // The first half keeps the gzip header, so the file starts out as valid gzip and
                // fails only where its data stops.
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "empty.txt": File.WriteAllText(path, ""); break;
        }

        var e = Assert.Throws<UserModelException>(() => UserModel.Prepare(path, null, Cache, new MemoryLog()));
        Assert.StartsWith($"The model {path} cannot be used: ", e.Message);
        Assert.True(e.Message.Contains(reason, StringComparison.OrdinalIgnoreCase), e.Message);
        // Checked after the error, since an import that wrote part of a model before failing would
        // leave a file that a later start could take for a whole one.
        Assert.False(Directory.Exists(Cache) && Directory.EnumerateFiles(Cache).Any(), "A model file was left in the cache.");
    }

    [Fact]
    public void A_gzip_file_cut_anywhere_is_refused_and_nothing_is_cached()
    {
        // Without the runtime's strict-decompression switch, which this process does not set: the
        // reader itself must tell a file that ends in the middle, or in its last eight bytes (the
        // checksum and length that end a gzip file), from a whole one.
        string whole = Path.Combine(_dir, "whole.vec.gz");
        using (var gz = new System.IO.Compression.GZipStream(File.Create(whole), System.IO.Compression.CompressionLevel.Optimal))
            gz.Write(File.ReadAllBytes(VecFile("whole.vec", words: 2000)));
        var bytes = File.ReadAllBytes(whole);
        // The number of bytes taken off the end: 1 to 64 one by one, which covers the trailer and
        // the end of the data, then steps of a fortieth up to 39/40 of the file. Distinct drops a
        // number that both ranges give.
        var cuts = Enumerable.Range(1, 64).Concat(Enumerable.Range(1, 39).Select(k => bytes.Length * k / 40)).Distinct();

        // Collects the cuts that got through, so a failure lists them together instead of stopping
        // at the first. An exception with another message is not caught and fails the test at
        // once.
        var accepted = new List<int>();
        foreach (int cut in cuts)
        {
            string path = Path.Combine(_dir, $"cut{cut}.vec.gz");
            File.WriteAllBytes(path, bytes[..^cut]);
            try
            {
                UserModel.Prepare(path, null, Cache, new MemoryLog());
                accepted.Add(cut);
            }
            catch (UserModelException e) when (e.Message.Contains("cut short", StringComparison.Ordinal))
            {
            }
        }

        Assert.Empty(accepted);
        Assert.False(Directory.Exists(Cache) && Directory.EnumerateFiles(Cache).Any(), "A model file was left in the cache.");
        // The uncut file must still import, or a reader that refused everything would pass. A
        // model taken from the cache would give 0 here and fail against 2000.
        Assert.Equal(2000, UserModel.Prepare(whole, null, Cache, new MemoryLog()) is var ok && ok.FromCache == false
            ? Lexicosmos.WordService.Model.WordModelFile.PeekCount(ok.ModelPath) : 0);
    }

    [Fact]
    public async Task At_start_an_unreadable_model_is_on_screen_and_in_the_log_and_the_bundled_model_serves()
    {
        var (service, log, scene) = Bundled();
        string broken = Path.Combine(_dir, "broken.vec");
        File.WriteAllText(broken, "not a vector file\n");

        // The wait of 90 seconds is longer than the 60 passed to BuildAsync, so that limit can run
        // out first and a hang still ends the test.
        var started = await MainStartUp.BuildAsync(scene, new AppOptions { ModelPath = broken, ModelCacheDir = Cache }, log, null, service,
            TimeSpan.FromSeconds(60), TestContent.Library).WaitAsync(TimeSpan.FromSeconds(90));
        // Stops the service when the test ends, also after a failed check. A null is skipped, so a
        // missing service is reported by the NotNull check below.
        await using var running = started.Service;

        Assert.NotNull(running);
        Assert.StartsWith($"The model {broken} cannot be used: ", started.Error);
        // Only the start of the banner's message is compared, so it may add text after the error.
        // The log line has to match in full.
        Assert.StartsWith(started.Error, started.Parts.ErrorBanner.GetComponent<ErrorBanner>()!.CurrentMessage);
        Assert.Contains(log.Entries, l => l.Level == LogLevel.Error && l.Line == started.Error);
        Assert.Equal("en", started.Parts.GalaxyController.language);
    }

    [Fact]
    public async Task At_start_a_users_file_is_served_as_its_language_beside_the_bundled_model()
    {
        var (service, log, scene) = Bundled();
        // No language is passed in the options, so the "de" in the name decides it.
        string mine = VecFile("mine.de.vec");

        var started = await MainStartUp.BuildAsync(scene, new AppOptions { ModelPath = mine, ModelCacheDir = Cache }, log, null, service,
            TimeSpan.FromSeconds(60), TestContent.Library).WaitAsync(TimeSpan.FromSeconds(90));
        await using var running = started.Service;

        Assert.Null(started.Error);
        Assert.Equal("de", started.Parts.GalaxyController.language);
        using var http = new HttpClient();
        // The request names only German, yet the reply must list English too, which shows that the
        // user's model is served beside the bundled one.
        var reply = await http.PostAsync(running!.BaseUrl + "/initialize", new FormUrlEncodedContent(new Dictionary<string, string> { ["language"] = "de" }));
        string body = await reply.Content.ReadAsStringAsync();
        Assert.Contains("\"code\":\"de\"", body);
        Assert.Contains("\"code\":\"en\"", body);

        // The imported model brought its universe map: ready as soon as the service serves.
        string health = await http.GetStringAsync(running.BaseUrl + "/health");
        Assert.Contains("\"de\":\"ready\"", health);
    }

    [Fact]
    public async Task At_start_a_cached_model_damaged_since_it_was_written_is_on_screen_is_dropped_and_the_bundled_model_serves()
    {
        var (service, log, scene) = Bundled();
        string mine = VecFile("mine.de.vec");
        // Imported ahead of start-up so that there is a cached file to damage. Start-up then
        // computes the same key from the unchanged mine.de.vec and finds it.
        var cached = UserModel.Prepare(mine, null, Cache, new MemoryLog()).ModelPath;
        var bytes = File.ReadAllBytes(cached);
        // The length stays the same, and the cache key depends on the source file and not on this
        // one, so the damaged model is still picked up.
        bytes[^5] ^= 0x10; // one bit of a vector
        File.WriteAllBytes(cached, bytes);

        var started = await MainStartUp.BuildAsync(scene, new AppOptions { ModelPath = mine, ModelCacheDir = Cache }, log, null, service,
            TimeSpan.FromSeconds(60), TestContent.Library).WaitAsync(TimeSpan.FromSeconds(90));
        await using var running = started.Service;

        Assert.NotNull(running);
        // "Could not be served" and not "cannot be used": the user's file is sound, and the error
        // arises when its cached model is loaded to be served.
        Assert.StartsWith($"The model {mine} could not be served: ", started.Error);
        Assert.Contains("do not match the checksum", started.Error);
        Assert.StartsWith(started.Error, started.Parts.ErrorBanner.GetComponent<ErrorBanner>()!.CurrentMessage);
        // The key still matches the source file, so a damaged model left in the cache would be
        // found again at the next start.
        Assert.False(File.Exists(cached), "The damaged model is imported again next time.");
        Assert.Equal("en", started.Parts.GalaxyController.language);
    }

    /// <summary>Service settings whose bundled English model is a small one imported here.</summary>
    (WordServiceOptions, MemoryLog, Scene) Bundled()
    {
        string english = Path.Combine(_dir, "en.lexmodel");
        ModelFileImport.Run(VecFile("en.vec", seed: 7), VectorFormat.FastText, english);
        var service = new WordServiceOptions { DataDirectory = _dir, WarmUpQueries = 0 };
        // The options already have an "en" entry; only its model path is replaced, so that the
        // service loads this small file.
        service.Languages["en"].Model = english;
        var log = new MemoryLog();
        // The scene writes to the same log that is returned, so a test can read what start-up
        // reported through either.
        return (service, log, new Scene(new SceneOptions { Log = log }));
    }

    /// <summary>
    /// Calls report directly on the thread that makes progress. Progress&lt;double&gt; posts its
    /// callbacks instead, so they could arrive out of order or after Prepare has returned, and the
    /// checks on the collected shares would be unreliable.
    /// </summary>
    sealed class SyncProgress(Action<double> report) : IProgress<double>
    {
        public void Report(double value) => report(value);
    }
}
