using Lexicosmos.Engine;

namespace Lexicosmos.App.Galaxy;

/// <summary>Keeps its object on a word label, turned like the camera (for halos and markers behind a label).</summary>
public class CenterOnTag : ScriptComponent
{
    public TextLabel? m_Text;

    protected override void Update()
    {
        if (m_Text is null || m_Text.IsDestroyed) return;
        Transform.Position = m_Text.Transform.Position;
        if (MainCamera is { } camera) Transform.Rotation = camera.Transform.Rotation;
    }
}
