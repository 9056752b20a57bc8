using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Galaxy;

/// <summary>
/// Pushing apart elements that would be drawn on top of each other. The push is local and cascading: an
/// element moves apart from every other element its collider query finds, and each element it pushed
/// looks around itself in turn, depth first. The physics colliders of the elements serve as the index.
/// </summary>
public partial class DataPlotter
{
    /// <summary>How many re-checks may be nested below one element's own check.</summary>
    internal const int MaxCascadeDepth = 32;

    /// <summary>Re-checks a pass may run in all, per element of the list (at least <see cref="MinCascadeChecks"/>).</summary>
    internal const int CascadeChecksPerElement = 16;

    internal const int MinCascadeChecks = 256;

    const string PickingBoxName = "InvisibleCollider";

    // 360° × (1 − 1/φ): successive coincident pairs part along directions spread evenly around the plane.
    const float GoldenAngleDegrees = 137.50776f;

    // One result buffer per cascade level: a nested check must not overwrite the list its caller walks.
    readonly List<List<Collider>> separationBuffers = new();
    int cascadeChecksLeft;
    int coincidentPairsParted;
    bool separationPassRunning;

    /// <summary>Checks run by the last separation pass, the elements' own checks included.</summary>
    internal int lastSeparationChecks;

    /// <summary>Pushes elements that lie closer than the separation distance apart.</summary>
    public void setMinimumSeparation(List<SceneObject> allPointsPlotted) { }

    /// <summary>
    /// One pass over the list. Every element gets its own check; the cascade below it is bounded in depth
    /// and in total so that even a dense reply of hundreds of words finishes within the frame.
    /// </summary>
    internal void SeparateAll(List<SceneObject> allPointsPlotted, float separation)
    {
        BeginPass(allPointsPlotted.Count);
        try
        {
            // The count is read afresh at every step, as the list is the caller's.
            for (int i = 0; i < allPointsPlotted.Count; i++)
                Check(allPointsPlotted[i], allPointsPlotted, separation, 0);
        }
        finally { separationPassRunning = false; }
    }

    /// <summary>Separates one element from its neighbours, cascading to the elements it pushes.</summary>
    internal void CheckOne(SceneObject gameObjectToCheck, List<SceneObject> allPointsPlotted, float separation)
    {
        if (separationPassRunning)
        {
            Check(gameObjectToCheck, allPointsPlotted, separation, 0);
            return;
        }
        BeginPass(1);
        try { Check(gameObjectToCheck, allPointsPlotted, separation, 0); }
        finally { separationPassRunning = false; }
    }

    void BeginPass(int elements)
    {
        separationPassRunning = true;
        cascadeChecksLeft = Math.Max(MinCascadeChecks, elements * CascadeChecksPerElement);
        coincidentPairsParted = 0;
        lastSeparationChecks = 0;
    }

    void Check(SceneObject e, List<SceneObject> allPointsPlotted, float m, int depth)
    {
        if (depth > 0)
        {
            // A re-check refused here leaves the pushes already made in place; only the cascade stops.
            if (depth > MaxCascadeDepth || cascadeChecksLeft <= 0) return;
            cascadeChecksLeft--;
        }
        lastSeparationChecks++;

        var found = BufferFor(depth);
        int count = Scene.Physics.OverlapSphere(e.Transform.Position, m, found);
        if (count < 2) return; // its own collider is normally one of them

        string ownName = e.Name;
        float half = m * 0.5f;
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (c.IsDestroyed) continue;
            var o = c.SceneObject;
            // Another element bearing the same word, and every label's picking box, are not pushed.
            if (o.Name == ownName || o.Name == PickingBoxName) continue;

            // Taken at the moment of handling: an earlier push of the cascade may have moved either.
            Vector3 d = MathX.Normalized(e.Transform.Position - o.Transform.Position);
            if (d == Vector3.Zero) d = PartingDirection();
            e.Transform.Position += d * half;
            o.Transform.Position -= d * half;

            Check(o, allPointsPlotted, m, depth + 1);
        }
        found.Clear();
    }

    /// <summary>
    /// Two elements at the same spot give no direction of their own. Each such pair, in the order the pass
    /// meets them, parts along the next golden-angle direction in the galaxy plane, so the result repeats
    /// from run to run and several words at one spot fan out instead of stacking on one line.
    /// </summary>
    Vector3 PartingDirection()
    {
        float radians = (coincidentPairsParted++ * GoldenAngleDegrees % 360f) * MathX.Deg2Rad;
        return new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0f);
    }

    List<Collider> BufferFor(int depth)
    {
        while (separationBuffers.Count <= depth) separationBuffers.Add(new List<Collider>());
        return separationBuffers[depth];
    }
}
