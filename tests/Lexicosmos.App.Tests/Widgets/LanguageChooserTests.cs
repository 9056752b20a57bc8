/*
 * Checks the language dropdown against a scripted word service: which entries it lists and what
 * choosing one does. The service's reply to /initialize fills the list, and the selected entry
 * triggers a new registration whose id later searches must carry. Two tests script that reply so
 * that the id contains the requested language, which lets them tell one registration from the
 * next.
 */
using Lexicosmos.App.Tests.TestSupport;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Widgets;

public sealed class LanguageChooserTests : WordServiceTestBase
{
    Dropdown Dropdown(MainSceneFixture f) => f.Parts.LanguageChooser!.dropDown!;

    [Fact]
    public void The_list_shows_the_languages_the_service_serves_with_flags_where_the_app_has_them()
    {
        // Five entries go in and three come out: the second "fr" and the one with an empty code
        // are dropped, and the first name for a code is kept.
        Service.Initialize = r => ScriptedReply.Json(
            $$"""{"time":"t","message":"Welcome","id":"id-{{r.Field("language")}}","languages":[{"code":"en","name":"English"},{"code":"fr","name":"Français"},{"code":"tlh","name":"tlhIngan Hol"},{"code":"fr","name":"again"},{"code":"","name":"blank"}]}""");
        var f = NewScene().StartAndRegister();

        var options = Dropdown(f).Options;
        Assert.Equal(["English", "Français", "tlhIngan Hol"], options.Select(o => o.Text));
        Assert.NotNull(options[0].Image);
        Assert.NotNull(options[1].Image);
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
    public void Choosing_a_language_registers_again_with_it_and_clears_the_galaxy()
    {
        Service.Initialize = r => ScriptedReply.Json(
            $$"""{"time":"t","message":"Welcome","id":"id-{{r.Field("language")}}","languages":[{"code":"en","name":"English"},{"code":"fr","name":"Français"}]}""");
        var f = NewScene().StartAndRegister();
        f.Search("ocean");
        Assert.NotEmpty(f.Elements);

        Dropdown(f).Select(1);
        // The id changes to "id-fr" only once the second reply has been taken in, so the checks
        // below do not run too early.
        f.StepUntil(() => f.Controller.id == "id-fr");

        Assert.Equal(["en", "fr"], Service.RequestsTo("/initialize").Select(r => r.Field("language") ?? ""));
        Assert.Equal("fr", f.Controller.language);
        f.Step();
        Assert.Empty(f.Elements);
        Assert.Equal("", f.Plotter.RankTag!.Text);
        Assert.Empty(f.Parts.RankRows!.Shown);
        Assert.Equal(1, Dropdown(f).Value);

        // The same word is asked again, now in the new language and with the new id.
        f.Search("ocean");
        // The last request is the one to look at, since the first search for "ocean" was sent with
        // the English id.
        var last = Service.RequestsTo("/neighbours")[^1];
        Assert.Equal("ocean", last.Field("word"));
        Assert.Equal("id-fr", last.Field("id"));
    }
}
