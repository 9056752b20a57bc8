/*
 * Checks how flag images become dropdown entries, and that the flags the app draws itself suit
 * that use. The first tests feed LocalizationHelper made-up names and textures, and the scene's
 * first step fills the dropdown. The last two look at the names and pixels from FlagTextures.
 */
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Widgets;

public sealed class LocalizationHelperTests
{
    /// <summary>
    /// Only the first full stop cuts: "a.b.c" gives "b.c", a name without one is kept whole, and
    /// "de." leaves an empty text.
    /// </summary>
    [Theory]
    [InlineData("1.English", "English")]
    [InlineData("French", "French")]
    [InlineData("a.b.c", "b.c")]
    [InlineData("de.", "")]
    [InlineData(".hidden", "hidden")]
    [InlineData("", "")]
    public void Option_text_is_what_follows_the_first_full_stop(string imageName, string expected)
    {
        Assert.Equal(expected, LocalizationHelper.OptionText(imageName));
    }

    static (Scene scene, Dropdown dropdown, LocalizationHelper helper) Build(params Texture[] flags)
    {
        var scene = new Scene();
        var o = scene.CreateObject("Language");
        var dropdown = o.AddComponent<Dropdown>();
        // An entry from before, so that the tests can see the old options being removed.
        dropdown.Options.Add(new DropdownOption("left over", null));
        var helper = o.AddComponent<LocalizationHelper>();
        helper.dropDown = dropdown;
        helper.flags = flags;
        return (scene, dropdown, helper);
    }

    [Fact]
    public void Replaces_old_options_with_one_per_flag_in_order_each_carrying_its_image()
    {
        // The numbers are out of order on purpose: entries follow the array, not the number before
        // the full stop.
        var flags = new[] { new Texture("2.French", 2, 2), new Texture("1.English", 2, 2), new Texture("Deutsch", 2, 2) };
        var (scene, dropdown, _) = Build(flags);

        scene.Step(0.016f);

        Assert.Equal(["French", "English", "Deutsch"], dropdown.Options.Select(o => o.Text));
        Assert.Equal(flags, dropdown.Options.Select(o => o.Image));
    }

    [Fact]
    public void No_flags_leave_the_dropdown_empty()
    {
        // No arguments give an empty array, not null; even the "left over" entry must go.
        var (scene, dropdown, _) = Build();

        scene.Step(0.016f);

        Assert.Empty(dropdown.Options);
    }

    [Fact]
    public void The_drawn_flags_are_named_in_the_sorted_style_and_are_not_blank()
    {
        var flags = FlagTextures.All();

        Assert.Equal("English", LocalizationHelper.OptionText(flags[0].Name));
        // In .NET \w also matches letters such as "ç", so "Français" passes.
        Assert.All(flags, f => Assert.Matches(@"^\d+\.\w+$", f.Name));
        Assert.Equal(flags.Length, flags.Select(f => f.Name).Distinct().Count());
        // Each flag holds at least two colours: a flag drawn as one flat colour is a drawing fault.
        Assert.All(flags, f => Assert.True(Enumerable.Range(0, f.Width * f.Height)
            .Select(i => f.GetPixel(i % f.Width, i / f.Width)).Distinct().Count() >= 2, f.Name));
    }

    [Fact]
    public void Flags_of_three_bands_show_their_colours_in_order()
    {
        var france = FlagTextures.All().Single(f => f.Name.EndsWith("Français"));
        // Samples are taken at half height, a few pixels in from the left and right edges and in
        // the middle, so each falls inside one band.
        var y = france.Height / 2;

        Assert.Equal(new Color32(0, 85, 164, 255), france.GetPixel(2, y));
        Assert.Equal(Color32.White, france.GetPixel(france.Width / 2, y));
        Assert.Equal(new Color32(206, 17, 38, 255), france.GetPixel(france.Width - 3, y));
    }
}
