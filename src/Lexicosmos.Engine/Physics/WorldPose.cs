using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lexicosmos.Engine;

/// <summary>
/// A transform's local-to-world matrix, world rotation and lossy scale, worked out once per object while the
/// physics grid re-files a subtree, instead of once per collider and per property up the whole parent chain.
/// The arithmetic is Transform's own, step for step, so a filed shape is exactly the live one. Optimised
/// from the first call, as the rest of the filing path is.
/// </summary>
readonly struct WorldPose
{
    public readonly Matrix4x4 Matrix;
    public readonly Quaternion Rotation;
    public readonly Vector3 Scale;
    /// <summary>This object and every parent switched on (a destroyed object counts as off).</summary>
    public readonly bool Active;
    // Every parent switched on, whatever this object's own flags: what its children inherit.
    readonly bool _parentsActive;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    WorldPose(Matrix4x4 matrix, Quaternion rotation, Vector3 scale, bool parentsActive, SceneObject o)
    {
        Matrix = matrix;
        Rotation = rotation;
        Scale = scale;
        _parentsActive = parentsActive && o.ActiveSelf;
        Active = _parentsActive && !o.IsDestroyed;
    }

    /// <summary>The pose of any transform, read through its public properties.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static WorldPose Of(Transform t)
    {
        bool parentsActive = true;
        for (var p = t.Parent; p != null; p = p.Parent)
            if (!p.SceneObject.ActiveSelf) parentsActive = false;
        return new WorldPose(t.LocalToWorldMatrix, t.Rotation, t.LossyScale, parentsActive, t.SceneObject);
    }

    /// <summary>The pose of a direct child of the transform this pose belongs to.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public WorldPose Child(Transform child)
    {
        var local = Matrix4x4.CreateScale(child.LocalScale) * Matrix4x4.CreateFromQuaternion(child.LocalRotation) *
                    Matrix4x4.CreateTranslation(child.LocalPosition);
        return new WorldPose(local * Matrix, Quaternion.Normalize(Rotation * child.LocalRotation),
            Scale * child.LocalScale, _parentsActive, child.SceneObject);
    }

    /// <summary>As Transform.TransformPoint.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, Matrix);
}
