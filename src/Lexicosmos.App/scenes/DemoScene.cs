/*
 * Builds a self-contained demonstration scene in one call to Build: camera, light and sky first,
 * then the bodies, their labels and a canvas of widgets. One seeded random generator is handed to
 * most of the picture makers and to the rock, so the order of those calls decides how everything
 * looks. The spherical pictures and the sky sample smooth noise by direction, while the flat ones
 * work from pixel coordinates. The canvas comes last because its search box looks up a label made
 * earlier. After that only the two small spin scripts act each frame.
 */
using System.Numerics;
using Lexicosmos.App.Navigation;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Scenes;

/// <summary>
/// A showcase of the engine's drawing: a sky, lit textured planets, a ringed giant, a star with its glow,
/// a galaxy sprite, a low-poly rock, 3-D labels in several sizes and a canvas of widgets. Its textures
/// are made here, small and procedural, so the scene needs no files.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Multiplies every label's transform, so changing it resizes all the labels together and keeps
    /// the ratios between their font sizes.
    /// </summary>
    const float LabelScale = 7f;

    public static void Build(Scene scene)
    {
        // The fixed seed repeats the same sequence on each run. Every draw shifts the later ones,
        // so adding or moving a call that uses rng changes all the pictures made after it.
        // "nereid" and "far" have generators of their own and leave this sequence alone.
        var rng = new Random(7);
        // The bodies and labels all have a z above -600, the nearest at -180, so they lie on the
        // same side of the camera.
        var camera = scene.CreateObject("Main Camera", localPosition: new Vector3(0, 0, -600));
        camera.AddComponent<Camera>().FieldOfView = 60f;
        camera.AddComponent<TouchCamera>();
        scene.LightDirection = Vector3.Normalize(new Vector3(0.55f, -0.35f, 0.75f));
        scene.AmbientColor = new Color32(34, 36, 52, 255);

        var sky = new Material("Demo Sky", ShaderKind.Sky, Textures.Sky(2048, 1024, rng));
        sky.SetFloat("_Rotation", 20f);
        scene.Sky = sky;

        var holder = scene.CreateObject("PointHolder");
        var terra = Body(scene, holder, "terra", new Vector3(-250, 10, 60), 190, Textures.Rocky(256, 128, rng), tilt: 18f);
        var giant = Body(scene, holder, "saturnia", new Vector3(250, -40, 180), 170, Textures.Banded(256, 128, rng), tilt: -12f);
        // The ring is the giant's sibling, so the planet's spin does not tumble it.
        var ring = scene.CreateObject("Ring", holder, giant.Transform.LocalPosition);
        // The 170 repeats the diameter given to "saturnia" above, so the two must change together;
        // the scale comes to 399.5.
        ring.Transform.LocalScale = new Vector3(2.35f * 170);
        ring.Transform.LocalRotation = MathX.Euler(-14f, 0, 8f);
        ring.AddComponent<MeshRenderer>().Mesh = new Mesh(MeshKind.Ring) { InnerRatio = 0.52f, Name = "Ring" };
        ring.GetComponent<MeshRenderer>()!.Material = new Material("Ring", ShaderKind.Transparent, Textures.RingBands(128, 8, rng));
        Body(scene, holder, "luna", new Vector3(-70, 165, 20), 58, Textures.Cratered(128, 64, rng), tilt: 0);
        Body(scene, holder, "nereid", new Vector3(40, -175, 260), 72, Textures.Banded(128, 64, new Random(3)), tilt: 25f);
        Body(scene, holder, "far", new Vector3(420, 260, 1500), 220, Textures.Rocky(128, 64, new Random(11)), tilt: 10f);

        var star = scene.CreateObject("sol", holder, new Vector3(60, 140, 520));
        star.Transform.LocalScale = new Vector3(70);
        star.AddComponent<MeshRenderer>().Material = new Material("Star", ShaderKind.Unlit, Textures.Star(128, 64, rng))
        {
            Color = new Color32(255, 236, 200, 255),
            Emission = new Color32(60, 40, 10, 255),
        };
        // As a child of the star, the glow inherits its scale of 70, so its own 7 makes 490 world
        // units, and it follows the star if that moves.
        var glow = scene.CreateObject("Glow", star);
        glow.Transform.LocalScale = new Vector3(7f);
        var glowRenderer = glow.AddComponent<MeshRenderer>();
        glowRenderer.Mesh = Mesh.Billboard;
        glowRenderer.Material = new Material("Glow", ShaderKind.Additive, Textures.Glow(128)) { Color = new Color32(255, 200, 140, 200) };

        var galaxy = scene.CreateObject("andromeda", holder, new Vector3(640, -330, 560));
        galaxy.Transform.LocalScale = new Vector3(260);
        galaxy.Transform.LocalRotation = MathX.Euler(-35f, 20f, 30f);
        var galaxyRenderer = galaxy.AddComponent<MeshRenderer>();
        galaxyRenderer.Mesh = Mesh.Quad;
        galaxyRenderer.Material = new Material("Galaxy", ShaderKind.Additive, Textures.Spiral(256, rng));

        var rock = scene.CreateObject("ceres", holder, new Vector3(-40, -120, -180));
        rock.Transform.LocalScale = new Vector3(34);
        // Rock leaves its corners 0.42 to 0.58 from the centre, so at scale 34 they stand about 14
        // to 20 world units out.
        rock.AddComponent<MeshRenderer>().Mesh = Rock(rng);
        rock.GetComponent<MeshRenderer>()!.Material = new Material("Rock", ShaderKind.Lit) { Color = new Color32(170, 150, 130, 255) };
        rock.AddComponent<DemoSpin>().DegreesPerSecond = new Vector3(14, 22, 5);

        // Labels are not children of their bodies, which would make them spin along. Each repeats
        // its body's x and z with a higher y: "terra" reaches up to 10 + 95 = 105 and its label
        // sits at 128. Moving a body means moving its label too.
        Label(scene, "terra", new Vector3(-250, 128, 60), 36, FontStyle.Normal, Color32.White);
        Label(scene, "saturnia", new Vector3(250, 80, 180), 44, FontStyle.Bold, Color32.Yellow);
        Label(scene, "luna", new Vector3(-70, 210, 20), 26, FontStyle.Normal, Color32.White);
        Label(scene, "nereid", new Vector3(40, -120, 260), 24, FontStyle.Normal, new Color32(190, 215, 255, 255));
        Label(scene, "ceres", new Vector3(-40, -92, -180), 18, FontStyle.Normal, Color32.White);
        Label(scene, "andromeda", new Vector3(640, -228, 560), 40, FontStyle.Normal, new Color32(255, 210, 240, 255));
        Label(scene, "sol", new Vector3(60, 200, 520), 34, FontStyle.Bold, new Color32(255, 230, 170, 255));
        // This one belongs to no body; it puts letters outside ASCII through the label drawing.
        Label(scene, "Ångström · señor · Łódź · über", new Vector3(-20, -280, 120), 26, FontStyle.Normal, new Color32(210, 220, 255, 255));

        BuildCanvas(scene, rng);
    }

    /// <summary>
    /// Creates one lit, turning planet. The diameter becomes a uniform scale, tilt is in degrees
    /// about z, and the name serves both object and material. The object is returned so that a
    /// caller can place something by it, as the ring does.
    /// </summary>
    static SceneObject Body(Scene scene, SceneObject parent, string name, Vector3 position, float diameter, Texture texture, float tilt)
    {
        var o = scene.CreateObject(name, parent, position);
        o.Transform.LocalScale = new Vector3(diameter);
        o.Transform.LocalRotation = MathX.Euler(0, 0, tilt);
        o.AddComponent<MeshRenderer>().Material = new Material(name, ShaderKind.Lit, texture);
        // The remainder varies the speed from body to body, from 6 up to just under 13 degrees a
        // second. A diameter of 190 leaves 1 and gives 7; 170 leaves 2 and gives 8, a full turn in
        // 45 seconds.
        o.AddComponent<DemoSpin>().DegreesPerSecond = new Vector3(0, 6f + diameter % 7, 0);
        return o;
    }

    /// <summary>
    /// The object's name is "Label " plus the first text, and BuildCanvas finds a label by that
    /// name. Changing the text later does not rename the object.
    /// </summary>
    static void Label(Scene scene, string text, Vector3 position, float size, FontStyle style, Color32 color)
    {
        var o = scene.CreateObject("Label " + text, localPosition: position);
        o.Transform.LocalScale = new Vector3(LabelScale);
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Style = style;
        label.Color = color;
    }

    static void BuildCanvas(Scene scene, Random rng)
    {
        var canvasObj = scene.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();

        var title = scene.CreateObject("Title", canvasObj);
        // Place takes the same anchor and pivot point here, then an offset from it and a size.
        // Widgets held to a right or bottom edge use negative offsets to stay inside the canvas.
        title.AddComponent<UIRect>().Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(28, 22), new Vector2(420, 44));
        var titleText = title.AddComponent<UIText>();
        titleText.Text = "Lexicosmos";
        titleText.FontSize = 36;
        titleText.Style = FontStyle.Bold;
        var subtitle = scene.CreateObject("Subtitle", canvasObj);
        subtitle.AddComponent<UIRect>().Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(30, 66), new Vector2(420, 24));
        var subtitleText = subtitle.AddComponent<UIText>();
        subtitleText.Text = "Words and their neighbours, drawn as outer space";
        subtitleText.FontSize = 17;
        subtitleText.Color = new Color32(190, 200, 235, 255);

        var field = scene.CreateObject("Search", canvasObj);
        // Centred on -60 and 380 wide, the field runs from -250 to 130 about the middle. The
        // button below is centred on 190 and 110 wide, so it starts at 135, which leaves a gap of
        // 5. Widening either one means shifting the other.
        field.AddComponent<UIRect>().Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-60, 28), new Vector2(380, 44));
        var input = field.AddComponent<InputField>();
        input.Placeholder = "Type a word…";
        var button = scene.CreateObject("Go", canvasObj);
        button.AddComponent<UIRect>().Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(190, 28), new Vector2(110, 44));
        var go = button.AddComponent<Button>();
        go.Label = "Search";
        go.Icon = Textures.Lens(32);
        go.CornerRadius = 10;

        // Looked up once, by the name Label gave it, so the labels must exist by now and the text
        // must match. If nothing is found, shown stays null and searching changes nothing.
        var shown = scene.Find("Label saturnia")?.GetComponent<TextLabel>();
        // Puts the typed word on the "saturnia" label. Spaces around it are cut, so " comet "
        // shows as "comet", and a blank entry leaves the old text standing.
        void Show(string word)
        {
            if (shown != null && word.Trim().Length > 0) shown.Text = word.Trim();
        }
        // Ending the edit and clicking the button lead to the same function. If one entry triggers
        // both, the second call just sets the same text again.
        input.OnEndEdit.AddListener(Show);
        go.OnClick.AddListener(() => Show(input.Text));

        var languages = scene.CreateObject("Language", canvasObj);
        languages.AddComponent<UIRect>().Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-28, 28), new Vector2(190, 40));
        var dropdown = languages.AddComponent<Dropdown>();
        dropdown.AddOptions([
            new DropdownOption("English", Textures.Flag(36, 24, [new(30, 60, 140, 255), new(235, 235, 240, 255), new(200, 30, 45, 255)], horizontal: true)),
            new DropdownOption("Español", Textures.Flag(36, 24, [new(190, 20, 30, 255), new(250, 200, 20, 255), new(190, 20, 30, 255)], horizontal: true)),
            new DropdownOption("Deutsch", Textures.Flag(36, 24, [new(20, 20, 20, 255), new(220, 20, 30, 255), new(250, 205, 0, 255)], horizontal: true)),
            new DropdownOption("Français", Textures.Flag(36, 24, [new(0, 50, 150, 255), new(245, 245, 245, 255), new(235, 40, 50, 255)], horizontal: false)),
        ]);

        var panel = scene.CreateObject("Rank", canvasObj);
        panel.AddComponent<UIRect>().Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(28, -28), new Vector2(230, 186));
        var panelImage = panel.AddComponent<UIImage>();
        panelImage.Color = new Color32(12, 18, 40, 190);
        panelImage.CornerRadius = 14;
        var heading = scene.CreateObject("Heading", panel);
        // SizeDelta is set after Stretch and has the last word. Horizontally it is relative to the
        // panel: 230 - 36 leaves 194, matching the 18 on each side. Vertically both anchors are 0,
        // so stretching gives no height and the 26 supplies it.
        heading.AddComponent<UIRect>().Stretch(new Vector2(0, 0), new Vector2(1, 0), left: 18, top: 14, right: 18).SizeDelta = new Vector2(-36, 26);
        var headingText = heading.AddComponent<UIText>();
        headingText.Text = "Nearest neighbours";
        headingText.FontSize = 18;
        headingText.Style = FontStyle.Bold;
        headingText.Color = new Color32(255, 225, 120, 255);
        var list = scene.CreateObject("List", panel);
        // Stretched both ways, the list follows the panel's size: 230 - 18 - 18 = 194 wide and 186
        // - 48 - 12 = 126 high. The top inset of 48 clears the heading, which ends at 14 + 26 =
        // 40.
        list.AddComponent<UIRect>().Stretch(new Vector2(0, 0), new Vector2(1, 1), left: 18, top: 48, right: 18, bottom: 12);
        var listText = list.AddComponent<UIText>();
        listText.Text = "1.  planets\n2.  moons\n3.  orbit\n4.  comet\n5.  asteroid";
        listText.FontSize = 19;

        var spinner = scene.CreateObject("Loading", canvasObj);
        spinner.AddComponent<UIRect>().Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-34, -34), new Vector2(54, 54)).ZRotation = 30f;
        var spinnerImage = spinner.AddComponent<UIImage>();
        spinnerImage.Image = Textures.Spinner(64);
        spinnerImage.Color = new Color32(150, 190, 255, 230);
        // Keeps the indicator from catching pointer input meant for what lies beneath it.
        spinnerImage.RaycastTarget = false;
        spinner.AddComponent<DemoUiSpin>().DegreesPerSecond = -180f;

        var hint = scene.CreateObject("Hint", canvasObj);
        hint.AddComponent<UIRect>().Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(640, 24));
        var hintText = hint.AddComponent<UIText>();
        hintText.Text = "Drag to pan · wheel to zoom · right-drag to pan with two fingers · Shift+right-drag to roll";
        hintText.FontSize = 15;
        hintText.Alignment = TextAnchor.MiddleCenter;
        hintText.Color = new Color32(170, 180, 215, 220);
    }

    /// <summary>An icosahedron with its corners pushed in and out: a low-poly rock with flat faces.</summary>
    static Mesh Rock(Random rng)
    {
        // The golden ratio, about 1.618. With it the twelve corners below, at (±1, ±t, 0) and its
        // rotations, are those of a regular icosahedron.
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        // Three indices per triangle, twenty triangles. They refer to positions in v, so
        // reordering the corners would break the faces.
        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        // Each corner is brought to length 1, then to a random 0.42 to 0.58. The shift is made per
        // corner, not per face, so neighbouring triangles still meet without gaps. It takes twelve
        // draws from rng.
        var verts = v.Select(p => Vector3.Normalize(p) * (0.42f + (float)rng.NextDouble() * 0.16f)).ToArray();
        return new Mesh(MeshKind.Custom) { Vertices = verts, Indices = faces, Name = "Rock" };
    }

    /// <summary>Turns its object steadily (planets about their axes, the rock tumbling).</summary>
    sealed class DemoSpin : ScriptComponent
    {
        public Vector3 DegreesPerSecond;

        protected override void Update()
        {
            // Scaling by the frame time keeps the speed the same at any frame rate: 7 degrees a
            // second over a 0.02 second frame is 0.14 degrees. The planets have no x or z speed,
            // so they skip those two turns.
            var d = DegreesPerSecond * Time.DeltaTime;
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
        /// At -180 degrees a second a turn takes two seconds. Without a UIRect on the object
        /// nothing happens.
        /// </summary>
        protected override void Update() => GetComponent<UIRect>()?.RotateZ(DegreesPerSecond * Time.DeltaTime);
    }

    /// <summary>Small procedural pictures for the demo.</summary>
    static class Textures
    {
        /// <summary>
        /// Paints in two passes, the nebula and then the stars, since each star adds to the colour
        /// already under it. The noise seed is drawn before the stars' values.
        /// </summary>
        public static Texture Sky(int w, int h, Random rng)
        {
            var tex = new Texture("Demo Sky", w, h);
            var noise = new ValueNoise(rng.Next());
            for (int y = 0; y < h; y++)
            {
                // The half samples the middle of each pixel, so no row falls exactly on a pole.
                // lat runs from 0 at the top to pi at the bottom.
                float lat = (y + 0.5f) / h * MathF.PI;
                for (int x = 0; x < w; x++)
                {
                    float lon = (x + 0.5f) / w * MathF.Tau;
                    // Noise is read at this unit direction, not at x and y, so the left and right
                    // edges join without a seam. The sign of X is opposite to the one in Sphere,
                    // which mirrors the picture left to right compared with those.
                    var d = new Vector3(MathF.Sin(lat) * MathF.Sin(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Cos(lon));
                    float n = noise.Fbm(d * 2.2f, 5);
                    // A soft belt around a tilted great circle: 1 where d.Y equals -0.35 times
                    // d.X, and about 0.18 where the sum is 0.5 away from zero.
                    float band = MathF.Exp(-MathF.Pow((d.Y + 0.35f * d.X) * 2.6f, 2));
                    // Noise below 0.42 gives no nebula, which leaves dark gaps. At n = 0.6 the
                    // strength is about 0.14 far from the belt and 0.53 on it.
                    float neb = MathF.Max(0, n - 0.42f) * 2.2f * (0.35f + band);
                    var c = new Vector3(0.018f, 0.022f, 0.05f)
                            + neb * Vector3.Lerp(new Vector3(0.38f, 0.12f, 0.55f), new Vector3(0.1f, 0.35f, 0.6f), noise.Fbm(d * 4f + new Vector3(5), 3))
                            + band * new Vector3(0.03f, 0.03f, 0.05f);
                    tex.SetPixel(x, y, ToColor(c));
                }
            }
            // Stars: most faint, a few bright with a touch of colour.
            int stars = w * h / 180;
            // One star per 180 pixels, 11650 for a 2048 by 1024 sky. Two may land on the same
            // pixel, and then their light adds up.
            for (int i = 0; i < stars; i++)
            {
                int x = rng.Next(w), y = rng.Next(h);
                // Cubing makes most stars faint: a draw of 0.5 becomes 0.125. Only draws above
                // about 0.82 pass the 0.55 needed below for a larger star.
                float b = MathF.Pow((float)rng.NextDouble(), 3f);
                var tint = Vector3.Lerp(new Vector3(0.75f, 0.85f, 1f), new Vector3(1f, 0.88f, 0.7f), (float)rng.NextDouble());
                var old = tex.GetPixel(x, y);
                var c = new Vector3(old.R, old.G, old.B) / 255f + tint * (0.25f + 0.9f * b);
                tex.SetPixel(x, y, ToColor(c));
                // Bright stars spill onto the pixels to the right and below. The bounds test keeps
                // those writes inside the picture, so a star on the last column or row stays a
                // single pixel.
                if (b > 0.55f && x + 1 < w && y + 1 < h)
                {
                    var half = ToColor(c * 0.45f);
                    tex.SetPixel(x + 1, y, half);
                    tex.SetPixel(x, y + 1, half);
                }
            }
            return tex;
        }

        public static Texture Rocky(int w, int h, Random rng)
        {
            var tex = new Texture("Rocky", w, h);
            var noise = new ValueNoise(rng.Next());
            var deep = new Vector3(0.05f, 0.16f, 0.42f);
            var shallow = new Vector3(0.1f, 0.38f, 0.62f);
            var land = new Vector3(0.22f, 0.45f, 0.18f);
            var high = new Vector3(0.55f, 0.47f, 0.33f);
            Sphere(tex, (d, lat) =>
            {
                float n = noise.Fbm(d * 2.4f, 6);
                // Noise below 0.5 is sea, the rest land, with a sharp coast between. The cube
                // keeps the sea deep until near the shore: n = 0.25 is only an eighth of the way
                // to shallow. Land reaches its highest colour at n = 0.75.
                Vector3 c = n < 0.5f
                    ? Vector3.Lerp(deep, shallow, MathF.Pow(n / 0.5f, 3))
                    : Vector3.Lerp(land, high, Math.Clamp((n - 0.5f) * 4f, 0, 1));
                // The noise moves the edge of the polar caps by up to 0.15, so it is ragged. At n
                // = 0.5 ice begins where |d.Y| is 0.86 and is complete about 0.08 further on.
                float ice = MathF.Abs(d.Y) + (n - 0.5f) * 0.3f;
                if (ice > 0.86f) c = Vector3.Lerp(c, new Vector3(0.93f, 0.95f, 1f), Math.Clamp((ice - 0.86f) * 12f, 0, 1));
                // The offset of 9 reads another region of the same noise, so clouds do not follow
                // the coasts. They are blended last, over ice as well, and capped at 0.85 so that
                // some ground shows through.
                float cloud = MathF.Max(0, noise.Fbm(d * 3.5f + new Vector3(9), 4) - 0.55f) * 2.5f;
                return Vector3.Lerp(c, Vector3.One, Math.Clamp(cloud, 0, 0.85f));
            });
            return tex;
        }

        public static Texture Banded(int w, int h, Random rng)
        {
            var tex = new Texture("Banded", w, h);
            var noise = new ValueNoise(rng.Next());
            var a = new Vector3(0.85f, 0.72f, 0.52f);
            var b = new Vector3(0.62f, 0.42f, 0.28f);
            var c2 = new Vector3(0.95f, 0.9f, 0.8f);
            // Shifts the main bands, so planets made from different draws do not share a pattern.
            float phase = (float)rng.NextDouble() * 10;
            Sphere(tex, (d, lat) =>
            {
                // The noise changes three times as fast along y, which flattens its patches into
                // streaks along the bands.
                float turb = noise.Fbm(d * new Vector3(3, 9, 3), 4) - 0.5f;
                // Maps the sine to 0..1. From pole to pole d.Y * 14 covers 28 radians, about four
                // and a half light and dark cycles, and the turbulence bends them by at most 1.1
                // radians.
                float s = MathF.Sin(d.Y * 14f + phase + turb * 2.2f) * 0.5f + 0.5f;
                float s2 = MathF.Sin(d.Y * 31f + turb * 4f) * 0.5f + 0.5f;
                return Vector3.Lerp(Vector3.Lerp(a, b, s), c2, s2 * 0.25f);
            });
            return tex;
        }

        public static Texture Cratered(int w, int h, Random rng)
        {
            var tex = new Texture("Cratered", w, h);
            var noise = new ValueNoise(rng.Next());
            // ToArray matters: left lazy, the query would draw new craters from rng for every
            // pixel. Each crater takes four draws, and its size is 0.05 to 0.23 on a sphere of
            // radius 1.
            var craters = Enumerable.Range(0, 40).Select(_ =>
                (Dir: Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f)),
                 Size: 0.05f + (float)rng.NextDouble() * 0.18f)).ToArray();
            Sphere(tex, (d, lat) =>
            {
                float g = 0.45f + (noise.Fbm(d * 4f, 5) - 0.5f) * 0.5f;
                foreach (var (dir, size) in craters)
                {
                    float dist = Vector3.Distance(d, dir) / size;
                    // dist is in crater radii. Inside 1 the ground darkens, by 0.12 at the centre
                    // and 0.09 halfway out; from 1 to 1.15 a rim brightens it by 0.1. Overlapping
                    // craters add up.
                    if (dist < 1.15f) g += dist < 1f ? -0.12f * (1 - dist * dist) : 0.1f;
                }
                return new Vector3(g, g * 0.98f, g * 0.95f);
            });
            return tex;
        }

        public static Texture Star(int w, int h, Random rng)
        {
            var tex = new Texture("Star", w, h);
            var noise = new ValueNoise(rng.Next());
            Sphere(tex, (d, lat) =>
            {
                float n = noise.Fbm(d * 6f, 4);
                return Vector3.Lerp(new Vector3(1f, 0.7f, 0.3f), new Vector3(1f, 0.95f, 0.8f), n);
            });
            return tex;
        }

        /// <summary>
        /// Only x matters: it runs across the ring from one edge to the other, and each column is a
        /// single colour. w must be at least 2, because r divides by w - 1.
        /// </summary>
        public static Texture RingBands(int w, int h, Random rng)
        {
            var tex = new Texture("Ring", w, h);
            float[] bands = Enumerable.Range(0, w).Select(_ => (float)rng.NextDouble()).ToArray();
            for (int x = 0; x < w; x++)
            {
                float r = x / (float)(w - 1);
                // Averages each column with its neighbours to soften the random bands. At the two
                // ends the column itself stands in for the missing neighbour.
                float b = 0.5f * bands[x] + 0.25f * bands[Math.Max(0, x - 1)] + 0.25f * bands[Math.Min(w - 1, x + 1)];
                // The last factor fades both edges of the ring, reaching full strength a twelfth
                // of the way in.
                float alpha = Math.Clamp(0.25f + b * 0.75f, 0, 1) * MathF.Min(1, MathF.Min(r, 1 - r) * 12f);
                // Leaves a nearly clear gap in the ring; with 128 columns it covers columns 70 to
                // 76.
                if (r is > 0.55f and < 0.6f) alpha *= 0.15f;
                var c = Vector3.Lerp(new Vector3(0.75f, 0.65f, 0.5f), new Vector3(0.95f, 0.9f, 0.82f), b);
                for (int y = 0; y < h; y++) tex.SetPixel(x, y, ToColor(c, alpha));
            }
            return tex;
        }

        public static Texture Glow(int size)
        {
            var tex = new Texture("Glow", size, size);
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    float a = MathF.Max(0, 1 - r);
                    // Falls off faster than a straight line: halfway out a is 0.5 and becomes 0.25
                    // * 0.8 = 0.2. It is zero from r = 1 outwards, so the square's corners stay
                    // invisible.
                    a = a * a * (0.6f + 0.4f * a);
                    tex.SetPixel(x, y, ToColor(Vector3.One, a));
                }
            return tex;
        }

        public static Texture Spiral(int size, Random rng)
        {
            var tex = new Texture("Spiral", size, size);
            var noise = new ValueNoise(rng.Next());
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    float a = MathF.Atan2(dy, dx);
                    // The factor 2 on the angle gives two arms, and the logarithm winds them into
                    // a spiral. Adding 0.05 keeps the logarithm finite near the centre. The power
                    // narrows the arms: a midway 0.5 drops to about 0.18.
                    float arms = MathF.Pow(MathF.Cos(2 * (a - MathF.Log(r + 0.05f) * 2.6f)) * 0.5f + 0.5f, 2.5f);
                    float n = noise.Fbm(new Vector3(dx * 6, dy * 6, 0.5f), 4);
                    float core = MathF.Exp(-r * r * 30f);
                    // Fades to nothing at r = 1, with a faint 0.25 between the arms and noise
                    // breaking up the arms themselves.
                    float disc = MathF.Max(0, 1 - r) * (0.25f + arms * (0.55f + n * 0.6f));
                    var c = core * new Vector3(1f, 0.9f, 0.75f) + disc * Vector3.Lerp(new Vector3(0.45f, 0.55f, 1f), new Vector3(0.9f, 0.6f, 0.95f), n);
                    tex.SetPixel(x, y, ToColor(c * 1.3f, Math.Clamp(core + disc, 0, 1)));
                }
            return tex;
        }

        public static Texture Spinner(int size)
        {
            var tex = new Texture("Spinner", size, size);
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    // A soft ring, strongest at radius 0.78 and gone about 0.11 to either side.
                    float ring = Math.Clamp(1 - MathF.Abs(r - 0.78f) * 9f, 0, 1);
                    // Opacity grows with the angle from 0 to 1 and drops back on the left side,
                    // which gives the ring a head and a tail and makes its turning visible.
                    float turn = (MathF.Atan2(dy, dx) / MathF.Tau + 0.5f);
                    tex.SetPixel(x, y, ToColor(Vector3.One, ring * turn));
                }
            return tex;
        }

        public static Texture Lens(int size)
        {
            var tex = new Texture("Lens", size, size);
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float px = (x + 0.5f) / size, py = (y + 0.5f) / size;
                    float r = Vector2.Distance(new Vector2(px, py), new Vector2(0.42f, 0.42f));
                    float ring = Math.Clamp(1 - MathF.Abs(r - 0.26f) * 16f, 0, 1);
                    // The handle: a thick stroke from the ring towards the lower right.
                    var p = new Vector2(px, py) - new Vector2(0.6f, 0.6f);
                    // Measures from (0.6, 0.6), about 0.255 from the lens centre and so almost on
                    // the ring's radius of 0.26; that is why the handle meets the glass.
                    float along = Vector2.Dot(p, Vector2.Normalize(Vector2.One));
                    float across = MathF.Abs(Vector2.Dot(p, Vector2.Normalize(new Vector2(1, -1))));
                    // Solid up to 0.05 from the centre line, then fading out by 0.1.
                    float handle = along is > -0.02f and < 0.32f ? Math.Clamp(1 - (across - 0.05f) * 20f, 0, 1) : 0;
                    tex.SetPixel(x, y, ToColor(Vector3.One, MathF.Max(ring, handle)));
                }
            return tex;
        }

        public static Texture Flag(int w, int h, Color32[] stripes, bool horizontal)
        {
            var tex = new Texture("Flag", w, h);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Integer division shares the pixels out evenly: with 3 stripes and h = 24,
                    // rows 0 to 7 give 0, 8 to 15 give 1 and 16 to 23 give 2. y stays below h, so
                    // the index stays in range; stripes must not be empty.
                    int i = horizontal ? y * stripes.Length / h : x * stripes.Length / w;
                    tex.SetPixel(x, y, stripes[i]);
                }
            return tex;
        }

        /// <summary>Fills an equirectangular texture from a colour per direction (y up, rows from the north pole).</summary>
        static void Sphere(Texture tex, Func<Vector3, float, Vector3> color)
        {
            // Calls color once per pixel, so random choices must be made before, as the callers
            // do; drawn inside, they would differ from pixel to pixel.
            for (int y = 0; y < tex.Height; y++)
            {
                float lat = (y + 0.5f) / tex.Height * MathF.PI;
                for (int x = 0; x < tex.Width; x++)
                {
                    float lon = (x + 0.5f) / tex.Width * MathF.Tau;
                    // A unit vector: the middle column faces -z, and a quarter of the way across
                    // faces -x.
                    var d = new Vector3(-MathF.Sin(lat) * MathF.Sin(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Cos(lon));
                    tex.SetPixel(x, y, ToColor(color(d, lat)));
                }
            }
        }

        static Color32 ToColor(Vector3 c, float a = 1f) => Color32.FromFloats(c.X, c.Y, c.Z, a);
    }

    /// <summary>Smooth 3-D value noise in [0, 1], and its fractal sum.</summary>
    sealed class ValueNoise
    {
        readonly int _seed;

        public ValueNoise(int seed) => _seed = seed;

        /// <summary>
        /// Gives a lattice point the same value in 0..1 each time for a given seed, so neighbouring
        /// cells agree on the corners they share.
        /// </summary>
        float Hash(int x, int y, int z)
        {
            unchecked
            {
                // These products overflow int for quite small coordinates. The wrapping is part of
                // the mixing, hence unchecked.
                uint h = (uint)(x * 374761393 + y * 668265263 + z * 1274126177 + _seed * 144665);
                h = (h ^ (h >> 13)) * 1274126177u;
                // Keeps 24 bits, which a float holds exactly; dividing by the largest such value
                // makes both 0 and 1 possible.
                return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
            }
        }

        public float At(Vector3 p)
        {
            // Floor, not a plain cast, because directions have negative parts: -0.3 must fall in
            // cell -1 with fraction 0.7, while a cast would give cell 0.
            int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y), z0 = (int)MathF.Floor(p.Z);
            Vector3 f = p - new Vector3(x0, y0, z0);
            // Eases the fraction so its slope is zero at cell borders, which hides the grid: 0.25
            // becomes about 0.156 and 0.5 stays 0.5.
            f = f * f * (new Vector3(3) - 2 * f);
            float Lerp(float a, float b, float t) => a + (b - a) * t;
            // Blends the cell's eight corners along x into four values, then along y into two,
            // then along z into one. The result stays within the range of the corners.
            float c00 = Lerp(Hash(x0, y0, z0), Hash(x0 + 1, y0, z0), f.X);
            float c10 = Lerp(Hash(x0, y0 + 1, z0), Hash(x0 + 1, y0 + 1, z0), f.X);
            float c01 = Lerp(Hash(x0, y0, z0 + 1), Hash(x0 + 1, y0, z0 + 1), f.X);
            float c11 = Lerp(Hash(x0, y0 + 1, z0 + 1), Hash(x0 + 1, y0 + 1, z0 + 1), f.X);
            return Lerp(Lerp(c00, c10, f.Y), Lerp(c01, c11, f.Y), f.Z);
        }

        /// <summary>
        /// Adds layers of finer and weaker noise. octaves must be at least 1, since with none the
        /// final division is 0 by 0.
        /// </summary>
        public float Fbm(Vector3 p, int octaves)
        {
            float sum = 0, amp = 0.5f, norm = 0;
            for (int i = 0; i < octaves; i++)
            {
                sum += At(p) * amp;
                norm += amp;
                // Being slightly off 2, the factor keeps the grids of successive layers from
                // lining up.
                p *= 2.03f;
                amp *= 0.5f;
            }
            // Dividing by the weights used keeps the result in 0..1 for any number of layers;
            // three weigh 0.5 + 0.25 + 0.125 = 0.875.
            return sum / norm;
        }
    }
}
