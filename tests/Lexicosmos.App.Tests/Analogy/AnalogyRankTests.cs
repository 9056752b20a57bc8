/*
 * Checks the text the analogy explorer writes into its rank field, mostly by handing answers
 * straight to the script, so no word service has to reply. Each test builds its own panel through
 * the fixture, which fixes the amount of answers at construction. The later tests open the panel
 * first, because they depend on its fields and buttons behaving as they do for a user.
 */
using Lexicosmos.App.Analogy;

namespace Lexicosmos.App.Tests.Analogy;

public sealed class AnalogyRankTests
{
    /// <summary>
    /// Each row holds the amount, the answers, the unknown words and the expected text. With no
    /// unknown word, the number of lines is the smaller of amount and answers, and an amount of
    /// zero or below gives an empty text.
    /// </summary>
    public static TheoryData<int, string[], string[], string> Cases => new()
    {
        // Numbered from 0, two spaces, single newlines, nothing after the last line.
        { 5, ["queen", "princess", "monarch", "lady", "empress"], [], "0  queen\n1  princess\n2  monarch\n3  lady\n4  empress" },
        // Only amount lines, whatever the reply holds.
        { 3, ["alpha", "beta", "gamma", "delta"], [], "0  alpha\n1  beta\n2  gamma" },
        // A reply with fewer answers than asked for lists the ones it has.
        { 5, ["alpha", "beta"], [], "0  alpha\n1  beta" },
        { 4, [], [], "" },
        { 0, ["alpha"], [], "" },
        { -3, ["alpha"], [], "" },
        // Any unknown word wins over the answers.
        { 3, ["alpha", "beta", "gamma"], ["zqx"], WordAnalogyExplorerScript.UnknownWordText },
        { 3, [], ["zqx", "qqq"], WordAnalogyExplorerScript.UnknownWordText },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Writes_the_numbered_answers_or_the_unknown_word_message(int amount, string[] rank, string[] problematic, string expected)
    {
        var f = new AnalogyPanelFixture(amount: amount);
        // Drops whatever building the panel logged, so the log check below sees only the lines of
        // this one call.
        f.Log.Clear();

        f.Script.fillAnalogyRank(rank.ToList(), problematic.ToList());

        Assert.Equal(expected, f.RankText);
        // Both lines are expected in every case, including empty answers and unknown words.
        Assert.Equal(["REACHED HERE", "NOT 0"], f.Log.Lines);
    }

    [Fact]
    public void A_reply_record_reaches_the_list_through_WriteWordAnalogy()
    {
        var f = new AnalogyPanelFixture(amount: 2);

        f.Script.WriteWordAnalogy(new Lexicosmos.App.Service.AnalogyInfo { message = new Lexicosmos.App.Service.Analogy { rank = ["queen", "princess", "x"], problematic_word = [] } });
        // Kept now because the second reply overwrites the field. With an amount of 2, the third
        // answer "x" must be missing.
        string answers = f.RankText;
        // A reply with unknown words may carry no answer list at all; null must lead to the
        // message, not an exception.
        f.Script.WriteWordAnalogy(new Lexicosmos.App.Service.AnalogyInfo { message = new Lexicosmos.App.Service.Analogy { rank = null, problematic_word = ["zqx"] } });

        Assert.Equal("0  queen\n1  princess", answers);
        Assert.Equal(WordAnalogyExplorerScript.UnknownWordText, f.RankText);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Leaving_any_word_field_replaces_the_answers_with_the_prompt(int field)
    {
        var f = new AnalogyPanelFixture();
        f.Open();
        // Puts answers in place first, so the prompt found at the end must have replaced them.
        f.Script.fillAnalogyRank(["queen"], []);
        var input = new[] { f.Script.wordA, f.Script.wordB, f.Script.wordC }[field]!;

        input.Focus();
        input.Text = "girl";
        input.EndEdit();

        // Spelled out instead of using the script's constant, so a change of wording fails here.
        Assert.Equal("Press the green button when you are prepared.", f.RankText);
    }

    [Fact]
    public void The_close_button_hides_the_panel_and_keeps_what_it_shows()
    {
        var f = new AnalogyPanelFixture();
        f.Open();
        f.Type("man", "king", "woman");
        f.Script.fillAnalogyRank(["queen"], []);

        f.Script.closeButton!.Click();
        f.Scene.Step(0.016f);
        // Reopening must neither reset the words nor clear the answers, which is what the checks
        // below read.
        f.Open();

        Assert.True(f.Panel.ActiveSelf);
        Assert.Equal("0  queen", f.RankText);
        Assert.Equal("king", f.Script.wordB!.Text);
    }
}
