namespace Lexicosmos.Engine;

/// <summary>Integer coordinates of one cell of the physics grid.</summary>
readonly record struct GridCell(int X, int Y, int Z);

/// <summary>How the physics grid holds a collider.</summary>
enum GridFiling : byte
{
    /// <summary>Not filed: never refreshed since it was registered, or unregistered.</summary>
    None,
    /// <summary>In every cell from its low to its high corner.</summary>
    Cells,
    /// <summary>Too large (or not finite) for cells: on the list every query walks.</summary>
    Oversized,
}
