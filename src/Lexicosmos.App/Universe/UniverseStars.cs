using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Universe;

/// <summary>
/// The stars of one map in the scene: one point cloud of every word (coloured and sized by its kind),
/// a small cloud that lights up the searched word's neighbours, the pool of labels, and the grid that
/// finds the star under the pointer.
/// </summary>
public sealed class UniverseStars
{
    /// <summary>The neighbours' light: brighter and larger than any kind.</summary>
    static readonly Color32 LitColor = new(120, 255, 230, 255);
    const float LitSize = 30f;
    const int MaxLit = 64;
    /// <summary>Screen cell, in pixels, in which the stars drawn no larger than it are drawn as one.</summary>
    public const float MergeCellPixels = 2f;

    readonly SceneObject _root;
    readonly PointCloud _lit;
    readonly Vector3[] _litPositions = new Vector3[MaxLit];
    readonly Color32[] _litColors = new Color32[MaxLit];
    readonly float[] _litSizes = new float[MaxLit];

    UniverseStars(UniverseMap map, SceneObject root, PointCloud cloud, PointCloud lit, Vector3[] world, float[] sizes, string?[] kinds,
        UniverseGrid grid, UniverseLabels labels)
    {
        Map = map;
        _root = root;
        Cloud = cloud;
        _lit = lit;
        World = world;
        Sizes = sizes;
        Kinds = kinds;
        Grid = grid;
        Labels = labels;
    }

    public UniverseMap Map { get; }
    public PointCloud Cloud { get; }
    /// <summary>Each star's place in the scene.</summary>
    public Vector3[] World { get; }
    /// <summary>Each star's diameter in world units.</summary>
    public float[] Sizes { get; }
    /// <summary>Each star's kind, as the cosmic element maker names it.</summary>
    public string?[] Kinds { get; }
    public UniverseGrid Grid { get; }
    public UniverseLabels Labels { get; }

    /// <summary>Builds the stars of a map under <paramref name="parent"/>; kinds follow the maker's thresholds.</summary>
    public static UniverseStars Build(SceneObject parent, UniverseMap map, IReadOnlyDictionary<string, float>? thresholds, int labelCount)
    {
        int n = map.Count;
        var world = new Vector3[n];
        var colors = new Color32[n];
        var sizes = new float[n];
        var weights = new float[n];
        var fonts = new float[n];
        var kinds = new string?[n];
        for (int i = 0; i < n; i++)
        {
            world[i] = UniverseView.Centre + map.Positions[i] * UniverseView.Scale;
            float rank = map.Ranks[i];
            kinds[i] = thresholds is null ? null : StarKinds.KindOf(thresholds, rank);
            var look = StarKinds.For(kinds[i]);
            colors[i] = look.Color;
            sizes[i] = look.Size;
            fonts[i] = look.LabelFontSize;
            // Kinds first, then frequency within a kind.
            weights[i] = 1f + 2f * look.Brightness + rank;
        }

        var root = parent.CreateChild("Stars of " + map.Language);
        var cloud = root.AddComponent<PointCloud>();
        cloud.SetPoints(world, colors, sizes);
        // From afar thousands of stars share pixels: those drawn no larger than 2 px are drawn once a 2 px cell.
        cloud.MergePixels = MergeCellPixels;
        var litObject = root.CreateChild("Lit Stars");
        var lit = litObject.AddComponent<PointCloud>();
        lit.MinPixelSize = 7f;
        lit.MaxPixelSize = 40f;
        var grid = new UniverseGrid(world);
        var labels = new UniverseLabels(root.CreateChild("Star Labels"), labelCount, map, world, weights, sizes, fonts, grid);
        return new UniverseStars(map, root, cloud, lit, world, sizes, kinds, grid, labels);
    }

    /// <summary>Lights up these stars (at most 64) and no others.</summary>
    public void Light(IEnumerable<int> stars)
    {
        int k = 0;
        foreach (int s in stars)
        {
            if (k >= MaxLit) break;
            if (s < 0 || s >= World.Length) continue;
            _litPositions[k] = World[s];
            _litColors[k] = k == 0 ? new Color32(255, 255, 120, 255) : LitColor;
            _litSizes[k] = k == 0 ? LitSize * 1.6f : LitSize;
            k++;
        }
        _lit.SetPoints(_litPositions[..k], _litColors[..k], _litSizes[..k]);
    }

    /// <summary>
    /// The star under a screen point (pixels, origin bottom left), or −1: a named star whose label is
    /// there, else the star nearest the point within <paramref name="pixels"/> (or its own drawn size),
    /// the nearer one along the ray when two are as near.
    /// </summary>
    public int Pick(Camera camera, Vector2 screen, float pixels)
    {
        var placed = Labels.Labels;
        var top = new Vector2(screen.X, camera.PixelHeight - screen.Y);
        for (int l = 0; l < placed.Count; l++)
        {
            var label = placed[l];
            if (!label.OnScreen || label.ScreenOpacity < LabelOverlay.ShownOpacity || !label.SceneObject.ActiveSelf) continue;
            var r = label.ScreenRect;
            if (top.X >= r.X && top.X <= r.X + r.Width && top.Y >= r.Y && top.Y <= r.Y + r.Height) return Labels.StarOf(l);
        }

        var ray = camera.ScreenPointToRay(screen);
        float perUnit = 2f * MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad) / MathF.Max(1, camera.PixelHeight);
        var state = new PickState
        {
            Owner = this,
            Screen = screen,
            ViewProj = camera.WorldToCameraMatrix * camera.ProjectionMatrix,
            Width = camera.PixelWidth,
            Height = camera.PixelHeight,
            PixelsPerUnit = camera.PixelHeight / MathF.Max(1e-6f, 2f * MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad)),
            Pixels = pixels,
            Best = -1,
            BestDistance = float.MaxValue,
        };
        Grid.VisitAlongRay(ray.Origin, ray.Direction, camera.FarClip, 0f, perUnit * pixels * 1.5f, ref state,
            static (ref PickState s, int star) => s.Owner.Consider(ref s, star));
        return state.Best;
    }

    struct PickState
    {
        public UniverseStars Owner;
        public Vector2 Screen;
        public Matrix4x4 ViewProj;
        public int Width, Height;
        public float PixelsPerUnit, Pixels;
        public int Best;
        public float BestDistance, BestDepth;
    }

    void Consider(ref PickState s, int star)
    {
        Vector4 clip = Vector4.Transform(new Vector4(World[star], 1f), s.ViewProj);
        if (clip.W <= 1f) return;
        float x = (clip.X / clip.W * 0.5f + 0.5f) * s.Width, y = (clip.Y / clip.W * 0.5f + 0.5f) * s.Height;
        float d = Vector2.Distance(new Vector2(x, y), s.Screen);
        float reach = MathF.Max(s.Pixels, Sizes[star] * s.PixelsPerUnit / clip.W * 0.5f);
        if (d > reach) return;
        if (d < s.BestDistance - 0.5f || (MathF.Abs(d - s.BestDistance) <= 0.5f && clip.W < s.BestDepth))
        {
            s.Best = star;
            s.BestDistance = d;
            s.BestDepth = clip.W;
        }
    }

    public void Destroy(Scene scene) => scene.Destroy(_root);
}
