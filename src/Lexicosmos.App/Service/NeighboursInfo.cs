/*
 * Holds one decoded neighbour reply, either field of which may be null.
 */
namespace Lexicosmos.App.Service;

/// <summary>Reply to "/neighbours".</summary>
public class NeighboursInfo
{
    public Neighbours? message;
    public string? time;
}
