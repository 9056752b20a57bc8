using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Galaxy;

/// <summary>
/// Keeps a word label readable: on start it lifts the label above its body and sizes the picking box
/// around it; every frame it turns the label to face the screen and scales its font with the camera's
/// field of view, so that labels stay legible as the user zooms. The label is drawn flat on the screen
/// by the label overlay, centred on its lifted position (which turns with the element), and the picking
/// box, at its own size, follows it to where the overlay drew it.
/// </summary>
public class TagOverSphere : ScriptComponent
{
    float topMargin = 40;

    // The body's reach as a share of the lift, which sizes the ring around the searched word's body: a
    // little more than a planet's radius, and less than a galaxy's, whose tilt makes it look flatter.
    const float BodyLiftShare = 1.1f, GalaxyLiftShare = 0.6f;
    /// <summary>World units the picking box stands in front of its label's depth: more than any body's reach.</summary>
    public const float PickLead = 250f;
    TextLabel? m_Text;
    float m_TextFontSize = 0;
    SceneObject? invisibleCollider;

    internal SceneObject? InvisibleCollider => invisibleCollider;
    internal float BaseFontSize => m_TextFontSize;

    protected override void Start()
    {
        if (SceneObject.Parent?.Name == "Galaxy") topMargin *= 5;
        Transform.Position += new Vector3(0, topMargin, 0);
        m_Text = GetComponent<TextLabel>();
        if (m_Text is null)
        {
            Log.Write($"TagOverSphere on \"{SceneObject.Name}\" has no text label.");
            return;
        }
        m_TextFontSize = m_Text.FontSize;
        // Drawn flat on the screen where its 3-D text would be, unless a more important label is there.
        m_Text.ScreenOverlay = true;
        m_Text.Anchor = SceneObject.Parent?.Transform;
        m_Text.AnchorLift = topMargin * (SceneObject.Parent?.Name == "Galaxy" ? GalaxyLiftShare : BodyLiftShare);
        m_Text.ForceMeshUpdate();
        invisibleCollider = SceneObject.Parent?.Find("InvisibleCollider");
        if (invisibleCollider is null) return;
        Vector3 e = m_Text.Extents;
        invisibleCollider.Transform.LocalScale = new Vector3(50 + 10 * e.X, 50 + 10 * e.Y, e.Z + 150);
    }

    protected override void Update()
    {
        if (m_Text is null || MainCamera is not { } camera) return;
        Transform.Rotation = camera.Transform.Rotation;
        m_Text.FontSize = m_TextFontSize * (camera.FieldOfView * 0.5f / 60f + 0.5f);
        AlignPickingBox(camera);
    }

    /// <summary>
    /// Puts the picking box, at the size start gave it, where the overlay drew the label (last frame),
    /// facing the screen, a little in front of the label's depth so that a click on a label drawn over
    /// another element's body picks the label, as the user sees it; a label left out for lack of room
    /// cannot be picked.
    /// </summary>
    void AlignPickingBox(Camera camera)
    {
        if (invisibleCollider is null || m_Text is not { ScreenOverlay: true } label || label.ScreenFontSize <= 0) return;
        bool shown = label.OnScreen && label.ScreenOpacity >= LabelOverlay.ShownOpacity;
        if (invisibleCollider.ActiveSelf != shown) invisibleCollider.SetActive(shown);
        if (!shown) return;
        var r = label.ScreenRect;
        var centre = new Vector2(r.X + r.Width / 2, Scene.ScreenHeight - (r.Y + r.Height / 2));
        var ray = camera.ScreenPointToRay(centre);
        var forward = camera.Transform.Forward;
        float depth = camera.Orthographic ? label.ScreenDepth : MathF.Max(camera.NearClip + 100f, label.ScreenDepth - PickLead);
        Vector3 at = camera.Orthographic
            ? ray.Origin + forward * (depth - camera.NearClip)
            : ray.Origin + ray.Direction * (depth / MathF.Max(1e-4f, Vector3.Dot(ray.Direction, forward)));
        var box = invisibleCollider.Transform;
        box.Position = at;
        box.Rotation = camera.Transform.Rotation;
    }
}
