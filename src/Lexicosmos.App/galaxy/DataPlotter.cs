using Lexicosmos.Engine;

namespace Lexicosmos.App.Galaxy;

/// <summary>Turns one neighbours reply into the galaxy on screen.</summary>
public partial class DataPlotter : ScriptComponent
{
}
