/*
 * Builds the user interface scene that the input tests share and turns clicks, typing and key
 * presses into scene frames. The constructor lays out three widgets and connects listeners that
 * record submitted texts in EndEdits and count button clicks. Click, Type and Press all go through
 * Frame, which steps the scene by TestScenes.Dt, so each call advances time by one frame, or two
 * for a click.
 */
using System.Numerics;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.Engine.Tests.UI;

/// <summary>
/// A 1280 × 720 scene with one canvas holding a search field, a button and a dropdown, plus helpers that
/// press and release the left button at a point given in top-left UI pixels.
/// </summary>
public sealed class UiFixture
{
    public readonly Scene Scene = TestScenes.New();
    public readonly InputField Field;
    public readonly Button Button;
    public readonly Dropdown Dropdown;
    public readonly List<string> EndEdits = new();
    public int Clicks;

    /// <summary>
    /// The points match the layout in the constructor: widgets are 200 × 40, so a field at (100,
    /// 100) has its centre at (200, 120). Move both together.
    /// </summary>
    public static readonly Vector2 FieldAt = new(200, 120);
    public static readonly Vector2 ButtonAt = new(200, 220);
    public static readonly Vector2 DropdownAt = new(700, 120);
    /// <summary>
    /// Lies outside the three widgets, so a click here takes the focus away from the field.
    /// </summary>
    public static readonly Vector2 Empty = new(900, 600);

    public UiFixture()
    {
        var canvas = Scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Field = Widget<InputField>(canvas, "Search", new Vector2(100, 100));
        Field.OnEndEdit.AddListener(EndEdits.Add);
        Button = Widget<Button>(canvas, "Run", new Vector2(100, 200));
        Button.OnClick.AddListener(() => Clicks++);
        Dropdown = Widget<Dropdown>(canvas, "Languages", new Vector2(600, 100));
        Dropdown.AddOptions(new[] { new DropdownOption("English", null), new DropdownOption("Deutsch", null), new DropdownOption("Español", null) });
    }

    T Widget<T>(SceneObject canvas, string name, Vector2 topLeft) where T : Component, new()
    {
        var o = Scene.CreateObject(name, canvas);
        o.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, topLeft, new Vector2(200, 40));
        return o.AddComponent<T>();
    }

    /// <summary>Bottom-left-origin mouse position for a top-left UI point.</summary>
    public Vector2 MouseAt(Vector2 ui) => new(ui.X, Scene.ScreenHeight - ui.Y);

    /// <summary>
    /// Keys newly down count as held too unless a separate held set is given, which shortcuts need
    /// for their modifier.
    /// </summary>
    public void Frame(Vector2 ui, bool left = false, string text = "", Key[]? down = null, Key[]? held = null) =>
        Scene.Step(TestScenes.Dt, new RawInput
        {
            MousePosition = MouseAt(ui),
            LeftButton = left,
            Text = text,
            KeysDown = new HashSet<Key>(down ?? Array.Empty<Key>()),
            KeysHeld = new HashSet<Key>(held ?? down ?? Array.Empty<Key>()),
        });

    public void Click(Vector2 ui)
    {
        // A click takes two frames, the button down and then up at the same point.
        Frame(ui, left: true);
        Frame(ui);
    }

    /// <summary>
    /// The pointer is over the empty spot but no button is pressed, so the field keeps its focus.
    /// </summary>
    public void Type(string text) => Frame(Empty, text: text);

    public void Press(params Key[] keys) => Frame(Empty, down: keys);
}
