using Lexicosmos.Engine.Raylib.Input;

namespace Lexicosmos.Engine.Raylib.Tests.Input;

public sealed class KeyPressQueueTests
{
    // Each frame lists the presses raylib queued since the last one ("-": none); the expected frames
    // list the keys the engine sees pressed in each.
    [Theory]
    [InlineData("A,B -", "A,B -")]
    [InlineData("Backspace,Backspace,Backspace - - -", "Backspace Backspace Backspace -")]
    [InlineData("A,B,A,C -", "A,B A,C")]
    [InlineData("Backspace,Backspace Backspace -", "Backspace Backspace Backspace")]
    [InlineData("- - -", "- - -")]
    public void Every_press_counts_once_in_order(string queued, string expected)
    {
        var queue = new KeyPressQueue();
        var seen = new List<string>();
        foreach (var frame in queued.Split(' '))
        {
            if (frame != "-")
                foreach (var name in frame.Split(',')) queue.Add(Enum.Parse<Key>(name));
            var down = queue.TakeFrame();
            seen.Add(down.Count == 0 ? "-" : string.Join(',', down.Order()));
        }
        // Nothing may be left waiting once the frames have taken every press.
        Assert.Equal(0, queue.Pending);
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void Ten_backspaces_between_two_frames_delete_ten_characters()
    {
        var scene = new Scene();
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var field = scene.CreateObject("Search", canvas).AddComponent<InputField>();
        field.Text = "abcdefghijklmnop";
        scene.UI.Focus(field);

        var queue = new KeyPressQueue();
        for (int i = 0; i < 10; i++) queue.Add(Key.Backspace);
        for (int frame = 0; frame < 12; frame++)
            scene.Step(1f / 60f, new RawInput { KeysDown = queue.TakeFrame(), Touches = [] });

        Assert.Equal("abcdef", field.Text);
    }
}
