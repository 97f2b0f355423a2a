/*
 * Pins how a new board is filled and how a stored one is fitted to the current settings.
 * CreateLevels draws cells in flat order, keeps a given centre level, and tries again up to
 * MaxAttempts while no touching pair matches. Reshape carries stored levels over by column and
 * row, and draws for cells that are missing or out of range; the 99 drawn in those tests marks
 * such cells in the result.
 */
using Components;

namespace Glintrow.Tests.Game.Board.Rules;

public class GridCreationTests
{
    [Fact]
    public void A_new_board_always_has_a_move_and_keeps_its_centre_block()
    {
        var random = new Random(3);
        foreach (var (width, height) in new[] { (5, 7), (2, 2), (4, 6), (0, 0) })
        {
            var shape = new BoardShape(width, height);
            for (var i = 0; i < 200; i++)
            {
                var levels = GridCreation.CreateLevels(shape, () => random.Next(1, 30), centreLevel: 40);
                // Draws stay between 1 and 29, so the centre's 40 cannot be half of the move.
                Assert.True(BoardRules.HasMove(levels, shape));
                Assert.Equal(40, levels[shape.CentreIndex]);
            }
        }
    }

    [Fact]
    public void A_board_that_keeps_coming_out_without_a_move_is_given_one()
    {
        var shape = new BoardShape(2, 2);
        var draws = 0L;
        var levels = GridCreation.CreateLevels(shape, () => ++draws, centreLevel: 1000);
        // The draws keep rising, so no attempt finds a pair among its three cells beside the fixed
        // centre. The move is then supplied without another draw.
        Assert.Equal(GridCreation.MaxAttempts * 3, draws);
        Assert.True(BoardRules.HasMove(levels, shape));
        Assert.Equal(1000, levels[shape.CentreIndex]);
    }

    [Fact]
    public void A_new_board_draws_every_cell_in_flat_order()
    {
        var next = 0L;
        var levels = GridCreation.CreateLevels(new BoardShape(2, 2), () => next++ / 2);
        Assert.Equal([0, 0, 1, 1], levels);
    }

    [Fact]
    public void Stored_levels_the_run_can_hold_survive_a_resume()
    {
        // A new player: level 1, spawning 1 to 7. Stored 5s and 7s are not above the spawn range and stay.
        long[] stored = [5, 7, 1, 3, 2, 6, 4, 7, 7, 5];
        // The 0 is the level just below the spawn range, which ends at 7. The upper limit is the
        // greater of the range's end and the current level, so 7 stays here at level 1, and 12
        // stays at level 12 in the next test.
        var levels = GridCreation.Reshape(stored, 2, 5, new BoardShape(2, 5), 1, 0, 7, () => 99);
        Assert.Equal(stored, levels);
    }

    [Fact]
    public void Out_of_range_levels_are_drawn_again()
    {
        // Current level 12, spawning 3 to 9: levels 1 and 2 and anything above 12 are redrawn.
        long[] stored = [1, 2, 3, 9, 12, 13];
        var levels = GridCreation.Reshape(stored, 2, 3, new BoardShape(2, 3), 12, 2, 9, () => 99);
        Assert.Equal([99, 99, 3, 9, 12, 99], levels);
    }

    [Fact]
    public void A_stored_board_takes_the_configured_size()
    {
        long[] stored = [.. Enumerable.Range(1, 35).Select(i => (long)(i % 7 + 1))];
        var wider = GridCreation.Reshape(stored, 5, 7, new BoardShape(6, 7), 1, 0, 7, () => 99);
        // Flat order runs column by column, so a sixth column is seven cells at the end, whereas a
        // changed height affects each column.
        Assert.Equal(stored.Concat(Enumerable.Repeat(99L, 7)), wider);

        var lower = GridCreation.Reshape(stored, 5, 7, new BoardShape(5, 6), 1, 0, 7, () => 99);
        Assert.Equal(Enumerable.Range(0, 5).SelectMany(c => stored.Skip(c * 7).Take(6)), lower);

        var taller = GridCreation.Reshape([1, 2, 3, 4], 2, 2, new BoardShape(2, 3), 1, 0, 7, () => 99);
        Assert.Equal([1, 2, 99, 3, 4, 99], taller);

        // A short snapshot, or one without its size, is completed rather than trusted.
        Assert.Equal([1, 2, 3, 99], GridCreation.Reshape([1, 2, 3], 2, 2, new BoardShape(2, 2), 1, 0, 7, () => 99));
        // With a stored size of 0 by 0, the levels are placed by the new board's shape.
        Assert.Equal([1, 2, 3, 4], GridCreation.Reshape([1, 2, 3, 4], 0, 0, new BoardShape(2, 2), 1, 0, 7, () => 99));
    }
}
