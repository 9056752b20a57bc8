using Lexicosmos.Engine;

namespace Lexicosmos.App.Galaxy;

public partial class DataPlotter
{
    /// <summary>Pushes elements that lie closer than the separation distance apart.</summary>
    public void setMinimumSeparation(List<SceneObject> allPointsPlotted) { }
}
