using System.Diagnostics;

namespace Lexicosmos.App.WindowTests.Harness;

/// <summary>Fast real typing: xdotool commands chained in one run, so keys come a millisecond apart and no process start sits between them.</summary>
public static class Keyboard
{
    /// <summary>
    /// Runs xdotool once with these words, e.g. "type", "--delay", "1", "abc", "key", "--delay", "1", "Tab":
    /// every command of the chain goes to the X server straight after the one before.
    /// </summary>
    public static void Burst(this AppWindow app, params string[] chain)
    {
        var start = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in chain) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = app.Display;
        start.Environment.Remove("XAUTHORITY");
        using var p = Process.Start(start)!;
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', chain)} failed ({p.ExitCode}): {errors}");
    }

    /// <summary>The words of a chain that types <paramref name="text"/> one millisecond per key.</summary>
    public static string[] TypeFast(string text) => ["type", "--delay", "1", "--", text];

    /// <summary>The words of a chain that presses a key (an X keysym name) <paramref name="times"/> times, a millisecond apart.</summary>
    public static string[] KeyFast(string keysym, int times = 1) => ["key", "--delay", "1", "--repeat", times.ToString(System.Globalization.CultureInfo.InvariantCulture), keysym];

    /// <summary>The start-up splash covers the whole window, and takes the clicks, for its first seconds.</summary>
    public static void WaitUntilSplashIsGone(this AppWindow app, int fieldX = 640, int fieldY = 41) =>
        app.WaitFor(() =>
        {
            // Left of the search field's text: the splash's flat backdrop until it goes.
            var (r, g, b) = app.Screen()[fieldX - 180, fieldY];
            return Math.Abs(r - 3) + Math.Abs(g - 5) + Math.Abs(b - 16) > 12;
        }, "the splash to go", pollMs: 100);

    /// <summary>
    /// Does <paramref name="act"/> until the app starts a search of the word (the throttle may drop the
    /// first tries), then waits for the reply, whatever it holds; the index of the reply's log line.
    /// </summary>
    public static int UntilAnswered(this AppWindow app, string word, Action act)
    {
        var clock = Stopwatch.StartNew();
        int before = app.Log.Count;
        while (true)
        {
            act();
            int? started = app.TryWaitForLog("Fasten your seatbelts", before, TimeSpan.FromSeconds(2.5));
            if (started is int line)
            {
                Assert.Equal(word, app.Log[line - 1]);
                return app.WaitForLog("{\"message\":", line);
            }
            Assert.False(app.HasExited, "The app ended.\n" + string.Join("\n", app.Log.TakeLast(15)));
            Assert.True(clock.Elapsed < AppWindow.Patience, $"No search of \"{word}\" started.\n" + string.Join("\n", app.Log.TakeLast(15)));
        }
    }
}
