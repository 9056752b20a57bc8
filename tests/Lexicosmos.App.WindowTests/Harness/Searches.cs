namespace Lexicosmos.App.WindowTests.Harness;

/// <summary>Waiting for the searches a window test asks for, through the lines the app logs.</summary>
public static class Searches
{
    /// <summary>The words searched so far: the controller logs each just before "Fasten your seatbelts".</summary>
    public static List<string> SubmittedWords(this AppWindow app)
    {
        var log = app.Log;
        return Enumerable.Range(1, Math.Max(0, log.Count - 1)).Where(i => log[i] == "Fasten your seatbelts").Select(i => log[i - 1]).ToList();
    }

    /// <summary>The index of the first line after <paramref name="after"/> that contains the text, or null when none comes in time.</summary>
    public static int? TryWaitForLog(this AppWindow app, string text, int after, TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var log = app.Log;
            for (int i = after; i < log.Count; i++)
                if (log[i].Contains(text, StringComparison.Ordinal)) return i;
            if (clock.Elapsed >= limit) return null;
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// Does <paramref name="act"/> (Enter, Alt+Left…) until the app starts a search of the word, then waits
    /// for its reply; the index of the reply's log line. The controller drops, on purpose and silently, a
    /// search within two seconds of app time after the last one, and a loaded machine stretches those.
    /// </summary>
    public static int UntilSearched(this AppWindow app, string word, Action act)
    {
        int before = app.Log.Count;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            act();
            int? started = app.TryWaitForLog("Fasten your seatbelts", before, TimeSpan.FromSeconds(2.5));
            if (started is int line && app.Log[line - 1] == word)
                return app.WaitForLog("{\"message\":{\"word\":" + System.Text.Json.JsonSerializer.Serialize(word), line);
            if (started is int other) Assert.Fail($"The app searched \"{app.Log[other - 1]}\" instead of \"{word}\".");
            Assert.False(app.HasExited, "The app ended.\n" + string.Join("\n", app.Log.TakeLast(15)));
            Assert.True(clock.Elapsed < AppWindow.Patience, $"No search of \"{word}\" started.\n" + string.Join("\n", app.Log.TakeLast(15)));
        }
    }
}
