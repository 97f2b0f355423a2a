/*
 * Holds the default board size, 5 by 7, or 35 cells.
 */
namespace Quillmoor.RemoteConfig.Models.GridConfig;

/// <summary>The board size.</summary>
public sealed class GridConfig : IRemoteModel
{
    public int width = 5;
    public int height = 7;
}
