/*
 * Compares three lists of panel rectangles: what the UI draws, what the registry says labels must
 * avoid, and what the label overlay last used. Showing brings the main screen into one of several
 * states for that comparison. The other tests register a panel of their own and check either that
 * labels move off it or that the registration is refused. Layout and label placement happen in
 * Step, so a change to a widget counts after the next frame.
 */
using System.Numerics;
using Lexicosmos.App.Adverts;
using Lexicosmos.App.Help;
using Lexicosmos.App.Panels;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Panels;

/// <summary>
/// The word labels keep off the registered panels, and only those: so every widget the main screen
/// draws is one, and a panel a new feature registers keeps the labels off itself with no other edit.
/// </summary>
public sealed class PanelsOnScreenTests : WordServiceTestBase
{
    /// <summary>
    /// GalaxyFlownByDrag and EveryWidgetUp share the default branch of Showing; the latter then
    /// also switches everything on.
    /// </summary>
    public enum View { FirstRunWelcome, GalaxyFlownByDrag, NotAvailable, EveryWidgetUp }

    MainSceneFixture Showing(View view)
    {
        switch (view)
        {
            case View.FirstRunWelcome:
                {
                    // Empty in-memory settings make this a first run, and the fixture is stepped
                    // directly without StartForInput so the welcome stays up.
                    var f = NewScene(settings: SettingsStore.InMemory());
                    f.Step();
                    f.Step();
                    return f;
                }
            case View.NotAvailable:
                {
                    var f = NewScene(settings: MainSceneFixture.ReturningUser()).StartForInput();
                    f.Search("zzqxv");
                    f.Step();
                    return f;
                }
            default:
                {
                    var f = NewScene(new AppOptions { Camera = "drag" }, MainSceneFixture.ReturningUser()).StartForInput();
                    f.Search("king");
                    // The notice puts a widget on the banner's canvas too, so the comparison is
                    // not limited to the main canvas.
                    f.Parts.Banner.ShowMessage("Saved the view.", isNotice: true);
                    f.Step();
                    // This comes after the last Step, so no frame runs with everything switched
                    // on.
                    if (view == View.EveryWidgetUp) EverythingUp(f);
                    return f;
                }
        }
    }

    // Every overlay open and every widget of every canvas switched on, whatever the view would show:
    // a widget that is not registered shows here whichever view it belongs to.
    static void EverythingUp(MainSceneFixture f)
    {
        f.Parts.Feature<HelpOverlay>().Open();
        // The type check doubles as the cast, and fails the test if the scene was given a
        // different advert layer.
        Assert.IsType<HouseAdvertSdk>(f.Scene.Adverts).Present();
        f.Parts.Canvas.Find(LanguageFeature.LanguageName)!.GetComponent<Dropdown>()!.IsOpen = true;
        // The canvases are copied to a list first, so activating children cannot disturb the
        // enumeration.
        foreach (var canvas in f.Scene.UI.Canvases().ToList())
        {
            // Just the direct children are switched on; objects deeper down keep their own active
            // state.
            foreach (var child in canvas.SceneObject.Children)
                child.SetActive(true);
        }
    }

    [Theory]
    [InlineData(View.FirstRunWelcome)]
    [InlineData(View.GalaxyFlownByDrag)]
    [InlineData(View.NotAvailable)]
    [InlineData(View.EveryWidgetUp)]
    public void Word_labels_keep_off_exactly_what_the_main_screen_draws(View view)
    {
        var f = Showing(view);

        var drawn = new List<UiPanel>();
        f.Scene.UI.VisiblePanels(drawn);
        var keptOff = new List<UiPanel>();
        f.Scene.UI.ScreenPanels(keptOff);

        // Guards the next check, which two empty lists would also pass.
        Assert.Contains(drawn, p => p.Name == "SearchField");
        // List equality covers order as well as content, so the registry has to report panels in
        // the order they are drawn.
        Assert.Equal(drawn, keptOff);
        // The overlay's list dates from the last frame, and EverythingUp changes the widgets after
        // it, so that view is left out here.
        if (view != View.EveryWidgetUp) Assert.Equal(keptOff, f.Scene.Labels.Panels);
    }

    [Fact]
    public void A_newly_registered_panel_over_the_galaxy_keeps_the_labels_off_itself()
    {
        var f = NewScene(settings: MainSceneFixture.ReturningUser()).StartForInput();
        f.Search("king");
        f.Parts.Feature<Lexicosmos.App.Navigation.GalaxyFraming>().TogglePause();
        f.Step();
        // A card over the middle of the window, where the searched word's neighbours lie.
        var card = UiBuild.Child(f.Parts.Canvas, "Notes", Vector2.Zero, new Vector2(330, 230), new Vector2(320, 260));
        UiBuild.Panel(card, UiBuild.PanelColor, 14f);
        card.SetActive(false);
        // The rectangle can be read while the card is inactive, and it serves as the expected
        // position for the rest of the test.
        var at = f.Scene.UI.RectOf(card);
        // Proves that at least one label lies where the card will go; otherwise the final check
        // could pass without any label having moved.
        Assert.Contains(Shown(f), l => l.ScreenRect.Overlaps(at));

        card.SetActive(true);
        f.Parts.Panels.Register(new Panel { Key = card, Title = "notes", Rect = PanelRegistry.RectOf(card) });
        f.Step();

        // The expected entry is built afresh, so this match relies on UiPanel comparing by value.
        Assert.Contains(new UiPanel("Notes", at), f.Scene.Labels.Panels);
        // Hiding the labels altogether would also clear the card, so at least five must still be
        // readable.
        Assert.True(Shown(f).Count >= 5, $"Only {Shown(f).Count} labels are shown.");
        foreach (var label in Shown(f))
            Assert.False(label.ScreenRect.Overlaps(at), $"{label.Text} {label.ScreenRect} lies under the new panel {at}");
    }

    /// <summary>
    /// Labels that count as readable: on screen and at or above the overlay's opacity threshold.
    /// Highlighted labels are left out, so they are not held to keeping off the panel.
    /// </summary>
    static List<TextLabel> Shown(MainSceneFixture f) =>
        f.Scene.Labels.Placed.Where(l => l.OnScreen && l.ScreenOpacity >= LabelOverlay.ShownOpacity && !l.Highlighted).ToList();

    [Fact]
    public void A_panel_drawn_by_a_widget_inside_another_is_refused_since_labels_would_not_keep_off_it()
    {
        var f = NewScene(settings: MainSceneFixture.ReturningUser());
        // The parent is the Rank panel rather than the canvas, which is what makes this
        // registration invalid.
        var inner = UiBuild.Child(f.Parts.RankPanel, "Inner", Vector2.Zero, Vector2.Zero, new Vector2(40, 40));
        var refused = Assert.Throws<InvalidOperationException>(() =>
            f.Parts.Panels.Register(new Panel { Key = inner, Title = "inner", Rect = PanelRegistry.RectOf(inner) }));
        // The comparison is case-sensitive, so the message has to carry the object's name "Inner";
        // the Title "inner" would not satisfy it.
        Assert.Contains("Inner", refused.Message);
    }
}
