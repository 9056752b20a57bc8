using System.Diagnostics;

namespace Lexicosmos.App.WindowTests.Harness;

/// <summary>Fast real typing: xdotool commands chained in one run, so keys come a millisecond apart and no process start sits between them.</summary>
public static class Keyboard
{
    /// <summary>
    /// Presses and releases the keys (X keysym names: "a", "BackSpace", "Tab", "Return", …) one after the
    /// other, a millisecond apart, in one run of xdotool, so no process start sits between them.
    /// </summary>
    public static void Burst(this AppWindow app, params string[] keysyms)
    {
        var start = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])["key", "--delay", "1", .. keysyms]) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = app.Display;
        start.Environment.Remove("XAUTHORITY");
        using var p = Process.Start(start)!;
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool key {string.Join(' ', keysyms)} failed ({p.ExitCode}): {errors}");
    }

    /// <summary>The keysyms that type a word of lower-case letters and digits.</summary>
    public static string[] Letters(string word) => word.Select(c => c.ToString()).ToArray();

    /// <summary>A key's keysym <paramref name="times"/> times.</summary>
    public static string[] Times(string keysym, int times) => Enumerable.Repeat(keysym, times).ToArray();

    /// <summary>A left-drag from where the pointer is, by (dx, dy) pixels in two steps.</summary>
    public static void Drag(this AppWindow app, int dx, int dy)
    {
        Run(app, "mousedown", "1");
        Run(app, "mousemove_relative", "--", (dx / 2).ToString(System.Globalization.CultureInfo.InvariantCulture), (dy / 2).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        Run(app, "mousemove_relative", "--", (dx - dx / 2).ToString(System.Globalization.CultureInfo.InvariantCulture), (dy - dy / 2).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        Run(app, "mouseup", "1");
    }

    static void Run(AppWindow app, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = app.Display;
        start.Environment.Remove("XAUTHORITY");
        using var p = Process.Start(start)!;
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {errors}");
    }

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
