/*
 * Follows one successful search from the submitted word to the plotted galaxy. The first test
 * reads the log, where the steps must appear in a fixed order and end with the raw reply body. The
 * second compares the scene with the canned reply: one element per label, the camera over the
 * searched word, and that word's label highlighted.
 */
using Lexicosmos.App.Tests.Support;

namespace Lexicosmos.App.Tests.Search;

public sealed class SearchFlowTests : WordServiceTestBase
{
    [Fact]
    public void One_accepted_search_logs_its_steps_in_order_then_the_reply_body()
    {
        var f = NewScene().StartAndRegister();
        f.Search("earth");

        var lines = f.Log.Lines.ToList();
        // Registering writes to the log as well, so the comparison starts at the first line that
        // is exactly the word and takes the five lines from there.
        int start = lines.IndexOf("earth");
        Assert.True(start >= 0, "the word is logged");
        Assert.Equal(
            new[] { "earth", "Fasten your seatbelts", "Deleting planets", "Plotting planets", CannedReplies.GalaxyFor("earth") },
            lines.Skip(start).Take(5));
    }

    [Fact]
    public void The_reply_becomes_a_galaxy_centred_on_the_searched_word()
    {
        var f = NewScene().StartAndRegister();
        // The depth is noted before the search because centring should move the camera in x and y
        // only.
        float cameraZ = f.Camera.Transform.Position.Z;
        f.Search("earth");

        Assert.Equal(CannedReplies.GalaxyLabels("earth").OrderBy(x => x), f.Elements.Select(e => e.Name).OrderBy(x => x));
        var earth = f.Element("Earth")!;
        var camera = f.Camera.Transform.Position;
        Assert.Equal(earth.Transform.Position.X, camera.X, 3);
        Assert.Equal(earth.Transform.Position.Y, camera.Y, 3);
        Assert.Equal(cameraZ, camera.Z);
        var label = earth.GetComponentInChildren<Lexicosmos.Engine.TextLabel>()!;
        Assert.Equal(Lexicosmos.Engine.FontStyle.Bold, label.Style);
        Assert.Equal(new Lexicosmos.Engine.Color32(255, 255, 0, 255), label.Color);
    }
}
