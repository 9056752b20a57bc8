using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Universe;

/// <summary>
/// The names over the universe's stars: a fixed pool of overlay labels handed each frame to the stars
/// that look brightest from where the camera is (a star's weight, from its kind and rank, over its
/// distance), so the frequent words are named from afar and, as the camera comes closer, the words
/// around it. Candidates are the map's most frequent words and the stars in the grid cells along the
/// view's axis; the label overlay then places them (no overlaps, none under panels). A star keeps its
/// label while it stays chosen, so names do not hop. Nothing is allocated per frame.
/// </summary>
public sealed class UniverseLabels
{
    /// <summary>How many of the most frequent words are candidates wherever the camera is.</summary>
    public const int FrequentCandidates = 2000;
    /// <summary>Most candidates taken from the cells along the view's axis.</summary>
    public const int NearCandidates = 4000;

    readonly TextLabel[] _labels;
    readonly int[] _starOfLabel;
    readonly int[] _labelOfStar;
    readonly int[] _chosenStamp;
    readonly float[] _heapScore;
    readonly int[] _heapStar;
    readonly int[] _seenStamp;
    int _heapCount, _stamp;

    readonly Vector3[] _world;
    readonly float[] _weight;
    readonly float[] _sizes;
    readonly float[] _fontSizes;
    readonly IReadOnlyList<string> _words;
    readonly UniverseGrid _grid;

    /// <summary>Stars named before every other, in this order (the searched word's neighbours).</summary>
    readonly List<int> _forced = new();

    public UniverseLabels(SceneObject parent, int count, UniverseMap map, Vector3[] world, float[] weight, float[] sizes, float[] fontSizes,
        UniverseGrid grid)
    {
        _world = world;
        _weight = weight;
        _sizes = sizes;
        _fontSizes = fontSizes;
        _words = map.Words;
        _grid = grid;
        _labels = new TextLabel[count];
        _starOfLabel = new int[count];
        _heapScore = new float[count];
        _heapStar = new int[count];
        _labelOfStar = new int[map.Count];
        _chosenStamp = new int[map.Count];
        _seenStamp = new int[map.Count];
        Array.Fill(_labelOfStar, -1);
        Array.Fill(_starOfLabel, -1);
        for (int i = 0; i < count; i++)
        {
            var o = parent.CreateChild("Star Label");
            var label = o.AddComponent<TextLabel>();
            label.ScreenOverlay = true;
            label.Color = new Color32(222, 228, 255, 255);
            label.OutlineColor = new Color32(0, 0, 0, 190);
            _labels[i] = label;
            o.SetActive(false);
        }
    }

    public IReadOnlyList<TextLabel> Labels => _labels;

    /// <summary>Whether a star has a label of the pool.</summary>
    public bool IsNamed(int star) => _labelOfStar[star] >= 0;

    /// <summary>The star a label names, or −1.</summary>
    public int StarOf(int label) => _starOfLabel[label];

    /// <summary>Names these stars first, in this order, from now on (empty: none).</summary>
    public void Force(IEnumerable<int> stars)
    {
        _forcedVersion++;
        _forced.Clear();
        foreach (int s in stars) if (s >= 0 && s < _world.Length && !_forced.Contains(s)) _forced.Add(s);
    }

    /// <summary>The searched star, drawn emphasised, or −1.</summary>
    public int Emphasised
    {
        get => _emphasised;
        set { if (_emphasised != value) { _emphasised = value; _forcedVersion++; } }
    }

    int _emphasised = -1;

    /// <summary>Frames between two choices while the camera moves: names lag a twentieth of a second at most.</summary>
    public const int FramesPerChoice = 3;

    int _framesSinceChoice = FramesPerChoice;
    int _forcedVersion, _chosenForcedVersion = -1;
    Vector3 _chosenFrom, _seenAt;
    Quaternion _chosenFacing, _seenFacing;
    float _chosenFieldOfView, _seenFieldOfView;

    /// <summary>
    /// Chooses again, every few frames while the camera moves and at once when it has just stopped or the
    /// stars to name first have changed; otherwise the last choice stands.
    /// </summary>
    public void Update(Camera camera)
    {
        var t = camera.Transform;
        bool stale = t.Position != _chosenFrom || t.Rotation != _chosenFacing || camera.FieldOfView != _chosenFieldOfView;
        bool moving = t.Position != _seenAt || t.Rotation != _seenFacing || camera.FieldOfView != _seenFieldOfView;
        _seenAt = t.Position;
        _seenFacing = t.Rotation;
        _seenFieldOfView = camera.FieldOfView;
        bool forcedChanged = _forcedVersion != _chosenForcedVersion;
        if (!forcedChanged && !stale) return;
        if (!forcedChanged && moving && ++_framesSinceChoice < FramesPerChoice) return;
        _framesSinceChoice = 0;
        _chosenForcedVersion = _forcedVersion;
        _chosenFrom = t.Position;
        _chosenFacing = t.Rotation;
        _chosenFieldOfView = camera.FieldOfView;
        Choose(camera);
    }

    void Choose(Camera camera)
    {
        var t = camera.Transform;
        Vector3 eye = t.Position, forward = t.Forward;
        Matrix4x4 viewProj = camera.WorldToCameraMatrix * camera.ProjectionMatrix;
        if (++_stamp == int.MaxValue) { Array.Clear(_chosenStamp); Array.Clear(_seenStamp); _stamp = 1; }
        _heapCount = 0;

        int frequent = Math.Min(FrequentCandidates, _world.Length);
        for (int i = 0; i < frequent; i++) Consider(i, eye, forward, viewProj);

        float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad) * MathF.Max(1f, camera.Aspect);
        // The view's cone, capped at a few cells around its axis: the cells nearest the camera come first.
        var state = new Visit(this, eye, forward, viewProj);
        _grid.VisitAlongRay(eye, forward, camera.FarClip, 0f, tanHalf, ref state,
            static (ref Visit v, int star) => v.Owner.Consider(star, v.Eye, v.Forward, v.ViewProj), NearCandidates);

