using System.Globalization;
using Lexicosmos.App.Tests.Support;

namespace Lexicosmos.App.Tests.Search;

public sealed class ThrottleAndGuardTests : WordServiceTestBase
{
    /// <summary>
    /// Submissions as "time:text" pairs (scene seconds since the controller was created) and the texts
    /// that became searches. "~" stands for an empty submission.
    /// </summary>
    [Theory]
    [InlineData("1.875:a", "")]
    [InlineData("2:a", "a")]
    // The second word inside the window is dropped without restarting it; the third, 2.125 s after the first, goes.
    [InlineData("2:a 3.5:b 4.125:c", "a c")]
    // An empty submission restarts the window: "b" one second later is dropped, two seconds later it goes.
    [InlineData("2:a 4:~ 5:b 6:b", "a b")]
    // So does a repetition of the current word.
    [InlineData("2:a 4:a 5:b 6:b", "a b")]
    // The same word is searched once, even after its not-available view; another word in between frees it.
    [InlineData("2:zzrare 4:zzrare 6:b 8:zzrare", "zzrare b zzrare")]
    // Case matters: these are two different searches.
    [InlineData("2:Earth 4:earth", "Earth earth")]
    public void Submissions_pass_the_throttle_and_guards_as_timed(string script, string expected)
    {
        var f = NewScene();
        float now = 0;
        foreach (var step in script.Split(' '))
        {
            var parts = step.Split(':');
            float at = float.Parse(parts[0], CultureInfo.InvariantCulture);
            f.StepFor(at - now);
            now = at;
            f.Controller.SubmitWord(parts[1] == "~" ? "" : parts[1]);
        }

        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries), AcceptedWords(f));
    }

    [Fact]
    public void An_absent_submission_is_dropped()
    {
        var f = NewScene();
        f.StepFor(2);
        f.Controller.SubmitWord(null);

        Assert.Empty(AcceptedWords(f));
        Assert.Equal(0f, f.Controller.TimeSinceLastCallSubmitWord);
    }

    static List<string> AcceptedWords(MainSceneFixture f) => f.AcceptedWords.ToList();
}
