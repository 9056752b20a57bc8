/*
 * Covers searches that overlap, where the reply to an older word arrives while a newer word is
 * current or already plotted. HoldReplies must run before the searches; it gives each named word a
 * gate that keeps its reply back until Release opens it, so the test chooses the order of arrival.
 * A log line starting with "Dropped the neighbours of" shows that the controller has handled the
 * outdated reply, and the final checks wait for it.
 */
using System.Collections.Concurrent;
using Lexicosmos.App.Tests.Support;

namespace Lexicosmos.App.Tests.Search;

public sealed class StaleReplyTests : WordServiceTestBase
{
    readonly ConcurrentDictionary<string, TaskCompletionSource> _gates = new();

    /// <summary>Replies for these words wait until the test releases them.</summary>
    void HoldReplies(params string[] words)
    {
        // With this option, opening a gate does not run the waiting reply code inside the Release
        // call on the test's own thread.
        foreach (var w in words) _gates[w] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Service.Neighbours = r =>
        {
            string word = r.Field("word") ?? "";
            var reply = ScriptedReply.Json(CannedReplies.GalaxyFor(word));
            // A word without a gate is answered at once, which is how "earth" can overtake the
            // held "zzrare".
            return _gates.TryGetValue(word, out var gate) ? reply.After(gate.Task) : reply;
        };
    }

    /// <summary>
    /// Works once for each held word: a second call throws because the task is already complete,
    /// and so does a word that was not held.
    /// </summary>
    void Release(string word) => _gates[word].SetResult();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_reply_to_the_latest_search_is_plotted_whichever_arrives_first(bool olderArrivesFirst)
    {
        HoldReplies("first", "second");
        var f = NewScene().StartAndRegister();
        f.WaitForThrottle();
        f.Type("first");
        // Without this wait the second word would fall inside the throttle's window and be
        // dropped, leaving only one request.
        f.WaitForThrottle();
        f.Type("second");
        // Both requests must have reached the service before either gate opens, or the two replies
        // would not truly compete.
        f.StepUntil(() => Service.RequestsTo("/neighbours").Count == 2);

        if (olderArrivesFirst)
        {
            Release("first");
            f.StepUntil(() => f.Log.Lines.Any(l => l.StartsWith("Dropped the neighbours of \"first\"")));
            // The latest search is still under way: the indicator stays and nothing is drawn yet.
            Assert.True(f.Loading);
            Assert.Empty(f.Elements);
            Release("second");
            f.StepUntil(() => !f.Loading);
        }
        else
        {
            Release("second");
            f.StepUntil(() => !f.Loading);
            Release("first");
            // Waiting for this line matters, because checks made before the old reply arrived
            // would pass without testing anything.
            f.StepUntil(() => f.Log.Lines.Any(l => l.StartsWith("Dropped the neighbours of \"first\"")));
            f.Step();
        }

        Assert.False(f.Loading);
        Assert.Equal(CannedReplies.GalaxyLabels("second").OrderBy(x => x), f.Elements.Select(e => e.Name).OrderBy(x => x));
        Assert.Equal(f.Element("Second")!.Transform.Position.X, f.Camera.Transform.Position.X, 3);
    }

    [Fact]
    public void A_superseded_not_available_reply_does_not_replace_the_galaxy()
    {
        HoldReplies("zzrare");
        var f = NewScene().StartAndRegister();
        f.WaitForThrottle();
        // Type submits the word without waiting for its reply, which is still held; the search for
        // "earth" then completes while that request is open.
        f.Type("zzrare");
        f.Search("earth");
        Release("zzrare");
        f.StepUntil(() => f.Log.Lines.Any(l => l.StartsWith("Dropped the neighbours of \"zzrare\"")));
        f.Step();

        Assert.False(f.Parts.NotFoundPanel.ActiveInHierarchy);
        Assert.False(f.Controller.IsNotFound);
        Assert.NotEmpty(f.Elements);
    }
}
