/*
 * Pins the numbers behind the board's layout: which cells touch, where the centre is, how cells
 * are sized and placed, which visual an index picks and how hard blocks shake near a smashed cell.
 * The static neighbour calls work on the size given when a BlockMatchController is constructed, so
 * a test builds one first. BoardShape carries its own size, and one test holds both to the same
 * neighbours.
 */
using System.Numerics;
using Components;

namespace Glintrow.Tests.Game.Board.Rules;

public class BoardGeometryTests
{
    [Fact]
    public void Neighbours_come_in_the_fixed_order_and_stay_on_the_board()
    {
        // Height comes before width, unlike in BoardShape: 7 rows and 5 columns, so (4, 6) below
        // is the far corner. The order is right, left, up, down, then the diagonals, with cells
        // off the board left out.
        _ = new BlockMatchController(7, 5);
        Assert.Equal([new(1, 0), new(0, 1), new(1, 1)], BlockMatchController.GetNeighbors(new Vector2(0, 0)));
        Assert.Equal([new(3, 6), new(4, 5), new(3, 5)], BlockMatchController.GetNeighbors(new Vector2(4, 6)));
        Assert.Equal(5, BlockMatchController.GetNeighbors(new Vector2(0, 3)).Count);
        Assert.Equal(
            [new(3, 3), new(1, 3), new(2, 4), new(2, 2), new(3, 4), new(3, 2), new(1, 4), new(1, 2)],
            BlockMatchController.GetNeighbors(new Vector2(2, 3)));

        Assert.True(BlockMatchController.CheckAdject(new Vector2(1, 1), new Vector2(2, 2), out var match));
        Assert.Equal(new Vector2(1, 1), match);
        Assert.False(BlockMatchController.CheckAdject(new Vector2(0, 0), new Vector2(2, 0), out match));
        Assert.Equal(Vector2.Zero, match);
    }

    [Fact]
    public void Flat_neighbours_match_the_cell_neighbours_on_every_board_size()
    {
        for (var width = 2; width <= 7; width++)
        {
            for (var height = 2; height <= 7; height++)
            {
                var shape = new BoardShape(width, height);
                _ = new BlockMatchController(height, width);
                for (var i = 0; i < shape.Count; i++)
                {
                    var cells = BlockMatchController.GetNeighbors(new Vector2(shape.Column(i), shape.Row(i)));
                    Assert.Equal(cells.Select(c => shape.Index((int)c.X, (int)c.Y)), shape.Neighbours(i).ToArray());
                }
            }
        }
    }

    [Theory]
    [InlineData(5, 7, 5, 7, 2 * 7 + 3)]
    [InlineData(4, 6, 4, 6, 1 * 6 + 2)]
    [InlineData(0, 1, 2, 2, 0)]
    [InlineData(-3, 9, 2, 9, 4)]
    public void Boards_are_at_least_two_by_two_with_the_centre_rounded_down(int width, int height, int shownWidth, int shownHeight, int centre)
    {
        // A side below 2 becomes 2. The centre is column (width - 1) / 2 and row (height - 1) / 2
        // in whole numbers: 4 by 6 gives column 1, row 2, so 1 * 6 + 2 = 8.
        var shape = new BoardShape(width, height);
        Assert.Equal((shownWidth, shownHeight), (shape.Width, shape.Height));
        Assert.Equal(centre, shape.CentreIndex);
    }

    [Fact]
    public void Cell_size_and_reference_position_centre_the_grid()
    {
        var (cell, reference) = GridCellGeometry.CalculateGridCellSize(new Vector2(1000, 1400), 5, 7, 10);
        // Width limits the cell: (1000 - 6 * 10) / 5 = 188, against about 188.6 from the height. A
        // step is then 198 with the gap, so x starts at -2 * 198 and y at 700 - 3 * 198 = 106.
        Assert.Equal(188, cell);
        Assert.Equal(new Vector2(-396, 106), reference);
        var last = GridCellGeometry.CalculatePosByIndex(reference, new Vector2(cell), new Vector2(10), 4, 6);
        Assert.Equal(new Vector2(396, 1294), last);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(20, 0)]
    [InlineData(21, 1)]
    [InlineData(5, 5)]
    public void Visuals_wrap_around_the_table(int index, int entry)
    {
        var models = Enumerable.Range(0, 20).ToArray();
        string? logged = null;
        Assert.Equal(entry, BlockVisualLookup.GetBlockVisualModel(models, index, message => logged = message));
        Assert.Null(logged);
    }

    [Fact]
    public void Level_zero_logs_and_shows_the_first_visuals()
    {
        string? logged = null;
        // A negative index does not wrap to the last entry; it yields entry 0 and a log message.
        Assert.Equal(10, BlockVisualLookup.GetBlockVisualModel([10, 11, 12], -1, message => logged = message));
        Assert.StartsWith(" Index is out of range. Level: -1  Index: -1 Colors.Count: 3 \n ", logged);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 18.333334f)]
    [InlineData(2f, 2f, 6.666667f)]
    [InlineData(2f, 2.8284271f, 0f)]
    [InlineData(4f, 0f, -6.666667f)]
    public void Shakes_fade_with_distance_from_a_smashed_cell(float dx, float dy, float range)
    {
        var center = new Vector2(2, 3);
        var (direction, shake) = GreatestBlockProgression.ShakeAround(center + new Vector2(dx, dy), center);
        // Away from the centre the expected values follow (12 - d * d) * 5 / 3 for distance d:
        // 18.33 at 1, zero where d * d is 12, negative beyond. The smashed cell itself gets 0.
        Assert.Equal(range, shake, 0.0001f);
        if (dx != 0)
        {
            Assert.Equal(1f, direction.Length(), 0.0001f);
        }
    }
}
