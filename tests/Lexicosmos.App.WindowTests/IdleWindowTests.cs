using Lexicosmos.App.Search;
using Lexicosmos.App.WindowTests.Harness;
using Xunit.Abstractions;

namespace Lexicosmos.App.WindowTests;

/// <summary>A still window draws a few frames a second, and wakes at once for the keyboard.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class IdleWindowTests(ITestOutputHelper output)
{
    static readonly Dictionary<string, int> CardSeen = new() { [GalaxyController.FirstTimeOpeningKey] = 0 };

    [SkippableFact]
    public void A_burst_of_typing_into_a_still_window_loses_no_key()
    {
        using var app = AppWindow.Start(["--search", "king"], CardSeen, output.WriteLine);
        app.WaitForLog("\"word_labels\"");
        // Stop the galaxy's turn; with nothing moving and no input the window slows down.
        int paused = app.Log.Count;
        app.Key("ctrl+space");
        app.WaitForLog("Frames paced: 10 a second (still).", paused);

        // 26 letters 2 ms apart: more than raylib keeps between two polls, were it to poll only after its rest.
        const string letters = "abcdefghijklmnopqrstuvwxyz";
        app.Type(letters, delayMs: 2);

        app.WaitForLog(letters + "\"");
        Assert.Equal(0, app.Stop());
    }
}
