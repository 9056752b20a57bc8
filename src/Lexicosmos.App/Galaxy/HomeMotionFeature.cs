using System.Numerics;
using Lexicosmos.App.Scenes;

namespace Lexicosmos.App.Galaxy;

/// <summary>The home planet's motion: its turn, the clouds' drift and the moon's orbit.</summary>
public static class HomeMotionFeature
{
    /// <summary>Degrees per second of the home planet's own turn: slow enough to read as a living world.</summary>
    const float HomeEarthSpin = 6f;
    /// <summary>The clouds drift a little faster than the ground beneath them.</summary>
    const float HomeCloudsSpin = 8.5f;
    /// <summary>Degrees per second of the moon's circuit round the home planet.</summary>
    const float HomeMoonOrbitSpeed = 9f;
    public static void Attach(MainSceneParts parts)
    {
        var home = parts.HomeEarth;

        // Turning about their own, tilted, up axes gives the home planet its axial tilt for free.
        if (home.Find("Earth") is { } surface) surface.AddComponent<Spin>().speed = HomeEarthSpin;
        if (home.Find("Clouds") is { } clouds)
        {
            var drift = clouds.AddComponent<SpinFree>();
            drift.spin = true;
            drift.speed = HomeCloudsSpin;
            // Eases in over the first seconds of the welcome view rather than starting at full speed.
            drift.direction = 0f;
            drift.directionChangeSpeed = 6f;
        }

        if (home.Find("Moon") is { } moon)
        {
            var gravity = moon.AddComponent<GravityScript>();
            gravity.toOrbit = home;
            // Keep the distance the scene gives the moon, on a plane tipped towards the viewer so that
            // it passes in front of the planet and behind it.
            gravity.radius = moon.Transform.LocalPosition.Length();
            gravity.axis = Vector3.Normalize(new Vector3(0.25f, 1f, -0.2f));
            gravity.rotationSpeed = HomeMoonOrbitSpeed;
            gravity.radiusSpeed = 40f;
        }
    }
}
