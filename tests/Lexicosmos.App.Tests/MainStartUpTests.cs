using System.Runtime.InteropServices;
using Lexicosmos.App.Analogy;
using Lexicosmos.App.Search;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;
using Lexicosmos.WordService.Options;

namespace Lexicosmos.App.Tests;

public sealed class MainStartUpTests
{
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    public enum Model { Noise, FlippedBit, NeverEndingRead }

    [Theory]
    [InlineData(Model.Noise, "The word service could not be started: ")]
    [InlineData(Model.FlippedBit, "The word service could not be started: ")]
    // A pipe nobody writes to: the read never ends, so only the time-out can end the wait.
    [InlineData(Model.NeverEndingRead, "The word service did not start within 3 s.")]
    public async Task A_model_that_cannot_load_leaves_the_scene_ready_with_the_error_and_the_log_path_on_screen(Model kind, string expected)
    {
        string dir = Directory.CreateTempSubdirectory("lexicosmos-start-").FullName;
        string model = Path.Combine(dir, "en.lexmodel");
        if (kind == Model.Noise) File.WriteAllBytes(model, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37)).ToArray());
        else if (kind == Model.FlippedBit) WriteWithFlippedBit(model);
        else Assert.Equal(0, mkfifo(model, Convert.ToUInt32("600", 8)));
        var service = new WordServiceOptions { DataDirectory = dir };
        service.Languages["en"].Model = model;
        var log = new MemoryLog();
        var scene = new Scene(new SceneOptions { Log = log });

        try
        {
            var started = await MainStartUp.BuildAsync(scene, new AppOptions(), log, "/var/log/app.log", service, TimeSpan.FromSeconds(3), TestContent.Library)
                .WaitAsync(TimeSpan.FromSeconds(60));

            // The scene does not wait for the model: it starts while the service loads it, and runs frames.
            Assert.Null(started.Error);
            var banner = started.Parts.ErrorBanner.GetComponent<ErrorBanner>()!;
            string? error = null;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (error is null && clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                scene.Step(1f / 60f);
                error = log.Entries.Where(e => e.Level == LogLevel.Error && e.Line.StartsWith(expected, StringComparison.Ordinal)).Select(e => e.Line).FirstOrDefault();
                if (error is null) Thread.Sleep(20);
            }

            // Once the model fails (or the time-out passes), the banner says why and where the log is.
            Assert.NotNull(error);
            Assert.Equal($"{error} Details are in the log: /var/log/app.log", banner.CurrentMessage);
            scene.Step(1f / 60f);
            Assert.NotNull(scene.Find("Main"));
            Assert.Equal(banner.CurrentMessage, banner.text!.Text);
            if (kind == Model.FlippedBit) Assert.Contains("do not match the checksum", error);

            // The requests that fail for want of a service do not hide why there is none.
            string reason = banner.CurrentMessage!;
            banner.ShowMessage("Could not get a client id from the word service: the word service did not answer (Connection refused).");
            Assert.Equal(reason, banner.CurrentMessage);
        }
        finally
        {
            // Let the loader blocked on the pipe finish its read.
            if (kind == Model.NeverEndingRead) await using (var w = new FileStream(model, FileMode.Open, FileAccess.Write)) { }
        }
    }

    /// <summary>A small model whose file has one bit of its vectors flipped after it was written.</summary>
    static void WriteWithFlippedBit(string model)
    {
        string vectors = model + ".vec";
        File.WriteAllText(vectors, "3 2\nking 1 0.5\nqueen 0.5 1\nearth 1 1\n");
        Lexicosmos.WordService.Import.ModelFileImport.Run(vectors, Lexicosmos.WordService.Import.VectorFormat.FastText, model);
        var bytes = File.ReadAllBytes(model);
        bytes[^1] ^= 1;
        File.WriteAllBytes(model, bytes);
    }

    [Fact]
    public async Task A_remote_service_named_on_the_command_line_is_used_by_the_search_and_the_analogy_panel()
    {
        var log = new MemoryLog();
        var scene = new Scene(new SceneOptions { Log = log });

        var started = await MainStartUp.BuildAsync(scene, new AppOptions { WordServiceUrl = " http://127.0.0.1:9/words/ " }, log, null, content: TestContent.Library)
            .WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Null(started.Error);
        Assert.Null(started.Service);
        Assert.Equal("http://127.0.0.1:9/words", started.Parts.GalaxyController.BaseURL);
        Assert.Equal("http://127.0.0.1:9/words", started.Parts.Feature<WordAnalogyExplorerScript>().BaseURL);
    }
}
