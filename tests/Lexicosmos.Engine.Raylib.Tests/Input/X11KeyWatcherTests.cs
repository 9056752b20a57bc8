using Lexicosmos.Engine.Raylib.Input;

namespace Lexicosmos.Engine.Raylib.Tests.Input;

public sealed class X11KeyWatcherTests
{
    // Where an input method composes text, only the window's own connection sees it: the keys are not read on the side.
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("@im=none", false)]
    [InlineData("@im=", false)]
    [InlineData("@im=ibus", true)]
    [InlineData("@im=fcitx", true)]
    [InlineData("@foo=bar@im=SCIM", true)]
    public void Keys_are_read_on_the_side_only_without_an_input_method(string? xmodifiers, bool inputMethod) =>
        Assert.Equal(inputMethod, X11KeyWatcher.UsesInputMethod(xmodifiers));
}
