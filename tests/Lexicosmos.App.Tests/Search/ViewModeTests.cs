/*
 * Checks what each of the controller's views turns on and off: the welcome view at start-up, the
 * galaxy view after a successful search, and the not-available view for a word that is too rare.
 * Searches move the controller between them, and the tests read the panels, the touch camera and
 * the main camera's pose after each move. The last test calls the exit methods directly to show
 * that they act only while their view is up.
 */
using System.Numerics;
using Lexicosmos.App.Navigation;
using Lexicosmos.App.Tests.Support;

namespace Lexicosmos.App.Tests.Search;

public sealed class ViewModeTests : WordServiceTestBase
{
    /// <summary>
    /// Reads the touch camera's enabled flag, which is on in the galaxy view and off in the other
    /// two.
    /// </summary>
    static bool Touch(MainSceneFixture f) => f.Parts.MainCameraObject.GetComponent<TouchCamera>()!.Enabled;

    [Fact]
    public void Start_up_enters_the_welcome_view()
    {
        var f = NewScene();
        // The camera is moved and turned away first, so finding it at depth -600 and unrotated
        // proves that start-up reset it.
        f.Camera.Transform.Position = new Vector3(5, 5, 5);
        f.Camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        f.Step();

        Assert.True(f.Parts.HomeEarth.ActiveInHierarchy);
        Assert.False(f.Parts.RankPanel.ActiveInHierarchy);
        Assert.False(f.Parts.NotFoundPanel.ActiveInHierarchy);
        Assert.False(Touch(f));
        Assert.Equal(new Vector3(0, 0, -600), f.Camera.Transform.Position);
        Assert.Equal(Quaternion.Identity, f.Camera.Transform.Rotation);
        Assert.True(f.Controller.IsWelcome);
        Assert.False(f.Controller.IsNotFound);
    }

    [Fact]
    public void The_first_accepted_search_leaves_the_welcome_view()
    {
        var f = NewScene().StartAndRegister();
        f.Search("earth");

        Assert.False(f.Parts.HomeEarth.ActiveInHierarchy);
        Assert.True(f.Parts.RankPanel.ActiveInHierarchy);
        Assert.True(Touch(f));
        Assert.False(f.Controller.IsWelcome);
    }

    [Fact]
    public void A_too_rare_word_enters_the_not_available_view_and_the_next_search_leaves_it_with_the_field_of_view_kept()
    {
        var f = NewScene().StartAndRegister();
        f.Search("earth");
        // Both values differ from the defaults, so the checks after the rare word show a real
        // reset: the field of view goes from 90 to 60 and the position returns to the start.
        f.Camera.FieldOfView = 90;
        f.Camera.Transform.Position = new Vector3(300, 200, -400);

        f.Search("zzrare");
        Assert.True(f.Parts.NotFoundPanel.ActiveInHierarchy);
        Assert.False(f.Parts.RankPanel.ActiveInHierarchy);
        Assert.False(Touch(f));
        Assert.Equal(new Vector3(0, 0, -600), f.Camera.Transform.Position);
        Assert.Equal(Quaternion.Identity, f.Camera.Transform.Rotation);
        Assert.Equal(60f, f.Camera.FieldOfView);
        Assert.Equal("", f.Parts.DataPlotter.RankTag!.Text);
        Assert.Empty(f.Elements);
        Assert.Contains("This word is not frequent enough to be represented.", f.Log.Lines);

        f.Search("moon");
        Assert.False(f.Parts.NotFoundPanel.ActiveInHierarchy);
        Assert.True(f.Parts.RankPanel.ActiveInHierarchy);
        Assert.True(Touch(f));
        // Leaving the view keeps the 60 set on entering it; the 90 from before is not brought
        // back.
        Assert.Equal(60f, f.Camera.FieldOfView);
        Assert.NotEmpty(f.Elements);
    }

    [Fact]
    public void Leaving_a_view_that_is_not_up_changes_nothing()
    {
        var f = NewScene().StartAndRegister();
        // This search has already left the welcome view and found its word, so neither view is up
        // when the exits are called below.
        f.Search("earth");
        // Someone else shows the panels and switches touch off: a second exit must not undo that.
        f.Parts.HomeEarth.SetActive(true);
        f.Parts.NotFoundPanel.SetActive(true);
        f.Parts.RankPanel.SetActive(false);
        f.Parts.MainCameraObject.GetComponent<TouchCamera>()!.Enabled = false;

        f.Controller.ExitWelcome();
        f.Controller.ExitNotAvailableYet();

        // Each state is the opposite of what a real exit leaves behind, so an exit that did its
        // work a second time would flip at least one of them.
        Assert.True(f.Parts.HomeEarth.ActiveSelf);
        Assert.True(f.Parts.NotFoundPanel.ActiveSelf);
        Assert.False(f.Parts.RankPanel.ActiveSelf);
        Assert.False(Touch(f));
    }
}
