using System.Diagnostics;

namespace Lexicosmos.Engine.Raylib.Tests.Window;

/// <summary>Runs the built app in a virtual X display, the way the window tests need it.</summary>
static class AppProcess
{
    public static readonly TimeSpan TimeLimit = TimeSpan.FromMinutes(3);

    /// <summary>xvfb-run on this machine, or null (the window tests then say so and pass without running).</summary>
    public static string? Xvfb => FindOnPath("xvfb-run");

    /// <summary>Starts the app under xvfb-run in <paramref name="dir"/>; the log file goes there too.</summary>
    public static Process Start(string xvfb, string dir, string screen, IEnumerable<string> args)
    {
        string app = AppDll();
        Assert.True(File.Exists(app), $"The app is not built at {app}; build the solution first (test.sh does).");
        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dir,
        };
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {screen}x24", "dotnet", app }.Concat(args)) psi.ArgumentList.Add(a);
        psi.Environment["XDG_STATE_HOME"] = dir;
        return Process.Start(psi)!;
    }

    /// <summary>Waits for a started app; its exit code and everything it wrote.</summary>
    public static (int Exit, string Log) Finish(Process p)
    {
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

    public static (int Exit, string Log) Run(string xvfb, string dir, params string[] args)
    {
        using var p = Start(xvfb, dir, "1280x720", args);
        return Finish(p);
    }

    /// <summary>A settings folder in which the first-run instructions were already seen.</summary>
    public static string SeenSettings(string dir)
    {
        string settings = Path.Combine(dir, "settings");
        Directory.CreateDirectory(settings);
        File.WriteAllText(Path.Combine(settings, "settings.json"), "{\"FIRSTTIMEOPENING\": 0}");
        return settings;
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
