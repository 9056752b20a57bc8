/*
 * Checks KeyMap.All, the table that pairs engine keys with raylib keys: one test that it is
 * complete and shares no raylib key, the other that sampled keys, several at the ends of a range,
 * have the right partner.
 */
using Lexicosmos.Engine.Raylib.Input;

namespace Lexicosmos.Engine.Raylib.Tests.Input;

public sealed class KeyMapTests
{
    [Fact]
    public void Every_engine_key_has_its_own_raylib_key()
    {
        var mapped = KeyMap.All.Select(k => k.Key).ToList();
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && !mapped.Contains(k)).ToList();
        Assert.Empty(missing);
        // Two entries with one raylib key would make the distinct count smaller than the table.
        Assert.Equal(KeyMap.All.Count, KeyMap.All.Select(k => k.Raylib).Distinct().Count());
    }

    [Theory]
    [InlineData(Key.A, Raylib_cs.KeyboardKey.A)]
    [InlineData(Key.Z, Raylib_cs.KeyboardKey.Z)]
    [InlineData(Key.Alpha0, Raylib_cs.KeyboardKey.Zero)]
    [InlineData(Key.Alpha9, Raylib_cs.KeyboardKey.Nine)]
    [InlineData(Key.F12, Raylib_cs.KeyboardKey.F12)]
    [InlineData(Key.KeypadEnter, Raylib_cs.KeyboardKey.KpEnter)]
    public void Ranges_line_up_at_both_ends(Key key, Raylib_cs.KeyboardKey expected)
    {
        // Single also fails when an engine key is listed twice.
        Assert.Equal(expected, KeyMap.All.Single(k => k.Key == key).Raylib);
    }
}