        // Chosen: the forced stars, then the heap's, as many as there are labels.
        int chosen = 0;
        for (int f = 0; f < _forced.Count && chosen < _labels.Length; f++)
        {
            _chosenStamp[_forced[f]] = _stamp;
            chosen++;
        }
        for (int h = 0; h < _heapCount && chosen < _labels.Length; h++)
        {
            int s = _heapStar[h];
            if (_chosenStamp[s] == _stamp) continue;
            _chosenStamp[s] = _stamp;
            chosen++;
        }
        if (Emphasised >= 0) _chosenStamp[Emphasised] = _stamp;

        // Labels whose star is no longer chosen are freed; then every chosen star without one gets one.
        for (int l = 0; l < _labels.Length; l++)
        {
            int s = _starOfLabel[l];
            if (s >= 0 && _chosenStamp[s] != _stamp) Release(l);
        }
        int free = 0;
        for (int f = 0; f < _forced.Count; f++) Assign(_forced[f], -1000 + f, ref free);
        if (Emphasised >= 0) Assign(Emphasised, -2000, ref free);
        for (int h = 0; h < _heapCount; h++)
        {
            int s = _heapStar[h];
            // Brighter first: the heap's weakest lie at its top, so priority follows the score.
            Assign(s, (int)Math.Clamp(1e6f - _heapScore[h] * 1e3f, 0f, 1e9f), ref free);
        }
    }

    readonly struct Visit(UniverseLabels owner, Vector3 eye, Vector3 forward, Matrix4x4 viewProj)
    {
        public readonly UniverseLabels Owner = owner;
        public readonly Vector3 Eye = eye, Forward = forward;
        public readonly Matrix4x4 ViewProj = viewProj;
    }

    void Consider(int star, Vector3 eye, Vector3 forward, in Matrix4x4 viewProj)
    {
        if (_seenStamp[star] == _stamp) return;
        _seenStamp[star] = _stamp;
        Vector3 p = _world[star];
        float depth = Vector3.Dot(p - eye, forward);
        if (depth <= 1f) return;
        Vector4 clip = Vector4.Transform(new Vector4(p, 1f), viewProj);
        if (clip.W <= 0f) return;
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        if (x < -0.98f || x > 0.98f || y < -0.96f || y > 0.96f) return;
        float score = _weight[star] / depth * 1000f;
        Push(score, star);
    }

    /// <summary>Keeps the best scores in a min-heap as large as the pool.</summary>
    void Push(float score, int star)
    {
        int cap = _heapScore.Length;
        if (_heapCount < cap)
        {
            int i = _heapCount++;
            _heapScore[i] = score; _heapStar[i] = star;
            while (i > 0)
            {
                int parent = (i - 1) / 2;
                if (_heapScore[parent] <= _heapScore[i]) break;
                Swap(i, parent);
                i = parent;
            }
            return;
        }
        if (score <= _heapScore[0]) return;
        _heapScore[0] = score; _heapStar[0] = star;
        int k = 0;
        while (true)
        {
            int l = 2 * k + 1, r = l + 1, m = k;
            if (l < cap && _heapScore[l] < _heapScore[m]) m = l;
            if (r < cap && _heapScore[r] < _heapScore[m]) m = r;
            if (m == k) break;
            Swap(k, m);
            k = m;
        }
    }

    void Swap(int a, int b)
    {
        (_heapScore[a], _heapScore[b]) = (_heapScore[b], _heapScore[a]);
        (_heapStar[a], _heapStar[b]) = (_heapStar[b], _heapStar[a]);
    }

    void Assign(int star, int priority, ref int free)
    {
        int l = _labelOfStar[star];
        if (l < 0)
        {
            while (free < _labels.Length && _starOfLabel[free] >= 0) free++;
            if (free >= _labels.Length) return;
            l = free;
            _starOfLabel[l] = star;
            _labelOfStar[star] = l;
            var label = _labels[l];
            label.Text = _words[star];
            label.FontSize = _fontSizes[star];
            label.AnchorLift = _sizes[star] * 0.5f;
            label.Transform.Position = _world[star];
            if (!label.SceneObject.ActiveSelf) label.SceneObject.SetActive(true);
        }
        var chosen = _labels[l];
        chosen.Priority = priority;
        bool emphasised = star == Emphasised;
        if (chosen.Highlighted != emphasised)
        {
            chosen.Highlight = emphasised ? LabelHighlight.Ring : LabelHighlight.None;
            chosen.Style = emphasised ? FontStyle.Bold : FontStyle.Normal;
            chosen.Color = emphasised ? new Color32(255, 255, 0, 255) : new Color32(222, 228, 255, 255);
        }
    }

    void Release(int l)
    {
        int s = _starOfLabel[l];
        if (s >= 0) _labelOfStar[s] = -1;
        _starOfLabel[l] = -1;
        var label = _labels[l];
        if (label.Highlighted)
        {
            label.Highlight = LabelHighlight.None;
            label.Style = FontStyle.Normal;
            label.Color = new Color32(222, 228, 255, 255);
        }
        label.SceneObject.SetActive(false);
    }

    /// <summary>Frees every label (the view is left).</summary>
    public void Clear()
    {
        for (int l = 0; l < _labels.Length; l++) if (_starOfLabel[l] >= 0) Release(l);
    }
}
