using System.Diagnostics;
using Raylib_cs;
using Xunit.Abstractions;
using RL = Raylib_cs.Raylib;

namespace Lexicosmos.Engine.Raylib.Tests.Window;

/// <summary>
/// Starts the real app in a virtual X display, lets it draw the demo scene and save its last frame, and
/// checks the picture. Without xvfb-run on the machine it is skipped, with the reason, so the run shows
/// that it did not happen (test.sh installs Xvfb, and on CI it must).
/// </summary>
public sealed class WindowSmokeTests
{
    static readonly TimeSpan TimeLimit = TimeSpan.FromMinutes(2);

    readonly ITestOutputHelper _output;

    public WindowSmokeTests(ITestOutputHelper output) => _output = output;

    [SkippableFact]
    public void Demo_scene_draws_a_full_window_picture()
    {
        string? xvfb = FindOnPath("xvfb-run");
        Skip.If(xvfb is null, "xvfb-run is not installed, so the window cannot be opened here (test.sh installs it as root).");
        string app = AppDll();
        Assert.True(File.Exists(app), $"The app is not built at {app}; build the solution first (test.sh does).");

        string dir = Directory.CreateTempSubdirectory("lexicosmos-smoke-").FullName;
        string shot = Path.Combine(dir, "shot.png");
        try
        {
            var (exit, log) = RunApp(xvfb!, app, dir, "--scene", "demo", "--frames", "30", "--screenshot", shot, "--settings-dir", Path.Combine(dir, "settings"));
            _output.WriteLine(log);
            Assert.Equal(0, exit);
            Assert.True(File.Exists(shot), "The app ended without writing its screenshot.");

            var (width, height, colours) = ReadPicture(shot);
            Assert.Equal(1280, width);
            Assert.Equal(720, height);
            Assert.True(colours > 2000, $"The picture has only {colours} distinct colours: it looks blank.");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static (int Exit, string Log) RunApp(string xvfb, string app, string dir, params string[] args)
    {
        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dir,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", app }.Concat(args)) psi.ArgumentList.Add(a);
        // The app's log file goes to the test's folder, not the user's.
        psi.Environment["XDG_STATE_HOME"] = dir;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeLimit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"The app did not finish within {TimeLimit.TotalSeconds} s and was stopped.\n{stderr.Result}");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    static unsafe (int Width, int Height, int Colours) ReadPicture(string path)
    {
        Image image = RL.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0, $"{path} is not a readable picture.");
            Color* pixels = RL.LoadImageColors(image);
            var distinct = new HashSet<int>();
            for (int i = 0; i < image.Width * image.Height; i++)
                distinct.Add(pixels[i].R << 16 | pixels[i].G << 8 | pixels[i].B);
            RL.UnloadImageColors(pixels);
            return (image.Width, image.Height, distinct.Count);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>The app built in the same configuration as this test assembly (…/bin/&lt;Configuration&gt;/net10.0/).</summary>
    static string AppDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name;
        string configuration = here.Parent!.Name;
        var repo = here;
        while (repo != null && !File.Exists(Path.Combine(repo.FullName, "Lexicosmos.sln"))) repo = repo.Parent;
        Assert.True(repo != null, $"No Lexicosmos.sln above {AppContext.BaseDirectory}.");
        return Path.Combine(repo!.FullName, "src", "Lexicosmos.App", "bin", configuration, framework, "Lexicosmos.App.dll");
    }

    static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
