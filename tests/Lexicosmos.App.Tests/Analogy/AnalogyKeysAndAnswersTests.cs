/*
 * Plays the analogy explorer in the main scene against a word service that records its requests.
 * OpenPanel brings the panel up through its launch button, then each test types, presses keys or
 * clicks and steps frames until the reply has been turned into answer rows. The checks cover both
 * ends: what was sent to /analogy, and what the text list, the rows and the search field show.
 */
using Lexicosmos.App.Analogy;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Analogy;

/// <summary>The analogy explorer driven as a user does on the main screen: Tab, Enter, a click on an answer.</summary>
public sealed class AnalogyKeysAndAnswersTests : WordServiceTestBase
{
    /// <summary>
    /// Checks that the panel is active before handing it over, so a launcher that fails to open it
    /// is reported here and not as a puzzling failure later in a test.
    /// </summary>
    MainSceneFixture OpenPanel(out WordAnalogyExplorerScript explorer)
    {
        var f = NewScene(settings: MainSceneFixture.ReturningUser()).StartForInput();
        f.ClickOn(f.Scene.Find(AnalogyExplorerPanel.LaunchName)!);
        explorer = f.Scene.Find(AnalogyExplorerPanel.PanelName)!.GetComponent<WordAnalogyExplorerScript>()!;
        Assert.True(explorer.SceneObject.ActiveInHierarchy);
        return f;
    }

    [Fact]
    public void Tab_moves_between_the_three_words_and_enter_in_the_last_asks()
    {
        var f = OpenPanel(out var explorer);
        f.ClickOn(explorer.wordA!.SceneObject);
        f.TypeText("man");
        f.Press(Key.Tab);
        f.TypeText("king");
        f.Press(Key.Tab);
        f.TypeText("woman");
        Assert.True(explorer.wordC!.IsFocused);
        f.Press(Key.Enter);
        // The reply arrives during later frames, so the test steps until rows exist instead of
        // checking straight after Enter.
        f.StepUntil(() => f.Parts.Feature<AnalogyAnswers>().Shown.Count > 0);

        // Exactly one request may exist: typing and the two Tabs must send nothing, only Enter in
        // the third field.
        var sent = Assert.Single(Service.RequestsTo("/analogy"));
        Assert.Equal("man king woman", $"{sent.Field("worda")} {sent.Field("wordb")} {sent.Field("wordc")}");
        // The list is numbered from 0 as before.
        Assert.Equal("0  queen\n1  princess", explorer.analogyRank!.Text);
        Assert.Equal(["queen", "princess"], f.Parts.Feature<AnalogyAnswers>().Shown);
        Assert.Equal("0  queen", f.Parts.Feature<AnalogyAnswers>().RowOf("queen")!.Label);
    }

    [Fact]
    public void Enter_in_the_first_words_does_not_ask()
    {
        var f = OpenPanel(out var explorer);
        f.ClickOn(explorer.wordA!.SceneObject);
        f.TypeText("man");
        f.Press(Key.Enter);
        f.ClickOn(explorer.wordB!.SceneObject);
        f.TypeText("king");
        f.Press(Key.Enter);
        // Leaves time for a wrongly sent request to reach the service; checked at once, the empty
        // list would prove little.
        f.StepFor(0.5f);

        Assert.Empty(Service.RequestsTo("/analogy"));
        Assert.Equal(WordAnalogyExplorerScript.PromptText, explorer.analogyRank!.Text);
    }

    [Fact]
    public void A_click_on_an_answer_closes_the_panel_and_searches_the_word_and_editing_brings_the_prompt_back()
    {
        var f = OpenPanel(out var explorer);
        explorer.wordA!.Text = "man";
        explorer.wordB!.Text = "king";
        explorer.wordC!.Text = "woman";
        explorer.runButton!.Click();
        f.StepUntil(() => f.Parts.Feature<AnalogyAnswers>().Shown.Count > 0);
        // The text list is switched off while the clickable rows are shown.
        Assert.False(explorer.analogyRank!.SceneObject.ActiveSelf);

        f.ClickOn(explorer.wordA!.SceneObject);
        f.TypeText("x");
        // Ending the edit clears the rows and switches the text list back on, since the answers no
        // longer belong to the words entered.
        f.Press(Key.Enter);
        f.Step();
        Assert.Empty(f.Parts.Feature<AnalogyAnswers>().Shown);
        Assert.True(explorer.analogyRank.SceneObject.ActiveSelf);

        explorer.runButton.Click();
        f.StepUntil(() => f.Parts.Feature<AnalogyAnswers>().Shown.Count > 0);
        // The click on an answer starts a word search, so the throttle has to run out first.
        f.WaitForThrottle();
        f.ClickOn(f.Parts.Feature<AnalogyAnswers>().RowOf("princess")!.SceneObject);
        // Waits for the search to finish and its elements to exist before the word and search
        // field are read.
        f.StepUntil(() => !f.Loading && f.Elements.Count > 0);

        Assert.False(explorer.SceneObject.ActiveInHierarchy);
        Assert.Equal("princess", f.Controller.word);
        Assert.Equal("princess", f.Parts.SearchField.Text);
    }
}
