using Lexicosmos.App.Service;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Galaxy;

/// <summary>The main scene, started, with replies handed straight to the plotter (no search, no HTTP wait).</summary>
public abstract class PlotTestBase : WordServiceTestBase
{
    protected MainSceneFixture Started(ITextMeasurer? measurer = null)
    {
        var f = new MainSceneFixture(Service.BaseUrl, textMeasurer: measurer);
        f.Step();
        return f;
    }

    protected static NeighboursInfo Reply(params CannedWord[] words) => CannedReplies.Record(words[0].Label.ToLowerInvariant(), words);

    /// <summary>Words far apart from each other, so that separation leaves them where they were plotted.</summary>
    protected static CannedWord[] Spread(int count, float rank) =>
        Enumerable.Range(0, count).Select(i => new CannedWord($"w{i}", i % 10, i / 10, rank)).ToArray();
}
