using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Galaxy;

/// <summary>
/// Keeps a word label readable: on start it lifts the label above its body and sizes the picking box
/// around it; every frame it turns the label to face the screen and scales its font with the camera's
/// field of view, so that labels stay legible as the user zooms.
/// </summary>
public class TagOverSphere : ScriptComponent
{
    float topMargin = 40;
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
    }
}
