/*
 * Exercises PanelRegistry in two settings. One is a full main screen from NewScene, where a
 * hand-made card is registered and then driven by frames and key presses. The other is a bare
 * Scene or a lone registry, where just draw order and duplicate keys matter. A panel is described
 * by a key object plus delegates and flags, so the tests change the widget itself, run a frame,
 * and then read what the screen made of it.
 */
using System.Numerics;
using Lexicosmos.App.Navigation;
using Lexicosmos.App.Panels;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Panels;

/// <summary>
/// A panel registered with the main screen's registry, and nowhere else, follows the screen's rules:
/// Escape closes it before anything quits, the camera controller is off while it is open, the search
/// field gives up the keyboard.
/// </summary>
public sealed class PanelRegistryTests : WordServiceTestBase
{
    /// <summary>
    /// Builds a direct child of the main canvas with an opaque-panel background, but registers
    /// nothing; the caller decides whether and how the registry learns of it.
    /// </summary>
    static SceneObject Card(MainSceneFixture f, Vector2 at, Vector2 size)
    {
        var card = UiBuild.Child(f.Parts.Canvas, "Notes", Vector2.Zero, at, size);
        UiBuild.Panel(card, UiBuild.PanelColor, 14f);
        return card;
    }

    [Fact]
    public void A_registered_modal_panel_closes_on_Escape_holds_the_camera_and_takes_the_keyboard()
    {
        var f = NewScene(new AppOptions { Camera = "touch" }, settings: MainSceneFixture.ReturningUser()).StartForInput();
        f.Search("king");
        var card = Card(f, new Vector2(300, 300), new Vector2(220, 120));
        // The card is closed before it is registered, so the first check sees the camera in its
        // normal, enabled state and the later change can only come from opening the card.
        card.SetActive(false);
        f.Parts.Panels.Register(new Panel
        {
            Key = card,
            Title = "notes",
            IsOpen = () => card.ActiveInHierarchy,
            Close = () => card.SetActive(false),
            Modal = true,
            TakesKeyboard = true,
        });
        var touch = f.Parts.MainCameraObject.GetComponent<TouchCamera>()!;
        f.Step();
        Assert.True(touch.Enabled);

        // Opening is nothing more than activating the object: IsOpen reads ActiveInHierarchy, so
        // the registry needs no separate call, just the next frame.
        card.SetActive(true);
        f.Step();
        Assert.False(touch.Enabled);
        Assert.NotSame(f.Parts.SearchField, f.Scene.UI.FocusedField);

        f.Press(Key.Escape);
        Assert.False(card.ActiveInHierarchy);
        // The logged name is the panel's Title, "notes", not the object's name "Notes".
        Assert.Contains("Escape pressed: closed the notes.", f.Log.Lines);
        Assert.False(f.Scene.QuitRequested);
        // Two frames pass before the state is read back, so the test does not fix in which of them
        // the camera and the focus return.
        f.Step();
        f.Step();
        Assert.True(touch.Enabled);
        Assert.Same(f.Parts.SearchField, f.Scene.UI.FocusedField);
    }

    [Fact]
    public void Panels_are_drawn_by_their_layers_and_in_the_order_built_within_one()
    {
        var scene = new Scene();
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panels = new PanelRegistry();
        // Adds a named child to the canvas and registers it when a layer is given; null leaves the
        // child on the canvas unknown to the registry.
        SceneObject Widget(string name, PanelLayer? layer)
        {
            var o = UiBuild.Child(canvas, name, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
            if (layer is { } l) panels.Register(new Panel { Key = o, Title = name, Rect = PanelRegistry.RectOf(o), Layer = l });
            return o;
        }
        Widget("Card", PanelLayer.Card);
        Widget("Explorer", PanelLayer.Floating);
        Widget("Field", PanelLayer.Base);
        Widget("Suggestions", PanelLayer.Dropped);
        Widget("Unregistered", null);
        Widget("Strip", PanelLayer.Base);

        panels.ArrangeDrawOrder();

        // Base widgets come first in build order: Field, Unregistered, Strip. An unregistered
        // child therefore sorts as if it were on the Base layer. Dropped, Floating and Card
        // follow, although Card was built first.
        Assert.Equal(["Field", "Unregistered", "Strip", "Suggestions", "Explorer", "Card"], canvas.Children.Select(c => c.Name));
    }

    [Fact]
    public void On_the_main_canvas_lists_cover_the_strip_the_explorer_the_lists_and_the_first_run_card_everything()
    {
        var f = NewScene(settings: SettingsStore.InMemory());
        var order = f.Parts.Canvas.Children.Select(c => c.Name).ToList();
        // Children are drawn in list order, so a smaller index means drawn earlier and covered by
        // the later one.
        int At(string name) => order.IndexOf(name);

        Assert.True(At(Lexicosmos.App.Journey.JourneyFeature.JourneyBarName) < At(Lexicosmos.App.Suggest.SuggestionsFeature.SuggestionsName));
        Assert.True(At(Lexicosmos.App.Suggest.SuggestionsFeature.SuggestionsName) < At(Lexicosmos.App.Analogy.AnalogyExplorerPanel.PanelName));
        // The language list opens over the Universe button under it, and over the explorer.
        Assert.True(At(Lexicosmos.App.Universe.UniverseFeature.ButtonName) < At(LanguageFeature.LanguageName));
        Assert.True(At(Lexicosmos.App.Analogy.AnalogyExplorerPanel.PanelName) < At(LanguageFeature.LanguageName));
        Assert.Equal(f.Parts.Instructions.Name, order[^1]);
    }

    [Fact]
    public void A_panel_is_registered_once()
    {
        var panels = new PanelRegistry();
        var key = new object();
        panels.Register(new Panel { Key = key });
        // The second Panel is a new instance, so it is the shared Key that makes it a duplicate.
        Assert.Throws<InvalidOperationException>(() => panels.Register(new Panel { Key = key }));
    }
}
