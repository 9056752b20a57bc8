/*
 * Tests the two start-up panels in bare scenes, without the word service or the main screen. The
 * splash goes by elapsed scene time and the instructions go by a button click, so each test wires
 * the script's public fields first and then steps the scene by hand.
 */
using Lexicosmos.App.Search;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Search;

public sealed class StartUpPanelsTests
{
    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3.0f, true)]
    public void The_splash_is_destroyed_three_seconds_after_its_script_starts(float seconds, bool gone)
    {
        var scene = new Scene();
        var splash = scene.CreateObject("Splash");
        splash.CreateChild("Title");
        var holder = scene.CreateObject("Splash Remover");
        holder.AddComponent<SplashHackDestroy>().splashHackGameObject = splash;
        // Starting the script before the loop makes the first counted step the first tenth of a
        // second of its wait.
        scene.RunPendingStarts();

        // Rounding gives 29 steps for 2.9 seconds and 30 for 3.0, one step on either side of the
        // limit.
        for (int i = 0; i < (int)MathF.Round(seconds * 10); i++) scene.Step(0.1f);

        Assert.Equal(gone, splash.IsDestroyed);
        Assert.Equal(gone, scene.Find("Splash") is null);
    }

    [Fact]
    public void The_continue_button_removes_the_instructions_panel()
    {
        var scene = new Scene();
        var panel = scene.CreateObject("Instructions");
        var button = panel.CreateChild("Continue").AddComponent<Button>();
        var script = panel.AddComponent<InstructionsScript>();
        script.continueButton = button;
        script.instructionsGameObject = panel;
        // The panel has to survive this first step, so that its removal after the click can be put
        // down to the click.
        scene.Step(0.016f);
        Assert.False(panel.IsDestroyed);

        button.Click();
        scene.Step(0.016f);

        Assert.True(panel.IsDestroyed);
    }
}
