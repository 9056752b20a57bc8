using Lexicosmos.Engine;

namespace Lexicosmos.App.Galaxy;

/// <summary>
/// Setting a plotted galaxy turning: every element circles the searched word's element at one speed drawn
/// per plot, so the galaxy turns rigidly and its shape, as separated, is kept.
/// </summary>
public partial class DataPlotter
{
    const float MinOrbitSpeed = 1f;
    const float MaxOrbitSpeed = 2f;

    /// <summary>Sets every element of the galaxy turning about the searched word's element.</summary>
    public void startOrbitingOnTarget() => StartOrbiting(allPoints);

    internal void StartOrbiting(List<SceneObject> points)
    {
        // Drawn once per call, even for an empty galaxy, so the random sequence does not depend on the reply.
        float s = NextFloat(Scene.Random, MinOrbitSpeed, MaxOrbitSpeed);
        for (int i = 0; i < points.Count; i++)
        {
            // Element 0 is the searched word's element of the first plot since the last clearing; it also
            // turns, about itself, so its label's offset turns with the galaxy.
            Transform centre = points[0].Transform;
            var element = points[i];
            // Elements of an earlier plot that was not cleared keep their own centre and speed.
            if (element.GetComponent<GravityCosmicObjects>() is not null) continue;
            var gravity = element.AddComponent<GravityCosmicObjects>();
            gravity.center = centre;
            gravity.rotationSpeed = s;
            gravity.targetSet = 1f;
        }
    }

    /// <summary>A float from min to max: drawn in double precision, reaching max only by the final rounding.</summary>
    static float NextFloat(SeededRandom random, float min, float max)
    {
        double r = random.NextDouble();
        return (float)(min + r * ((double)max - min));
    }
}
