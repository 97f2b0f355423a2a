/*
 * Plays a double tap on an ability button of the out-of-moves offer and checks that the second tap
 * does not fall through to a block under it. The scenario tiles the board without equal
 * neighbours, ends the game to raise the offer, and compares levels and balance with snapshots
 * taken before the taps. It then picks blocks, to show that the ability stayed armed and is paid
 * for when it is used.
 */
using Abilities;
using Engine;
using Engine.Device;
using Glintrow.Tests.Rig;
using Input;
using Quillmoor.PlayerInfo;

namespace Glintrow.Tests.Journeys;

/// <summary>The out-of-moves offer, played on the game screen as the desktop composes it.</summary>
public class OutOfMovesJourneyTest : GameTest
{
    // The second tap is quick, or held until the pop-up has faded out.
    [Theory]
    [InlineData(AbilityName.Smash, 0)]
    [InlineData(AbilityName.Swap, 0)]
    [InlineData(AbilityName.Smash, 0.4)]
    [InlineData(AbilityName.Swap, 0.4)]
    public void A_double_tap_on_the_offers_ability_reaches_no_block_under_it(AbilityName ability, double held) =>
        Play(new GameSetup { Scene = "Game", Desktop = true }, ability, held, static (game, ability, held) =>
        {
            Assert.True(game.AnswerConsent(20), "The consent form never came up.");
            PlayerInfoHandler.EarnCurrency(1000, "test", "test");
            // Four levels tiled two by two: no block touches its like, even across a corner.
            foreach (var b in GameMaster.block) b.SetLevel(3 + (int)b.index.X % 2 + 2 * ((int)b.index.Y % 2));
            game.The<GameMaster>().SaveGridState();
            game.The<GameMaster>().HandleGameFinish();
            var offer = game.The<OutOfMovesView>();
            Assert.True(game.WaitUntil(() => offer.View!.State == global::UI.Scripts.ScreenView.Phase.Visible, 3), "Out of moves did not open.");
            var button = offer.Node.GetAllInChildren<AbilityButton>().Single(x => x.abilityName == ability).Node;
            var at = HeadlessHost.CenterOf(button);
            Assert.True(GameMaster.block.Any(b => Covers(b.Node, at)), "No block lies under the offer's button: the test shows nothing.");
            var board = Levels();
            var gems = PlayerInfoHandler.GetBalance();

            game.Host.Click(at);
            // The second tap is split into down and up so the pop-up can change between them: with
            // 0.4 the release comes after that wait, with 0 right after one step.
            game.Host.PointerDown(at);
            game.Host.Step();
            game.Wait(held);
            game.Host.PointerUp(at);
            game.Host.Step();
            game.Wait(1.5);
            Assert.Equal(board, Levels());
            // Arming the ability costs nothing yet; the price comes off below, once the blocks are
            // picked.
            Assert.Equal(gems, PlayerInfoHandler.GetBalance());
            Assert.Empty(game.The<InputHandler>().Selectables);

            // The ability is still armed, and waits for the blocks the player picks.
            var (first, second) = (GameMaster.blocks[0, 0], GameMaster.blocks[1, 0]);
            game.Click(first.Node);
            if (ability == AbilityName.Swap) game.Click(second.Node);
            game.Wait(2);
            Assert.Equal(gems - AbilityHandler.GetPrice(ability), PlayerInfoHandler.GetBalance());
            if (ability == AbilityName.Swap)
            {
                Assert.Same(first, GameMaster.blocks[1, 0]);
                Assert.Same(second, GameMaster.blocks[0, 0]);
            }
            else Assert.NotEqual(board, Levels());
            Assert.Equal(0, global::Engine.Log.ExceptionCount);
        });

    /// <summary>
    /// ToArray takes a copy, so the snapshot from before the taps does not follow later changes to
    /// the blocks.
    /// </summary>
    static long[] Levels() => GameMaster.block.Select(b => b.level).ToArray();

    static bool Covers(Node node, System.Numerics.Vector2 screen)
    {
        // Two opposite corners are projected and sorted with Min and Max, so the check holds
        // whichever way the screen's axes run. A point on the edge counts as covered.
        var r = node.LocalRect;
        var a = Renderer.ToScreen(node, new System.Numerics.Vector2(r.X, r.Y));
        var b = Renderer.ToScreen(node, new System.Numerics.Vector2(r.X + r.Width, r.Y + r.Height));
        return screen.X >= Math.Min(a.X, b.X) && screen.X <= Math.Max(a.X, b.X) && screen.Y >= Math.Min(a.Y, b.Y) && screen.Y <= Math.Max(a.Y, b.Y);
    }
}
