namespace Lexicosmos.App.Launch;

/// <summary>
/// A line the loading view shows under its circle while the start-up works behind it (an import's
/// progress); written by the start-up's thread, read by the window's.
/// </summary>
public sealed class LoadingStatus : IProgress<string>
{
    volatile string? _text;

    public string? Text
    {
        get => _text;
        set => _text = value;
    }

    public void Report(string value) => Text = value;
}
