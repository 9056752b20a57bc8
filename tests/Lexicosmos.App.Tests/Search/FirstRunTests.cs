/*
 * Runs the first step of a scene against a prepared settings store and reads the log line, the
 * stored flag and the instructions panel to see how the launch was classed. A missing flag counts
 * as 1, and the first step turns 1 into 0, so a later launch on the same store finds 0 and
 * destroys the panel.
 */
using Lexicosmos.App.Search;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Search;

public sealed class FirstRunTests : WordServiceTestBase
{
    [Theory]
    [InlineData(null, true, "First Time Opening", 0)]
    [InlineData(1, true, "First Time Opening", 0)]
    [InlineData(0, false, "NOT First Time Opening", 0)]
    [InlineData(2, false, "NOT First Time Opening", 2)]
    public void The_instructions_show_only_while_the_stored_flag_is_one(int? stored, bool shown, string line, int after)
    {
        var settings = SettingsStore.InMemory();
        if (stored is { } v) settings.SetInt(GalaxyController.FirstTimeOpeningKey, v);
        var f = NewScene(settings: settings);
        f.Step();

        Assert.Contains(line, f.Log.Lines);
        // The fallback of -1 tells a missing flag from a stored 0; a stored 2 is left as it was.
        Assert.Equal(after, settings.GetInt(GalaxyController.FirstTimeOpeningKey, -1));
        Assert.Equal(shown, f.Parts.Instructions is { IsDestroyed: false, ActiveSelf: true });
        Assert.Equal(!shown, f.Parts.Instructions.IsDestroyed);
    }

    [Fact]
    public void A_launch_closed_without_continuing_is_not_a_first_launch_next_time()
    {
        string folder = Path.Combine(Path.GetTempPath(), "lexicosmos-firstrun-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Two stores opened on one folder act as two launches. The first scene is only
            // stepped, with no click on its continue button, so the flag must already be saved by
            // then.
            NewScene(settings: SettingsStore.InFolder(folder)).Step();
            var second = NewScene(settings: SettingsStore.InFolder(folder));
            second.Step();

            Assert.Contains("NOT First Time Opening", second.Log.Lines);
            Assert.True(second.Parts.Instructions.IsDestroyed);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
