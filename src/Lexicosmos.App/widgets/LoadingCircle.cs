using Lexicosmos.Engine;

namespace Lexicosmos.App.Widgets;

/// <summary>Turns the loading indicator steadily while it is shown.</summary>
public class LoadingCircle : ScriptComponent
{
}
