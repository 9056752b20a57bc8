using System.Diagnostics;
using System.Globalization;
using Lexicosmos.Engine;

namespace Lexicosmos.App.WindowTests.Harness;

/// <summary>
/// The real app in a real window on a display of its own, driven as a person would drive it: keys and
/// clicks go through the X server (XTest, by xdotool), what the app logs is read back line by line, and
/// the last frame is saved as a picture when the app ends. Each run has its own folder holding the
/// settings, the log file and the screenshot; it is removed afterwards unless LEXICOSMOS_KEEP_WINDOW_RUNS
/// is set (then its path is in the test output).
/// </summary>
public sealed class AppWindow : IDisposable
{
    /// <summary>The longest any single wait may take: generous, since the machine may be loaded.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    readonly XDisplay _display;
    readonly Process _app;
    readonly List<string> _log = new();
    readonly List<string> _output = new();
    readonly object _gate = new();
    readonly Action<string>? _report;
    readonly int _width, _height;

    AppWindow(XDisplay display, Process app, string folder, string screenshot, Action<string>? report, int width, int height)
    {
        _width = width;
        _height = height;
        _display = display;
        _app = app;
        Folder = folder;
        ScreenshotPath = screenshot;
        _report = report;
        app.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_gate) _log.Add(e.Data); };
        app.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_gate) _output.Add(e.Data); };
        app.BeginErrorReadLine();
        app.BeginOutputReadLine();
    }

    /// <summary>The run's own folder (settings in "settings", the log under "state").</summary>
    public string Folder { get; }

    /// <summary>Where the app saves its last frame when it ends (by itself, by <see cref="Stop"/> or by a frame count).</summary>
    public string ScreenshotPath { get; }

    public string SettingsFolder => Path.Combine(Folder, "settings");

    /// <summary>The X display the app runs on.</summary>
    public string Display => _display.Name;

    /// <summary>The app's log lines so far (it logs to standard error and to its log file).</summary>
    public IReadOnlyList<string> Log { get { lock (_gate) return _log.ToArray(); } }

    /// <summary>What the app printed on standard output so far (the client id once registered).</summary>
    public IReadOnlyList<string> Output { get { lock (_gate) return _output.ToArray(); } }

    public bool HasExited => _app.HasExited;

    /// <summary>
    /// Starts the app with these arguments (besides --settings-dir and --screenshot, which the run sets)
    /// and these stored settings, and waits until its window is on the display.
    /// </summary>
    /// <param name="report">Where to write what happened (the test's output), read when a test fails.</param>
    /// <param name="msaa">Multisampling costs a software renderer much of its frame time; off unless a test looks at edges.</param>
    public static AppWindow Start(IEnumerable<string> args, IReadOnlyDictionary<string, int>? settings = null,
        Action<string>? report = null, int width = 1280, int height = 720, bool msaa = false)
    {
        WindowTools.SkipUnlessAvailable();
        string folder = Directory.CreateTempSubdirectory("lexicosmos-window-").FullName;
        var store = SettingsStore.InFolder(Path.Combine(folder, "settings"));
        foreach (var (key, value) in settings ?? new Dictionary<string, int>()) store.SetInt(key, value);

        var display = XDisplay.Start(width, height, Patience);
        string shot = Path.Combine(folder, "last-frame.png");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        start.ArgumentList.Add(AppDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var a in new[] { "--settings-dir", Path.Combine(folder, "settings"), "--screenshot", shot, "--size", $"{width}x{height}" })
            start.ArgumentList.Add(a);
        if (!msaa) start.ArgumentList.Add("--no-msaa");
        // Debug lines say when the app has taken a click or a key (see WaitForFieldText, WaitForLog).
        if (!start.ArgumentList.Contains("--verbose")) start.ArgumentList.Add("--verbose");
        start.Environment["DISPLAY"] = display.Name;
        start.Environment["XDG_STATE_HOME"] = Path.Combine(folder, "state");
        // Imported models (--model) go into the run folder, never into the user's own cache.
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(folder, "cache");
        start.Environment.Remove("XAUTHORITY");
        start.Environment.Remove(Program.WordServiceVariable);
        Process app;
        try { app = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start."); }
        catch
        {
            display.Dispose();
            throw;
        }

        var window = new AppWindow(display, app, folder, shot, report, width, height);
        try
        {
            window.WaitFor(() => window.WindowId() != null, "the app's window");
        }
        catch
        {
            window.Dispose();
            throw;
        }
        return window;
    }

    /// <summary>
    /// The app as built next to these tests, or the build named by LEXICOSMOS_APP_DLL (to run the same
    /// tests against another build, e.g. one from before a fix).
    /// </summary>
    static string AppDll =>
        Environment.GetEnvironmentVariable("LEXICOSMOS_APP_DLL") is { Length: > 0 } other
            ? Path.GetFullPath(other)
            : Path.Combine(AppContext.BaseDirectory, "Lexicosmos.App.dll");

    // ---- waiting ----

    /// <summary>Waits until the condition holds; fails with the log when the app ends first or it never does.</summary>
    /// <param name="pollMs">Time between two checks: more for a costly one, such as a look at the screen.</param>
    public void WaitFor(Func<bool> condition, string what, TimeSpan? limit = null, int pollMs = 20)
    {
        var clock = Stopwatch.StartNew();
        var until = limit ?? Patience;
        while (!condition())
        {
            if (_app.HasExited && !condition())
                Assert.Fail($"The app ended (exit code {_app.ExitCode}) while waiting for {what}.\n{Tail()}");
            if (clock.Elapsed > until)
                Assert.Fail($"Gave up after {until.TotalSeconds:0} s waiting for {what}.\n{Tail()}");
            Thread.Sleep(pollMs);
        }
        _report?.Invoke($"[{clock.Elapsed.TotalSeconds:0.00} s] {what}");
    }

    /// <summary>Waits for a log line containing the text (ordinal), after <paramref name="after"/> earlier lines.</summary>
    public int WaitForLog(string text, int after = 0)
    {
        int found = -1;
        WaitFor(() =>
        {
            var lines = Log;
            for (int i = after; i < lines.Count; i++)
                if (lines[i].Contains(text, StringComparison.Ordinal)) { found = i; return true; }
            return false;
        }, $"the log line \"{text}\"");
        return found;
    }

    /// <summary>
    /// Waits until the field (its scene object's name, e.g. "SearchField") holds the text after the
    /// keys typed into it: the app logs each change of the focused field's text with --verbose.
    /// </summary>
    public int WaitForFieldText(string field, string text, int after = 0) => WaitForLog($"Text of {field}: \"{text}\"", after);

    /// <summary>Waits until the app has taken a click on the button (its scene object's name).</summary>
    public int WaitForButtonClick(string button, int after = 0) => WaitForLog("Button clicked: " + button, after);

    /// <summary>Waits until the app has registered with its word service (it prints the client id).</summary>
    public string WaitUntilRegistered()
    {
        WaitFor(() => Output.Any(l => l.Trim().Length > 0), "the client id on standard output");
        return Output.First(l => l.Trim().Length > 0).Trim();
    }

    /// <summary>Waits for the app to end by itself and returns its exit code.</summary>
    public int WaitForExit(TimeSpan? limit = null)
    {
        var until = limit ?? Patience;
        if (!_app.WaitForExit(until))
            Assert.Fail($"The app did not end within {until.TotalSeconds:0} s.\n{Tail()}");
        _app.WaitForExit(); // the output readers finish
        return _app.ExitCode;
    }

    /// <summary>Asks the app to end (SIGTERM, as a session would): it draws and saves a last frame, then exits.</summary>
    public int Stop()
    {
        if (!_app.HasExited) Run("kill", "-TERM", _app.Id.ToString(CultureInfo.InvariantCulture));
        return WaitForExit();
    }

    /// <summary>What the display shows right now.</summary>
    public Picture Screen() => XScreen.Capture(_display.Name, _width, _height);

    /// <summary>What the display shows right now, also saved in the run folder under the name (for a failing test).</summary>
    public Picture Screen(string name)
    {
        var picture = Screen();
        string path = Path.Combine(Folder, name + ".png");
        picture.Save(path);
        _report?.Invoke($"Screen saved to {path}");
        return picture;
    }

    // ---- real X input ----

    /// <summary>Types the text with real key events, <paramref name="delayMs"/> apart.</summary>
    public void Type(string text, int delayMs = 12) =>
        XDoTool("type", "--delay", delayMs.ToString(CultureInfo.InvariantCulture), "--", text);

    /// <summary>Presses and releases a key (an X keysym name: Return, Escape, BackSpace, ctrl+v…) <paramref name="times"/> times.</summary>
    public void Key(string keysym, int times = 1, int delayMs = 12) =>
        XDoTool("key", "--repeat", times.ToString(CultureInfo.InvariantCulture), "--delay", delayMs.ToString(CultureInfo.InvariantCulture), keysym);

    /// <summary>Moves the pointer to window pixel (x, y), top-left origin, and clicks a button there (1 left, 3 right).</summary>
    public void Click(int x, int y, int button = 1)
    {
        MoveTo(x, y);
        // Down and up a little apart, as a hand would; the app also copes with both inside one frame.
        XDoTool("mousedown", button.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(40);
        XDoTool("mouseup", button.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Moves the pointer to window pixel (x, y), top-left origin.</summary>
    public void MoveTo(int x, int y)
    {
        string id = WindowId() ?? throw new InvalidOperationException("The app has no window.");
        XDoTool("mousemove", "--window", id, "--sync", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The X id of the app's window, or null while it has none.</summary>
    public string? WindowId()
    {
        var (exit, output) = Run("xdotool", "search", "--name", "^Lexicosmos$");
        if (exit != 0) return null;
        var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        return string.IsNullOrEmpty(first) ? null : first;
    }

    void XDoTool(params string[] args)
    {
        var (exit, output) = Run("xdotool", args);
        Assert.True(exit == 0, $"xdotool {string.Join(' ', args)} failed ({exit}): {output}");
    }

    (int Exit, string Output) Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = _display.Name;
        start.Environment.Remove("XAUTHORITY");
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Patience))
        {
            p.Kill();
            return (-1, $"{file} did not finish");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    string Tail() => "Last log lines:\n" + string.Join("\n", Log.TakeLast(25));

    public void Dispose()
    {
        try
        {
            if (!_app.HasExited)
            {
                _app.Kill(entireProcessTree: true);
                _app.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _app.Dispose();
        _display.Dispose();
        if (Environment.GetEnvironmentVariable("LEXICOSMOS_KEEP_WINDOW_RUNS") is { Length: > 0 })
        {
            _report?.Invoke($"Run folder kept: {Folder}");
        }
        else
        {
            try { Directory.Delete(Folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
