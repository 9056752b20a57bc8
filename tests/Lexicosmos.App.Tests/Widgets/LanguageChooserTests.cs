/*
 * Drives the language dropdown inside a full main scene against a scripted word service, checking
 * which languages it lists and what a new choice sets off. Tests that need particular languages
 * replace Service.Initialize before StartAndRegister, because the list and the client id come from
 * the registration reply. They then select an option by index, step the scene until the effect
 * shows and read the requests the service recorded. The scripted ids embed the requested language,
 * so "id-fr" on a later request proves that the French registration had been answered first.
 */
using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Journey;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Widgets;

public sealed class LanguageChooserTests : WordServiceTestBase
{
    Dropdown Dropdown(MainSceneFixture f) => f.Parts.Feature<LanguageChooser>().dropDown!;

    [Fact]
    public void The_list_shows_the_languages_the_service_serves_with_flags_where_the_app_has_them()
    {
        // Five entries must give three options: the second "fr" is dropped in favour of the first
        // name, and the entry with an empty code is left out. In the $$ string only doubled braces
        // interpolate, so the JSON braces stand as they are.
        Service.Initialize = r => ScriptedReply.Json(
            $$"""{"time":"t","message":"Welcome","id":"id-{{r.Field("language")}}","languages":[{"code":"en","name":"English"},{"code":"fr","name":"Français"},{"code":"tlh","name":"tlhIngan Hol"},{"code":"fr","name":"again"},{"code":"","name":"blank"}]}""");
        var f = NewScene().StartAndRegister();

        var options = Dropdown(f).Options;
        Assert.Equal(["English", "Français", "tlhIngan Hol"], options.Select(o => o.Text));
        Assert.NotNull(options[0].Image);
        Assert.NotNull(options[1].Image);
        // A language without a flag is still listed, just with no image.
        Assert.Null(options[2].Image);
        Assert.Equal(0, Dropdown(f).Value);
    }

    [Fact]
    public void An_older_service_that_names_no_languages_gives_the_one_registered_with()
    {
        var f = NewScene().StartAndRegister();

        Assert.Equal(["English"], Dropdown(f).Options.Select(o => o.Text));
    }

    [Fact]
    public void Choosing_a_language_registers_again_with_it_and_searches_the_word_on_screen_again_in_it()
    {
        Service.Initialize = r => ScriptedReply.Json(
            $$"""{"time":"t","message":"Welcome","id":"id-{{r.Field("language")}}","languages":[{"code":"en","name":"English"},{"code":"fr","name":"Français"}]}""");
        var f = NewScene().StartAndRegister();
        f.Search("ocean");
        Assert.NotEmpty(f.Elements);
        // Recorded requests add up over the test, so the count before the change is the baseline
        // for the ones it causes.
        int searches = Service.RequestsTo("/neighbours").Count;

        Dropdown(f).Select(1);
        // The old galaxy goes at once: nothing of the old language stays on screen.
        f.Step();
        Assert.Empty(f.Elements);
        Assert.Empty(f.Parts.Feature<RankRows>().Shown);
        f.StepUntil(() => f.Controller.id == "id-fr");

        Assert.Equal(["en", "fr"], Service.RequestsTo("/initialize").Select(r => r.Field("language") ?? ""));
        Assert.Equal("fr", f.Controller.language);
        Assert.Equal(1, Dropdown(f).Value);

        // The same word is asked again at once (no throttle), now in the new language and with the new id.
        f.StepUntil(() => f.Elements.Count > 0);
        var again = Service.RequestsTo("/neighbours");
        Assert.Equal(searches + 1, again.Count);
        Assert.Equal("ocean", again[^1].Field("word"));
        Assert.Equal("id-fr", again[^1].Field("id"));
        Assert.Equal("ocean", f.Controller.word);
        Assert.NotEmpty(f.Parts.Feature<RankRows>().Shown);
        Assert.False(f.Controller.IsWelcome);
        // The journey does not count the same word twice.
        Assert.Equal(["ocean"], f.Parts.Feature<SearchHistory>().Journey.Steps);
    }

    [Fact]
    public void Choosing_a_language_with_no_word_on_screen_stays_on_the_welcome_view_and_searches_nothing()
    {
        Service.Initialize = r => ScriptedReply.Json(
            $$"""{"time":"t","message":"Welcome","id":"id-{{r.Field("language")}}","languages":[{"code":"en","name":"English"},{"code":"fr","name":"Français"}]}""");
        var f = NewScene().StartAndRegister();

        Dropdown(f).Select(1);
        f.StepUntil(() => f.Controller.id == "id-fr");
        // Stepping on after the new id arrives gives an unwanted search time to be recorded;
        // checking at once could pass too early.
        f.StepFor(1f);

        Assert.Empty(Service.RequestsTo("/neighbours"));
        Assert.True(f.Controller.IsWelcome);
        Assert.True(f.Parts.HomeEarth.ActiveSelf);
        Assert.False(f.Parts.RankPanel.ActiveSelf);
    }

    [Fact]
    public void A_second_change_before_the_first_has_registered_searches_once_in_the_language_chosen_last()
    {
        Service.Initialize = r => ScriptedReply.Json(
            $$"""{"time":"t","message":"Welcome","id":"id-{{r.Field("language")}}","languages":[{"code":"en","name":"English"},{"code":"fr","name":"Français"},{"code":"de","name":"Deutsch"}]}""");
        var f = NewScene().StartAndRegister();
        f.Search("ocean");
        int searches = Service.RequestsTo("/neighbours").Count;

        // No frame is stepped between the two choices, so the second comes while the first is
        // still unregistered.
        Dropdown(f).Select(1);
        Dropdown(f).Select(2);
        // The first new search ends this wait, and the extra stepping after it lets a second one,
        // for French, show up and fail the Single check.
        f.StepUntil(() => Service.RequestsTo("/neighbours").Count > searches);
        f.StepFor(1f);

        var again = Service.RequestsTo("/neighbours").Skip(searches).ToList();
        Assert.Single(again);
        Assert.Equal("id-de", again[0].Field("id"));
        Assert.Equal("id-de", f.Controller.id);
    }
}
