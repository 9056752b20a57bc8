using Lexicosmos.Engine.Raylib.Input;

namespace Lexicosmos.Engine.Raylib.Tests.Input;

/// <summary>raylib's characters put in the order of the presses the X server reported.</summary>
public sealed class OrderedTypingTests
{
    static KeyStroke T(string text) => KeyStroke.Typed(text);
    static KeyStroke K(Key key) => KeyStroke.Pressed(key);

    // A frame's result as text: characters as they are, keys in brackets.
    static string Show(IEnumerable<KeyStroke> strokes) =>
        string.Concat(strokes.Select(s => s.IsText ? s.Text : $"[{s.Key}]"));

    static string Frames(OrderedTyping order, params (KeyStroke[] Presses, string Typed)[] frames)
    {
        var shown = new List<string>();
        foreach (var (presses, typed) in frames)
        {
            var into = new List<KeyStroke>();
            order.Merge(presses, typed, into);
            shown.Add(Show(into));
        }
        return string.Join("|", shown);
    }

    [Fact]
    public void Each_press_that_types_takes_raylib_s_character_in_the_order_of_the_presses()
    {
        // xdotool types é and 日 on keys remapped for a moment: the X side cannot tell them, raylib can.
        var order = new OrderedTyping();
        Assert.Equal("ca[Backspace]fé日",
            Frames(order, ([T("c"), T("a"), K(Key.Backspace), T("f"), T(OrderedTyping.Unknown), T(OrderedTyping.Unknown)], "café日")));
    }

    [Fact]
    public void A_press_whose_character_comes_a_frame_later_waits_for_it_with_the_keys_after_it()
    {
        var order = new OrderedTyping();
        Assert.Equal("a|b[Backspace]c|",
            Frames(order,
                ([T("a"), T("b"), K(Key.Backspace)], "a"),
                ([T("c")], "bc"),
                ([], "")));
    }

    [Fact]
    public void Presses_raylib_dropped_type_what_the_X_side_read_after_two_frames()
    {
        // raylib keeps 16 characters a frame; the 17th and 18th never come.
        var order = new OrderedTyping();
        var presses = "abcdefghijklmnopqr".Select(c => T(c.ToString())).Append(K(Key.Enter)).ToArray();
        Assert.Equal("abcdefghijklmnop||qr[Enter]|",
            Frames(order, (presses, "abcdefghijklmnop"), ([], ""), ([], ""), ([], "")));
    }

    [Fact]
    public void Presses_whose_characters_raylib_dropped_mid_burst_keep_their_own_and_the_rest_stay_in_step()
    {
        // One poll took a to p and dropped q and r; the next brought s to z.
        var order = new OrderedTyping();
        var presses = "abcdefghijklmnopqrstuvwxyz".Select(c => T(c.ToString())).ToArray();
        Assert.Equal("abcdefghijklmnop|qrstuvwxyz",
            Frames(order, (presses, "abcdefghijklmnop"), ([], "stuvwxyz")));
    }

    [Fact]
    public void Characters_no_press_asked_for_are_typed_after_two_frames()
    {
        var order = new OrderedTyping();
        Assert.Equal("[Tab]||日本|", Frames(order, ([K(Key.Tab)], "日本"), ([], ""), ([], ""), ([], "")));
    }
}
