using System.Numerics;
using System.Runtime.CompilerServices;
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

    /// <summary>
    /// Work (checks plus pushes) a pass may spend in all, per element of the list. The densest real replies
    /// of 41 words (the, of, and) need about 20 per element to end with every pair at the separation
    /// distance (at 4 they ran out with pairs 28 to 135 units apart); 32 leaves room for other models.
    /// </summary>
    internal const int WorkPerElement = 32;

    /// <summary>Work a pass may always spend, however short the list.</summary>
    internal const int MinWork = 512;

    /// <summary>Work held back for each element not yet checked, so that no word goes without its own check.</summary>
    internal const int ReservePerElement = 2;

    const string PickingBoxName = "InvisibleCollider";

    // The loop below skips picking boxes by name. Leaving them out of the query as well spares their exact
    // tests and their share of the sorting (in a galaxy about a third of what a query meets), and changes
    // no push: the loop only ever passed over them.
    static readonly Predicate<Collider> NotAPickingBox = IsNotAPickingBox;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool IsNotAPickingBox(Collider c) => c.SceneObject.Name != PickingBoxName;

    // 360° × (1 − 1/φ): successive coincident pairs part along directions spread evenly around the plane.
    const float GoldenAngleDegrees = 137.50776f;

    // One result buffer per cascade level: a nested check must not overwrite the list its caller walks.
    readonly List<List<Collider>> separationBuffers = new();
    int workLeft;
    int workFloor;
    int coincidentPairsParted;

    /// <summary>Checks run by the last separation pass, the elements' own checks included.</summary>
    internal int lastSeparationChecks;

    /// <summary>Pushes made by the last separation pass.</summary>
    internal int lastSeparationPushes;

    /// <summary>
    /// Pushes elements that lie closer than <see cref="minDistanceBetweenPoints"/> apart. Every element gets
    /// its own check. The cascades are bounded in depth, and the whole pass in work, so that even a crowded
    /// reply of hundreds of words finishes within the frame; an element's cascade may spend whatever the
    /// elements after it do not need for their own checks.
    /// </summary>
    public void setMinimumSeparation(List<SceneObject> allPointsPlotted)
    {
        BeginPass(allPointsPlotted.Count);
        float m = minDistanceBetweenPoints;
        // No distance to keep: every push would be of length 0, and only the cascade would run.
        if (!(m > 0)) return;
        // The count is read afresh at every step, as the list is the caller's.
        for (int i = 0; i < allPointsPlotted.Count; i++)
        {
            workFloor = Math.Max(0, allPointsPlotted.Count - i - 1) * ReservePerElement;
            Check(allPointsPlotted[i], m, 0);
        }
    }

    /// <summary>
    /// Separates one element from its neighbours, cascading to the elements it pushes, as one bounded pass.
    /// The query, not the list, decides which objects move: an object outside the list is pushed too when
    /// its collider lies within reach.
    /// </summary>
    public void checkCollisions(SceneObject gameObjectToCheck, List<SceneObject> allPointsPlotted)
    {
        BeginPass(1);
        workFloor = 0;
        if (minDistanceBetweenPoints > 0) Check(gameObjectToCheck, minDistanceBetweenPoints, 0);
    }

    /// <summary>Work (checks plus pushes) a pass over this many elements may spend.</summary>
    internal static int WorkBudget(int elements) => Math.Max(MinWork, elements * WorkPerElement);

    void BeginPass(int elements)
    {
        workLeft = WorkBudget(elements);
        coincidentPairsParted = 0;
        lastSeparationChecks = 0;
        lastSeparationPushes = 0;
    }

    bool OutOfWork => workLeft <= workFloor;

    // Optimised from the first call: a pass runs thousands of checks, often in the first plots after start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Check(SceneObject e, float m, int depth)
    {
        // An element's own check always runs; a re-check refused here only ends the cascade, and the
        // pushes already made stay as they are.
        if (depth > 0 && (depth > MaxCascadeDepth || OutOfWork)) return;
        workLeft--;
        lastSeparationChecks++;

        var found = BufferFor(depth);
        int count = Scene.Physics.OverlapSphere(e.Transform.Position, m, found, NotAPickingBox);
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
            if (OutOfWork) break;

            // Taken at the moment of handling: an earlier push of the cascade may have moved either.
            Vector3 d = MathX.Normalized(e.Transform.Position - o.Transform.Position);
            if (d == Vector3.Zero) d = PartingDirection();
            e.Transform.Position += d * half;
            o.Transform.Position -= d * half;
            workLeft--;
            lastSeparationPushes++;

            Check(o, m, depth + 1);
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
