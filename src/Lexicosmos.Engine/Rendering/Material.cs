using System.Numerics;

namespace Lexicosmos.Engine;

/// <summary>How a material is drawn.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the scene's light, opaque.</summary>
    Lit,
    /// <summary>Unlit, opaque.</summary>
    Unlit,
    /// <summary>Unlit, blended by alpha (rings, nebulae).</summary>
    Transparent,
    /// <summary>Unlit, added onto what is behind (glows, stars, galaxies).</summary>
    Additive,
    /// <summary>A sky box: an equirectangular panorama around the camera, turned by "_Rotation".</summary>
    Sky,
}

/// <summary>Pixels of a picture: width × height × RGBA bytes, rows from the top.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? rgba = null)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer has the wrong size.");
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Bumped when the pixels change, so the renderer uploads them again.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color32 c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
    }

    public Color32 GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}

/// <summary>A shared look: shader kind, tint, texture and named float properties.</summary>
public sealed class Material
{
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name, ShaderKind shader = ShaderKind.Lit, Texture? texture = null)
    {
        Name = name;
        Shader = shader;
        MainTexture = texture;
    }

    public string Name { get; set; }
    public ShaderKind Shader { get; set; }
    public Texture? MainTexture { get; set; }
    public Color32 Color { get; set; } = Color32.White;
    /// <summary>Light the surface gives off by itself, added to the lit colour.</summary>
    public Color32 Emission { get; set; } = Color32.Black;

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public override string ToString() => Name;
}

/// <summary>Shapes the renderer knows how to draw, in the object's local space.</summary>
public enum MeshKind
{
    /// <summary>Unit-diameter sphere.</summary>
    Sphere,
    /// <summary>Flat ring in the local x/z plane, outer diameter 1, inner diameter <see cref="Mesh.InnerRatio"/>.</summary>
    Ring,
    /// <summary>Unit quad in the local x/y plane facing −z (towards a camera that looks along +z).</summary>
    Quad,
    /// <summary>Quad that always faces the camera (sprites, glows).</summary>
    Billboard,
    /// <summary>Unit cube.</summary>
    Cube,
    /// <summary>Explicit triangles (<see cref="Mesh.Vertices"/>, <see cref="Mesh.Indices"/>).</summary>
    Custom,
}

/// <summary>Geometry: a built-in shape or explicit triangles.</summary>
public sealed class Mesh
{
    public Mesh(MeshKind kind) => Kind = kind;

    public MeshKind Kind { get; }
    public float InnerRatio { get; init; } = 0.6f;
    public Vector3[] Vertices { get; init; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; init; } = Array.Empty<Vector3>();
    public Vector2[] Uvs { get; init; } = Array.Empty<Vector2>();
    public int[] Indices { get; init; } = Array.Empty<int>();
    public string Name { get; init; } = "";

    public static readonly Mesh Sphere = new(MeshKind.Sphere) { Name = "Sphere" };
    public static readonly Mesh Quad = new(MeshKind.Quad) { Name = "Quad" };
    public static readonly Mesh Billboard = new(MeshKind.Billboard) { Name = "Billboard" };
    public static readonly Mesh Cube = new(MeshKind.Cube) { Name = "Cube" };
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh Mesh = Mesh.Sphere;
    public Material? Material;
    public bool Visible = true;
}
