/*
 * Checks how the galaxy controller turns a typed word into the name of the element it centres on.
 * FirstLetterToUpper is called directly, under a culture set for each case. The centring tests
 * then feed canned replies through a whole search and read the camera, the element depths and the
 * label styles. One further test registers with the scripted word service and checks where the
 * client id it hands out is written.
 */
using System.Globalization;
using Lexicosmos.App.Search;
using Lexicosmos.App.Tests.Support;

namespace Lexicosmos.App.Tests.Search;

public sealed class ControllerHelpersTests : WordServiceTestBase
{
    /// <summary>
    /// Only the first character changes, so "eARTH" becomes "EARTH" and "new york" becomes "New
    /// york"; null and the empty string come back as they went in.
    /// </summary>
    [Theory]
    [InlineData(null, null, "en-GB")]
    [InlineData("", "", "en-GB")]
    [InlineData("a", "A", "en-GB")]
    [InlineData("earth", "Earth", "en-GB")]
    [InlineData("eARTH", "EARTH", "en-GB")]
    [InlineData("new york", "New york", "en-GB")]
    [InlineData("école", "École", "fr-FR")]
    // The device's locale decides: a Turkish dotted i.
    [InlineData("istanbul", "İstanbul", "tr-TR")]
    [InlineData("i", "İ", "tr-TR")]
    public void FirstLetterToUpper_capitalises_the_first_letter_by_the_current_culture(string? input, string? expected, string culture)
    {
        // The current culture outlives the test on its thread, so it is put back in the finally
        // block even when the assertion fails; otherwise a later test could run under Turkish
        // casing rules.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal(expected, GalaxyController.FirstLetterToUpper(input));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void The_client_id_goes_to_standard_output_and_not_to_the_log()
    {
        var f = NewScene().StartAndRegister();

        Assert.Equal(ScriptedWordService.DefaultClientId, f.Controller.id);
        Assert.Contains(ScriptedWordService.DefaultClientId, f.StandardOutput.ToString().Split('\n').Select(l => l.Trim()));
        // Whole lines are compared here, so this rules out a log line that is exactly the id, not
        // one that mentions it inside a longer text.
        Assert.DoesNotContain(f.Log.Lines, l => l == ScriptedWordService.DefaultClientId);
    }

    [Theory]
    [InlineData("a", "A")]
    [InlineData("earth", "Earth")]
    public void Centring_looks_for_the_element_named_by_the_capitalised_word(string searched, string element)
    {
        // The reply holds both spellings at different coordinates, so the position checks can tell
        // which of the two was picked.
        Service.Neighbours = _ => ScriptedReply.Json(CannedReplies.Neighbours(searched,
            new CannedWord(element, 0, 0, 0.95f), new CannedWord(searched, 1, 1, 0.95f), new CannedWord("other", 0.5f, 0.2f, 0.95f)));
        var f = NewScene().StartAndRegister();
        f.Search(searched);

        var target = f.Element(element)!;
        var p = target.Transform.Position;
        Assert.Equal(p.X, f.Camera.Transform.Position.X, 3);
        Assert.Equal(p.Y, f.Camera.Transform.Position.Y, 3);
        // Brought 10 units nearer the camera, in its own axes (it is not rotated).
        Assert.Equal(1000f - 10f, p.Z, 3);
        // The element spelled as typed stays at depth 1000, which shows that only the capitalised
        // one was brought forward to 990.
        Assert.Equal(1000f, f.Element(searched)!.Transform.Position.Z, 3);
    }

    [Fact]
    public void Centring_changes_nothing_when_the_reply_spells_the_word_otherwise()
    {
        // The lookup is for "Earth" and this reply has only "earth", so nothing matches: the
        // camera stays where it started and no label turns bold.
        Service.Neighbours = _ => ScriptedReply.Json(CannedReplies.Neighbours("earth",
            new CannedWord("earth", 0, 0, 0.95f), new CannedWord("moon", 1, 1, 0.95f)));
        var f = NewScene().StartAndRegister();
        f.Search("earth");

        Assert.Equal(new System.Numerics.Vector3(0, 0, -600), f.Camera.Transform.Position);
        Assert.Equal(2, f.Elements.Count);
        Assert.All(f.Elements, e => Assert.Equal(Lexicosmos.Engine.FontStyle.Normal, e.GetComponentInChildren<Lexicosmos.Engine.TextLabel>()!.Style));
    }
}
