namespace Lexicosmos.App.Tests.Journey;

using Journey = Lexicosmos.App.Journey.Journey;

public sealed class JourneyTests
{
    /// <summary>
    /// Operations: a word records a new search, "<" and ">" record the move back or forward that the
    /// controller accepted, "@i" a move to step i. Expected: the steps, with the current one in brackets.
    /// </summary>
    [Theory]
    [InlineData("ocean king", "ocean [king]")]
    [InlineData("ocean king <", "[ocean] king")]
    [InlineData("ocean king < >", "ocean [king]")]
    // A new search from the middle drops the steps ahead of it.
    [InlineData("ocean king queen < < sea", "ocean [sea]")]
    [InlineData("a b c d @1", "a [b] c d")]
    // Searching the current word again (after a failed request) is the same step.
    [InlineData("ocean ocean", "[ocean]")]
    // A word that only repeats an earlier step elsewhere in the journey is a new step.
    [InlineData("ocean king ocean", "ocean king [ocean]")]
    public void Steps_and_position_follow_searches_and_moves(string script, string expected)
    {
        var journey = new Journey();
        foreach (var op in script.Split(' '))
        {
            switch (op[0])
            {
                case '<': journey.Record(journey.Steps[journey.Position - 1], journey.Position - 1); break;
                case '>': journey.Record(journey.Steps[journey.Position + 1], journey.Position + 1); break;
                case '@': int i = int.Parse(op[1..]); journey.Record(journey.Steps[i], i); break;
                default: journey.Record(op); break;
            }
        }
        Assert.Equal(expected, string.Join(' ', journey.Steps.Select((s, i) => i == journey.Position ? $"[{s}]" : s)));
    }

    [Fact]
    public void A_long_session_keeps_the_newest_steps()
    {
        var journey = new Journey();
        for (int i = 0; i < Journey.MaxSteps + 30; i++) journey.Record($"w{i}");

        Assert.Equal(Journey.MaxSteps, journey.Steps.Count);
        Assert.Equal($"w{Journey.MaxSteps + 29}", journey.Current);
        Assert.Equal("w30", journey.Steps[0]);
        Assert.False(journey.CanGoForward);
    }
}
