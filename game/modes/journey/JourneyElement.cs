using System.Numerics;
using Engine;
using Glintrow.UI;

/// <summary>
/// One chunk of the journey's road: a winding line with level tiles on it, bottom to top. Chunks stack upwards
/// inside the road, so the road can grow at its top without moving what is on screen.
/// </summary>
public sealed class JourneyElement : Component
{
    public const int TilesPerChunk = 10;
    public const float Step = 210;
    public const float TileSide = 170;

    /// <summary>How far each tile of a chunk stands from the middle, in turn: a gentle wave up the screen.</summary>
    static readonly float[] Sway = [0, 190, 290, 190, 0, -190, -290, -190, 0, 190];

    public readonly List<BlockInUI> blocksOnRoad = [];

    public Node RoadRect => Node;

    public static float Height => TilesPerChunk * Step;

    /// <summary>Builds a chunk; the first one of the road is named apart so it can be found.</summary>
    public static JourneyElement Create(bool first)
    {
        var n = new Node(first ? "FirstChunk" : "Chunk") { Size = new Vector2(0, Height) };
        n.AnchorMin = new Vector2(0, 0);
        n.AnchorMax = new Vector2(1, 0);
        n.Pivot = new Vector2(0.5f, 0);
        var chunk = n.Add<JourneyElement>();
        var road = new Node("Road", n).Fill().Add<Polyline>();
        road.Thickness = 34;
        var stones = new Node("Stones", n).Fill().Add<Polyline>();
        stones.Thickness = 10;
        for (var i = 0; i <= TilesPerChunk; i++)
        {
            // The line runs one step past the last tile, so it meets the next chunk's first.
            var p = new Vector2(Sway[i % Sway.Length], Step * (i + 0.5f) - Height / 2);
            road.Add(p, Palette.PanelLow);
            stones.Add(p, Palette.Outline.WithAlpha(150));
            if (i == TilesPerChunk) break;
            var tile = Ui.Tile(TileSide);
            n.AddChild(tile.Node);
            tile.Node.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f));
            tile.Node.Position = new Vector2(p.X, Step * (i + 0.5f));
            chunk.blocksOnRoad.Add(tile);
        }
        return chunk;
    }
}
