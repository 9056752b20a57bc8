namespace Lexicosmos.App.Galaxy;

public partial class DataPlotter
{
    /// <summary>Sets every element of the galaxy turning about the searched word's element.</summary>
    public void startOrbitingOnTarget() { }
}
