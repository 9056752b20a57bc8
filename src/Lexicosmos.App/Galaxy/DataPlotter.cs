using System.Globalization;
using System.Text;
using Lexicosmos.App.Search;
using Lexicosmos.App.Service;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Galaxy;

/// <summary>
/// Turns one neighbours reply into the galaxy on screen: writes the rank panel, normalises the plane
/// coordinates to 0..1, has the maker build one cosmic element per word, then separates the elements
/// and sets them orbiting the searched word. It owns the elements it built until the next clearing.
/// </summary>
public partial class DataPlotter : ScriptComponent
{
    public UIText? RankTag;
    public CosmicElementMaker? cosmicElementMaker;
    /// <summary>Where a reply that cannot be plotted is shown; set where the scene is built.</summary>
    public Lexicosmos.App.Search.ErrorBanner? errorBanner;
    public int rankTotalCount = 5;
    public float plotScale = 0;
    public float fontScale = 0;
    public float minDistanceBetweenPoints = 75;
    List<SceneObject> allPoints = new();

    /// <summary>
    /// The rank panel was written: the words it lists, top first (empty when it was emptied). Views of
    /// the panel follow this instead of repeating the rule for which words are listed.
    /// </summary>
    public event Action<IReadOnlyList<RankEntry>>? RankListed;

    /// <summary>The elements plotted since the last clearing, in the order of the reply.</summary>
    internal IReadOnlyList<SceneObject> AllPoints => allPoints;

    protected override void Start()
    {
        if (cosmicElementMaker is null)
        {
            Log.Write("DataPlotter has no CosmicElementMaker: nothing can be plotted.");
            return;
        }
        cosmicElementMaker.fontScale = fontScale;
        cosmicElementMaker.plotScale = plotScale;
    }

    /// <summary>Destroys every element of the current galaxy; the rank panel keeps its text.</summary>
    public void RemoveComponents()
    {
        foreach (var point in allPoints) Scene.Destroy(point);
        allPoints.Clear();
    }

    public void Plot2d(NeighboursInfo neighboursObj)
    {
        var message = neighboursObj.message;
        string? problem = GalaxyController.ValidateNeighbours(neighboursObj);
        if (problem is null && message?.word_labels is null) problem = "no word_labels";
        if (problem != null || message?.word_labels is null)
        {
            // Lists that do not line up would place words by another word's coordinates or rank.
            string text = $"Could not plot the reply: it is malformed ({problem}).";
            Log.Write(text);
            errorBanner?.ShowMessage(text);
            return;
        }
        var labels = message.word_labels;
        var xs = message.x_coords!;
        var ys = message.y_coords!;
        var ranks = message.wordRanks!;

        fillRank(labels, message.similarities);
        if (labels.Count > 0)
        {
            float maxX = FindMaxValue(xs), maxY = FindMaxValue(ys);
            float minX = FindMinValue(xs), minY = FindMinValue(ys);
            for (int i = 0; i < labels.Count; i++)
            {
                float nx = Normalise(xs[i], minX, maxX);
                float ny = Normalise(ys[i], minY, maxY);
                var point = cosmicElementMaker?.createCosmicElement(ranks[i], nx, ny, labels[i]);
                // A rank below every kind's threshold draws nothing for that word.
                if (point is null) continue;
                point.SetActive(true);
                // Labels of nearer neighbours win a contested spot on screen.
                if (point.GetComponentInChildren<TextLabel>(includeInactive: true) is { } label) label.Priority = allPoints.Count;
                allPoints.Add(point);
            }
        }
        setMinimumSeparation(allPoints);
        startOrbitingOnTarget();
    }

    /// <summary>Position in 0..1 between the extremes; an axis on which every word agrees sits at the middle.</summary>
    static float Normalise(float value, float min, float max)
    {
        float span = max - min;
        if (!(span > 0) || float.IsInfinity(span)) return 0.5f;
        return (value - min) / span;
    }

    /// <summary>
    /// Lists labels 1 to <see cref="rankTotalCount"/>, numbered from 1, one per line, when there are more
    /// labels than that; with each word's similarity when <paramref name="similarities"/> lines up with the labels.
    /// </summary>
    public void fillRank(List<string> word_labels, List<float>? similarities = null)
    {
        var text = new StringBuilder();
        var listed = new List<RankEntry>();
        if (word_labels.Count > rankTotalCount)
        {
            bool withSimilarity = similarities is { } s && s.Count == word_labels.Count;
            for (int i = 1; i <= rankTotalCount; i++)
            {
                text.Append(i.ToString(CultureInfo.InvariantCulture)).Append("  ").Append(word_labels[i]);
                if (i != rankTotalCount) text.Append('\n');
                listed.Add(new RankEntry(i, word_labels[i], withSimilarity ? similarities![i] : null));
            }
        }
        if (RankTag != null) RankTag.Text = text.ToString();
        RankListed?.Invoke(listed);
    }

    public void emptyRank()
    {
        if (RankTag != null) RankTag.Text = "";
        RankListed?.Invoke([]);
    }

    float FindMaxValue(List<float> someList)
    {
        float value = someList[0];
        foreach (float f in someList)
            if (f > value) value = f;
        return value;
    }

    float FindMinValue(List<float> someList)
    {
        float value = someList[0];
        foreach (float f in someList)
            if (f < value) value = f;
        return value;
    }
}
