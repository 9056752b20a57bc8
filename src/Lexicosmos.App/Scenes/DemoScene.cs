/*
 * Builds a self-contained scene in one pass: camera and sky first, then the bodies under one
 * holder, their labels, and last a canvas of widgets. Build does the world part through Body and
 * Label, then calls BuildCanvas, which finds one of those labels by name and ties the search field
 * and button to it. After that the motion set up here comes from two small scripts, one turning
 * bodies and one turning the loading indicator, each scaled by the frame time. Positions, sizes
 * and label heights are fixed numbers that were matched to each other, so a body and its label
 * have to be moved together.
 */
using System.Numerics;
using Lexicosmos.App.Content;
using Lexicosmos.App.Navigation;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;
using Canvas = Lexicosmos.Engine.Canvas;

namespace Lexicosmos.App.Scenes;

/// <summary>
/// A showcase of the engine's drawing: a sky, lit textured planets, a ringed giant, a star with its glow,
/// a galaxy sprite, a low-poly rock, 3-D labels in several sizes and a canvas of widgets. Its pictures and
/// the rock are the main scene's own procedural content, so the scene needs no files.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Applied to the object's scale on top of each label's font size, so changing it resizes all
    /// the labels in proportion.
    /// </summary>
    const float LabelScale = 7f;

    /// <summary>Builds the demo; the pictures come from <paramref name="content"/> (a new library when none is given).</summary>
    public static void Build(Scene scene, ContentLibrary? content = null)
    {
        // One library serves the materials, the meshes and the sky.
        content ??= new ContentLibrary();
        var materials = new CosmicMaterials(scene.Resources, content);
        var meshes = new CosmicMeshes(scene.Resources, content);
        // The bodies all have a larger z than the camera; the nearest, the rock at -180, is 420
        // units in front of it.
        var camera = scene.CreateObject("Main Camera", localPosition: new Vector3(0, 0, -600));
        // 60 lies inside the 10 to 120 range to which TwoFingerGesture clamps a perspective zoom.
        camera.AddComponent<Camera>().FieldOfView = 60f;
        camera.AddComponent<TouchCamera>();
        scene.LightDirection = Vector3.Normalize(new Vector3(0.55f, -0.35f, 0.75f));
        scene.AmbientColor = new Color32(34, 36, 52, 255);

        var sky = new SkyBoxes(content).MainSky();
        sky.SetFloat("_Rotation", 20f);
        scene.Sky = sky;

        // The bodies' positions are local to this holder, but the labels are not its children:
        // moving it would leave them behind.
        var holder = scene.CreateObject("PointHolder");
        var terra = Body(scene, holder, "terra", new Vector3(-250, 10, 60), 190, materials.HomePlanet(), tilt: 18f);
        var giant = Body(scene, holder, "saturnia", new Vector3(250, -40, 180), 170, materials.GasPlanet(1), tilt: -12f);
        // The ring is the giant's sibling, so the planet's spin does not tumble it.
        var ring = scene.CreateObject("Ring", holder, giant.Transform.LocalPosition);
        // The 170 repeats the giant's diameter from the Body call above, so the two change
        // together; the scale comes to 399.5 on each axis.
        ring.Transform.LocalScale = new Vector3(2.35f * 170);
        ring.Transform.LocalRotation = MathX.Euler(-14f, 0, 8f);
        var ringRenderer = ring.AddComponent<MeshRenderer>();
        ringRenderer.Mesh = meshes.Ring(0.52f);
        ringRenderer.Material = materials.Ring(0);
        Body(scene, holder, "luna", new Vector3(-70, 165, 20), 58, materials.RockyPlanet(4), tilt: 0);
        Body(scene, holder, "nereid", new Vector3(40, -175, 260), 72, materials.GasPlanet(2), tilt: 25f);
        Body(scene, holder, "far", new Vector3(420, 260, 1500), 220, materials.RockyPlanet(0), tilt: 10f);

        var star = scene.CreateObject("sol", holder, new Vector3(60, 140, 520));
        star.Transform.LocalScale = new Vector3(70);
        // No mesh is set here or in Body, so both rely on the renderer's default one. The star has
        // no spin script and stays still.
        star.AddComponent<MeshRenderer>().Material = materials.StarCore();
        var glow = scene.CreateObject("Glow", star);
        // The scale multiplies with the parent's 70, so the glow is 490 across in the holder's
        // units, and it follows the star if that is moved or resized.
        glow.Transform.LocalScale = new Vector3(7f);
        var glowRenderer = glow.AddComponent<MeshRenderer>();
        glowRenderer.Mesh = Mesh.Billboard;
        glowRenderer.Material = materials.Star();

        var galaxy = scene.CreateObject("andromeda", holder, new Vector3(640, -330, 560));
        galaxy.Transform.LocalScale = new Vector3(260);
        galaxy.Transform.LocalRotation = MathX.Euler(-35f, 20f, 30f);
        var galaxyRenderer = galaxy.AddComponent<MeshRenderer>();
        galaxyRenderer.Mesh = Mesh.Quad;
        galaxyRenderer.Material = materials.Galaxy(0);

        var rock = scene.CreateObject("ceres", holder, new Vector3(-40, -120, -180));
        rock.Transform.LocalScale = new Vector3(34);
        var rockRenderer = rock.AddComponent<MeshRenderer>();
        rockRenderer.Mesh = meshes.Asteroid(2);
        rockRenderer.Material = materials.Asteroid();
        // Unequal rates on three axes make it tumble; the fastest, 22 degrees a second, takes
        // about 16 seconds for a turn.
        rock.AddComponent<DemoSpin>().DegreesPerSecond = new Vector3(14, 22, 5);

        // Each label but the last repeats the x and z of its body, with a y chosen by hand.
        // Terra's centre is at y 10 and half its diameter is 95, so its top is at 105 and the
        // label at 128 sits 23 above it.
        Label(scene, "terra", new Vector3(-250, 128, 60), 36, FontStyle.Normal, Color32.White);
        Label(scene, "saturnia", new Vector3(250, 80, 180), 44, FontStyle.Bold, Color32.Yellow);
        Label(scene, "luna", new Vector3(-70, 210, 20), 26, FontStyle.Normal, Color32.White);
        Label(scene, "nereid", new Vector3(40, -120, 260), 24, FontStyle.Normal, new Color32(190, 215, 255, 255));
        Label(scene, "ceres", new Vector3(-40, -92, -180), 18, FontStyle.Normal, Color32.White);
        Label(scene, "andromeda", new Vector3(640, -228, 560), 40, FontStyle.Normal, new Color32(255, 210, 240, 255));
        Label(scene, "sol", new Vector3(60, 200, 520), 34, FontStyle.Bold, new Color32(255, 230, 170, 255));
        Label(scene, "Ångström · señor · Łódź · über", new Vector3(-20, -280, 120), 26, FontStyle.Normal, new Color32(210, 220, 255, 255));

        // Has to follow the labels: it looks one up by name, and without it a search would change
        // nothing.
        BuildCanvas(scene);
    }

    /// <summary>
    /// Returns the object so that a caller can place something by it, as the ring is placed at the
    /// giant's position.
    /// </summary>
    static SceneObject Body(Scene scene, SceneObject parent, string name, Vector3 position, float diameter, Material material, float tilt)
    {
        var o = scene.CreateObject(name, parent, position);
        o.Transform.LocalScale = new Vector3(diameter);
        o.Transform.LocalRotation = MathX.Euler(0, 0, tilt);
        o.AddComponent<MeshRenderer>().Material = material;
        // The remainder is taken before the sum, so the speed varies a little with size but stays
        // from 6 up to below 13 degrees a second: 190 % 7 is 1, giving 7, and 220 % 7 is 3, giving
        // 9.
        o.AddComponent<DemoSpin>().DegreesPerSecond = new Vector3(0, 6f + diameter % 7, 0);
        return o;
    }

    static void Label(Scene scene, string text, Vector3 position, float size, FontStyle style, Color32 color)
    {
        // The name is built from the first text and is what BuildCanvas searches for; changing the
        // shown text later does not rename the object.
        var o = scene.CreateObject("Label " + text, localPosition: position);
        o.Transform.LocalScale = new Vector3(LabelScale);
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Style = style;
        label.Color = color;
    }

    static void BuildCanvas(Scene scene)
    {
        var canvasObj = scene.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();

        var title = scene.CreateObject("Title", canvasObj);
        title.AddComponent<UIRect>().Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(28, 22), new Vector2(420, 44));
        var titleText = title.AddComponent<UIText>();
        titleText.Text = "Lexicosmos";
        titleText.FontSize = 36;
        titleText.Style = FontStyle.Bold;
        var subtitle = scene.CreateObject("Subtitle", canvasObj);
        // Offsets grow downwards from the top edge: the title starts at 22 and is 44 high, so the
        // subtitle starts at 66.
        subtitle.AddComponent<UIRect>().Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(30, 66), new Vector2(420, 24));
        var subtitleText = subtitle.AddComponent<UIText>();
        subtitleText.Text = "Words and their neighbours, drawn as outer space";
        subtitleText.FontSize = 17;
        subtitleText.Color = new Color32(190, 200, 235, 255);

        var field = scene.CreateObject("Search", canvasObj);
        field.AddComponent<UIRect>().Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-60, 28), new Vector2(380, 44));
        var input = field.AddComponent<InputField>();
        input.Placeholder = "Type a word…";
        var button = scene.CreateObject("Go", canvasObj);
        // Both are centred on their offsets: the field runs from -250 to 130 and the button from
        // 135 to 245, leaving a gap of 5. Widening either means shifting the other.
        button.AddComponent<UIRect>().Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(190, 28), new Vector2(110, 44));
        var go = button.AddComponent<Button>();
        go.Label = "Search";
        go.Icon = Lens(32);
        go.CornerRadius = 10;

        // Looked up once and kept by Show; if the label is missing, Show does nothing.
        var shown = scene.Find("Label saturnia")?.GetComponent<TextLabel>();
        void Show(string word)
        {
            // Blank input leaves the old text standing, and " comet " is shown as "comet".
            if (shown != null && word.Trim().Length > 0) shown.Text = word.Trim();
        }
        // Enter and the button share Show. If one action raises both events, the second sets the
        // same text again.
        input.OnEndEdit.AddListener(Show);
        go.OnClick.AddListener(() => Show(input.Text));

        var languages = scene.CreateObject("Language", canvasObj);
        languages.AddComponent<UIRect>().Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-28, 28), new Vector2(190, 40));
        var dropdown = languages.AddComponent<Dropdown>();
        dropdown.AddOptions(FlagTextures.All().Take(4).Select(f => new DropdownOption(LocalizationHelper.OptionText(f.Name), f)));

        var panel = scene.CreateObject("Rank", canvasObj);
        panel.AddComponent<UIRect>().Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(28, -28), new Vector2(230, 186));
        var panelImage = panel.AddComponent<UIImage>();
        panelImage.Color = new Color32(12, 18, 40, 190);
        panelImage.CornerRadius = 14;
        var heading = scene.CreateObject("Heading", panel);
        // Both anchors lie on the panel's top edge, so the height comes from SizeDelta, set after
        // Stretch. Its -36 is the two side margins of 18 and must change with them: the 230 wide
        // panel leaves 194 for the heading.
        heading.AddComponent<UIRect>().Stretch(new Vector2(0, 0), new Vector2(1, 0), left: 18, top: 14, right: 18).SizeDelta = new Vector2(-36, 26);
        var headingText = heading.AddComponent<UIText>();
        headingText.Text = "Nearest neighbours";
        headingText.FontSize = 18;
        headingText.Style = FontStyle.Bold;
        headingText.Color = new Color32(255, 225, 120, 255);
        var list = scene.CreateObject("List", panel);
        // Anchored to all four sides, so it follows the panel's size: 186 less 48 and 12 leaves
        // 126 for the five lines. Its top is 8 below the heading's end at 40.
        list.AddComponent<UIRect>().Stretch(new Vector2(0, 0), new Vector2(1, 1), left: 18, top: 48, right: 18, bottom: 12);
        var listText = list.AddComponent<UIText>();
        listText.Text = "1.  planets\n2.  moons\n3.  orbit\n4.  comet\n5.  asteroid";
        listText.FontSize = 19;

        var spinner = scene.CreateObject("Loading", canvasObj);
        spinner.AddComponent<UIRect>().Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-34, -34), new Vector2(54, 54)).ZRotation = 30f;
        var spinnerImage = spinner.AddComponent<UIImage>();
        spinnerImage.Image = LoadingCircleImage.For(scene.Resources);
        spinnerImage.Color = new Color32(150, 190, 255, 230);
        spinnerImage.RaycastTarget = false;
        // Half a turn a second, so a full turn takes two seconds; the sign sets the direction.
        spinner.AddComponent<DemoUiSpin>().DegreesPerSecond = -180f;

        var hint = scene.CreateObject("Hint", canvasObj);
        hint.AddComponent<UIRect>().Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(640, 24));
        var hintText = hint.AddComponent<UIText>();
        // Fixed text, not read from the camera, so it has to be edited by hand when the controls
        // change.
        hintText.Text = "Drag to pan · wheel to zoom · right-drag to pan with two fingers · Shift+right-drag to roll";
        hintText.FontSize = 15;
        hintText.Alignment = TextAnchor.MiddleCenter;
        hintText.Color = new Color32(170, 180, 215, 220);
    }

    /// <summary>Turns its object steadily (planets about their axes, the rock tumbling).</summary>
    sealed class DemoSpin : ScriptComponent
    {
        public Vector3 DegreesPerSecond;

        protected override void Update()
        {
            // Scaling by the frame time keeps the speed the same at any frame rate: 7 degrees a
            // second is about 0.12 degrees a frame at 60 frames a second.
            var d = DegreesPerSecond * Time.DeltaTime;
            // Turns about different axes do not commute, so this order is part of how the rock
            // tumbles. Planets have only a Y rate and skip the other two.
            Transform.Rotate(Vector3.UnitY, d.Y);
            if (d.X != 0) Transform.Rotate(Vector3.UnitX, d.X);
            if (d.Z != 0) Transform.Rotate(Vector3.UnitZ, d.Z);
        }
    }

    /// <summary>Turns a widget on screen (the loading indicator).</summary>
    sealed class DemoUiSpin : ScriptComponent
    {
        public float DegreesPerSecond;

        /// <summary>
        /// Does nothing on an object without a rectangle.
        /// </summary>
        protected override void Update() => GetComponent<UIRect>()?.RotateZ(DegreesPerSecond * Time.DeltaTime);
    }

    /// <summary>The search button's magnifying glass: a ring and a handle, white on clear.</summary>
    static Texture Lens(int size)
    {
        var tex = new Texture("Lens", size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Pixel centres are mapped to 0..1, so the shape is the same at any size.
                float px = (x + 0.5f) / size, py = (y + 0.5f) / size;
                float r = Vector2.Distance(new Vector2(px, py), new Vector2(0.42f, 0.42f));
                // Opacity is 1 at radius 0.26 and falls to 0 at 1/16 to either side, so the ring
                // spans 0.1975 to 0.3225, about 4 pixels at size 32.
                float ring = Math.Clamp(1 - MathF.Abs(r - 0.26f) * 16f, 0, 1);
                // The handle: a thick stroke from the ring towards the lower right.
                var p = new Vector2(px, py) - new Vector2(0.6f, 0.6f);
                // Distance along the diagonal from (0.6, 0.6), a point about 0.255 from the ring's
                // centre and so on its stroke, which is why the handle joins it without a gap.
                float along = Vector2.Dot(p, Vector2.Normalize(Vector2.One));
                float across = MathF.Abs(Vector2.Dot(p, Vector2.Normalize(new Vector2(1, -1))));
                // Solid up to 0.05 from the diagonal and faded out at 0.1; the two ends are cut
                // off sharply by the range test.
                float handle = along is > -0.02f and < 0.32f ? Math.Clamp(1 - (across - 0.05f) * 20f, 0, 1) : 0;
                // The larger value is taken, not the sum, so the overlap stays within 1. Clear
                // pixels are white too, so filtering brings in no dark fringe.
                tex.SetPixel(x, y, Color32.FromFloats(1f, 1f, 1f, MathF.Max(ring, handle)));
            }
        }
        return tex;
    }
}
