using System.Numerics;

namespace Lexicosmos.Engine.Raylib;

/// <summary>
/// Tells whether anything the 3-D view shows has moved since the last look: the main camera (its place,
/// turn and zoom) and every visible body. It keeps one number made from all of them, so a look costs a
/// pass over the bodies and allocates nothing.
/// </summary>
sealed class SceneMotion
{
    int _last;
    bool _seen;

    /// <summary>True when the view differs from the last call's (and on the first call).</summary>
    public bool Moved(Scene scene)
    {
        var hash = new HashCode();
        if (scene.MainCamera is { } camera)
        {
            Add(ref hash, camera.Transform.LocalToWorldMatrix);
            hash.Add(camera.FieldOfView);
            hash.Add(camera.OrthographicSize);
        }
        var renderers = scene.MeshRenderers;
        for (int i = 0; i < renderers.SlotCount; i++)
        {
            if (renderers[i] is not { Visible: true, IsDestroyed: false } mr || !mr.SceneObject.ActiveInHierarchy) continue;
            Add(ref hash, mr.SceneObject.Transform.LocalToWorldMatrix);
        }
        int now = hash.ToHashCode();
        bool moved = !_seen || now != _last;
        _seen = true;
        _last = now;
        return moved;
    }

    static void Add(ref HashCode hash, in Matrix4x4 m)
    {
        hash.Add(m.M11); hash.Add(m.M12); hash.Add(m.M13);
        hash.Add(m.M21); hash.Add(m.M22); hash.Add(m.M23);
        hash.Add(m.M31); hash.Add(m.M32); hash.Add(m.M33);
        hash.Add(m.M41); hash.Add(m.M42); hash.Add(m.M43);
    }
}
