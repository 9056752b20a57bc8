using Raylib_cs;

namespace Lexicosmos.Engine.Raylib.Input;

/// <summary>The engine's keys and raylib's, and which keys repeat while held (the editing keys).</summary>
static class KeyMap
{
    public static readonly IReadOnlyList<(Key Key, KeyboardKey Raylib)> All = Build();

    static readonly HashSet<Key> Repeating =
    [
        Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Up, Key.Down, Key.PageUp, Key.PageDown,
    ];

    /// <summary>Keys whose auto-repeat counts as further presses (holding Backspace keeps deleting).</summary>
    public static bool Repeats(Key key) => Repeating.Contains(key);

    static readonly Dictionary<KeyboardKey, Key> ByRaylib = All.GroupBy(p => p.Raylib).ToDictionary(g => g.Key, g => g.First().Key);

    /// <summary>The engine's key for a raylib key, or null for keys the engine does not name.</summary>
    public static Key? FromRaylib(KeyboardKey key) => ByRaylib.TryGetValue(key, out var k) ? k : null;

    static List<(Key, KeyboardKey)> Build()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.KeypadEnter, KeyboardKey.KpEnter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab),
            (Key.Space, KeyboardKey.Space), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list;
    }
}
