/*
 * Plays the tutorial scene by simulated pointer drags and checks the board, the guiding hand and
 * the scene after each one. DrawPattern looks up the pattern for the manager's current
 * tutorialStep, so a test has to wait until the step has moved on before it draws again. The waits
 * give merges, step changes and scene loads the game time they take.
 */
using Glintrow.Tests.Rig;
using Quillmoor.PlayerInfo;

namespace Glintrow.Tests.Game.Modes;

public class TutorialTests : GameTest
{
    static TutorialManager Tutorial(GameDriver game) => game.The<TutorialManager>();

    /// <summary>
    /// Cuts the pattern to its first cells before reversing, so a short reversed drag still leaves
    /// out the pattern's last cells. A pattern cell without a block on the board throws here.
    /// </summary>
    static void DrawPattern(GameDriver game, int take, bool reverse = false)
    {
        var t = Tutorial(game);
        var cells = TutorialManager.blocksPattern[t.tutorialStep].Take(take).ToList();
        if (reverse) cells.Reverse();
        game.Drag(cells.Select(c => t.Board.Cells[(int)c.Pos.X, (int)c.Pos.Y]!.Node).ToArray());
    }

    [Fact]
    public void Three_boards_drawn_by_pointer_pass_the_tutorial_and_open_the_game() => Play(new GameSetup { Scene = "Tutorial" }, game =>
    {
        game.Wait(1.6);
        game.SavePng("tutorial-0");
        // The first board backwards: all level 1, so the merged 16 stands where the finger lifted.
        DrawPattern(game, 7, reverse: true);
        game.Wait(0.4);
        var t = Tutorial(game);
        Assert.Equal(4, t.Board.Cells[1, 3]!.level);
        // The next DrawPattern reads tutorialStep, so the step has to change before it runs.
        game.Wait(1.2);
        Assert.Equal(1, t.tutorialStep);

        DrawPattern(game, 3);
        game.Wait(0.4);
        Assert.Equal(3, t.Board.Cells[3, 1]!.level);
        game.Wait(1.2);
        Assert.Equal(2, t.tutorialStep);

        DrawPattern(game, 10);
        game.Wait(0.4);
        Assert.Equal(8, t.Board.Cells[0, 3]!.level);
        // The last chain is made: the guiding hand is gone and stays gone over the empty board.
        Assert.Equal(0, t.handImage.Alpha);
        game.Wait(1.5);
        Assert.Equal(0, t.handImage.Alpha);
        Assert.True(PlayerInfoHandler.GetTutorialPassingState());
        Assert.Equal("Tutorial", game.Scene.Name);
        Assert.Equal("Title/Tutorial4", t.titleText.Term);
        // About 1.9 seconds after the last drag the tutorial scene was still up; by about 4.4 the
        // game scene must have replaced it.
        game.Wait(2.5);
        Assert.Equal("Game", game.Scene.Name);
        Assert.Equal(0, global::Engine.Log.ExceptionCount);
    });

    [Fact]
    public void A_chain_one_short_is_refused_with_a_warning_and_leaves_every_block() => Play(new GameSetup { Scene = "Tutorial" }, game =>
    {
        game.Wait(1);
        DrawPattern(game, 6);
        game.Wait(1.5);
        var t = Tutorial(game);
        Assert.Equal(0, t.tutorialStep);
        Assert.Equal(7, t.Board.Flat.Count(b => b != null && b.level == 1 && !b.image.Highlighted));
        Assert.NotNull(game.LabelShowing("Join every block on the board"));
        // Drawing all seven cells on the same board shows that the refused chain left it playable.
        DrawPattern(game, 7);
        game.Wait(1.5);
        Assert.Equal(1, t.tutorialStep);
    });

    [Fact]
    public void Play_opens_the_tutorial_until_it_is_passed() => Play(game =>
    {
        game.ClickText("Play");
        game.Frames(2);
        Assert.Equal("Tutorial", game.Scene.Name);
    });
}
