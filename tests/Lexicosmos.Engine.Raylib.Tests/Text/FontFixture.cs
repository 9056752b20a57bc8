using Lexicosmos.Engine.Raylib.Text;

namespace Lexicosmos.Engine.Raylib.Tests.Text;

/// <summary>The shipped fonts loaded once without a window (glyph data only, no atlas texture).</summary>
public sealed class FontFixture : IDisposable
{
    internal FontSet Fonts { get; } = FontSet.Load(upload: false);

    public void Dispose() => Fonts.Dispose();
}
