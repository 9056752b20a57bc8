/*
 * Drives a small UI through UiFixture, one pointer state per frame, and checks clicks, scene
 * touches, the dropdown and layout. A press takes a frame with left held and a release a later
 * frame without it, so the order of Frame calls is what each input test is about. Each test builds
 * its own fixture, so click counts and the dropdown's state start afresh.
 */
using System.Numerics;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Holds a label, the press point, the release point and the expected clicks; only a press and
    /// release that both land on the button give 1.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, int> ClickCases() => new()
    {
        { "press and release on the button", UiFixture.ButtonAt, UiFixture.ButtonAt, 1 },
        { "press on it, release off it", UiFixture.ButtonAt, UiFixture.Empty, 0 },
        { "press off it, release on it", UiFixture.Empty, UiFixture.ButtonAt, 0 },
    };

    [Theory]
    [MemberData(nameof(ClickCases))]
    public void Button_clicks_on_release_over_the_button_it_was_pressed_on(string name, Vector2 press, Vector2 release, int clicks)
    {
        var ui = new UiFixture();
        ui.Frame(press, left: true);
        Assert.Equal(0, ui.Clicks);
        // Moves while still held, so that the release in the next frame happens at the new point
        // and not during the move.
        ui.Frame(release, left: true);
        ui.Frame(release);

        Assert.True(clicks == ui.Clicks, name);
    }

    [Fact]
    public void A_button_that_is_not_interactable_does_not_click()
    {
        var ui = new UiFixture();
        ui.Button.Interactable = false;
        ui.Click(UiFixture.ButtonAt);
        Assert.Equal(0, ui.Clicks);
    }

    [Fact]
    public void A_press_on_a_widget_makes_no_scene_touch()
    {
        var ui = new UiFixture();
        ui.Frame(UiFixture.ButtonAt, left: true);
        Assert.Equal(0, ui.Scene.Input.TouchCount);
        Assert.True(ui.Scene.Input.PointerOnUi);

        ui.Frame(UiFixture.Empty, left: true); // dragged off the widget: still the UI's press
        Assert.Equal(0, ui.Scene.Input.TouchCount);
        ui.Frame(UiFixture.Empty);

        // The earlier release ended the UI's hold on the pointer, so a new press on empty space
        // reaches the scene as a touch.
        ui.Frame(UiFixture.Empty, left: true);
        Assert.Equal(TouchPhase.Began, ui.Scene.Input.GetTouch(0).Phase);
    }

    [Fact]
    public void Dropdown_opens_on_a_click_and_a_row_click_chooses_and_closes()
    {
        var ui = new UiFixture();
        var chosen = new List<int>();
        ui.Dropdown.OnValueChanged.AddListener(chosen.Add);

        ui.Click(UiFixture.DropdownAt);
        Assert.True(ui.Dropdown.IsOpen);
        var list = ui.Scene.UI.OpenListRect(ui.Dropdown);
        // Row i lies between i and i + 1 item heights below the list's top, so 2.5 hits the middle
        // of index 2.
        ui.Click(new Vector2(list.X + 10, list.Y + ui.Dropdown.ItemHeight * 2.5f)); // third row

        Assert.Equal(new[] { 2 }, chosen);
        Assert.Equal(2, ui.Dropdown.Value);
        Assert.False(ui.Dropdown.IsOpen);

        ui.Click(UiFixture.DropdownAt);
        ui.Click(UiFixture.Empty); // a click elsewhere closes it without a choice
        Assert.False(ui.Dropdown.IsOpen);
        Assert.Equal(new[] { 2 }, chosen);
    }

    [Fact]
    public void Widget_rectangles_follow_anchors_and_top_left_origin()
    {
        var ui = new UiFixture();
        var r = ui.Scene.UI.RectOf(ui.Button.SceneObject);
        Assert.Equal(new ScreenRect(100, 200, 200, 40), r);

        var stretched = ui.Scene.CreateObject("bar", ui.Button.SceneObject.Parent);
        stretched.AddComponent<UIRect>().Stretch(new Vector2(0, 1), new Vector2(1, 1), left: 10, top: -50, right: 10, bottom: 0);
        // Both anchors sit on the bottom edge of a 1280 by 720 parent: width is 1280 - 10 - 10 =
        // 1260, and the top is 720 - 50 = 670.
        Assert.Equal(new ScreenRect(10, 670, 1260, 50), ui.Scene.UI.RectOf(stretched));
    }
}
