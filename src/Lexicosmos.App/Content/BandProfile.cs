using System.Numerics;

namespace Lexicosmos.App.Content;

/// <summary>
/// The band brightness of a gas giant as a function of latitude, tabulated once: the bands depend
/// on latitude alone, so a lookup replaces a fractal sum per pixel.
/// </summary>
sealed class BandProfile
{
    const float Range = 2f; // radians each side of the equator; turbulence can push a little past the poles
    readonly float[] _values = new float[4097];

    public BandProfile(Noise noise, float frequency)
    {
        for (int i = 0; i < _values.Length; i++)
        {
            float lat = -Range + 2f * Range * i / (_values.Length - 1);
            _values[i] = noise.Fbm(new Vector3(lat * frequency * 0.8f, 0.37f, 1.7f), 4);
        }
    }

    public float At(float latitude)
    {
        float f = Math.Clamp((latitude + Range) / (2f * Range), 0f, 1f) * (_values.Length - 1);
        int i = Math.Min((int)f, _values.Length - 2);
        float t = f - i;
        return _values[i] + (_values[i + 1] - _values[i]) * t;
    }
}
