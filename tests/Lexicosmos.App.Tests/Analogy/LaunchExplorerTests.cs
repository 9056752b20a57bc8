/*
 * Checks that the launch button opens the panel and copies the client id from the controller on
 * "Main" at the moment of the click, and that the panel opens even when that controller is gone.
 */
namespace Lexicosmos.App.Tests.Analogy;

public sealed class LaunchExplorerTests
{
    [Fact]
    public void Opening_shows_the_panel_and_copies_the_controllers_id_as_it_stands_then()
    {
        var f = new AnalogyPanelFixture();
        Assert.False(f.Panel.ActiveSelf);
        // Null means that no id was copied yet, unlike the empty string copied from a controller
        // without one.
        Assert.Null(f.Script.Id);

        f.Open();
        string beforeRegistration = f.Script.Id!;
        f.Controller.id = "client-7";
        string stillOld = f.Script.Id!;
        f.Script.closeButton!.Click();
        f.Open();

        Assert.True(f.Panel.ActiveSelf);
        Assert.Equal("", beforeRegistration);
        Assert.Equal("", stillOld);
        Assert.Equal("client-7", f.Script.Id);
    }

    [Fact]
    public void Without_a_controller_on_Main_the_panel_still_opens_and_the_gap_is_logged()
    {
        var f = new AnalogyPanelFixture();
        f.Scene.Destroy(f.Controller.SceneObject);
        f.Scene.Step(0.016f);

        f.Open();

        Assert.True(f.Panel.ActiveSelf);
        Assert.Contains("The analogy explorer found no GalaxyController on \"Main\" to take the client id from.", f.Log.Lines);
    }
}
