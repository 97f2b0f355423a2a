/*
 * Plays the scene of store pictures, in which each board waits for a merge before the next one
 * appears, and the game scene follows the last. TouchingPair finds the two blocks to drag on
 * whatever board is up. The first test follows the texts, the overlays and the hand-over to the
 * game. The second measures each picture on screen: no banner, a frame fitted to the blocks, and
 * numbers left readable, which InkOf judges by counting pixels in a rendered frame.
 */
using System.Numerics;
using Engine;
using Engine.Device;
using Glintrow.Tests.Rig;
using Glintrow.UI;
using Quillmoor.PlayerInfo;
using SkiaSharp;

namespace Glintrow.Tests.Game.Modes;

public class ScreenshotSceneTests : GameTest
{
    /// <summary>
    /// Returns the first block that has a neighbour of its own level, skipping empty cells. A board
    /// without such a pair could not be played on, so that throws instead of returning nothing.
    /// </summary>
    static (BlockController, BlockController) TouchingPair(ScriptedBoard board)
    {
        foreach (var a in board.Flat)
        {
            if (a == null) continue;
            foreach (var n in Components.BlockMatchController.GetNeighbors(a.index))
                if (board.Cells[(int)n.X, (int)n.Y] is { } b && b.level == a.level) return (a, b);
        }
        throw new InvalidOperationException("The board has no touching equal pair.");
    }

    [Fact]
    public void The_boards_play_to_their_end_and_the_game_opens_with_the_tutorial_passed() => Play(new GameSetup { Scene = "Screenshots" }, game =>
    {
        var manager = game.The<ScreenShotManager>();
        game.Wait(1.5);
        Assert.Equal(8, manager.tutorialStep);
        Assert.Equal("ScreenShot/Line1/0", manager.titleText.Term);
        Assert.Equal("ScreenShot/Line2/0", manager.descriptionText.Term);
        Assert.Single(manager.instantiatedExtraImages);
        game.SavePng("screenshot-8");
        for (var board = 8; board <= 14; board++)
        {
            Assert.Equal(board, manager.tutorialStep);
            if (board == 14)
            {
                // The texts count from 0 while the boards start at 8, so board 14 uses term 6.
                Assert.Equal("ScreenShot/Line1/6", manager.titleText.Term);
                // The infinity block and the hand sit on the board's one empty cell.
                Assert.Null(manager.Stage.Cells[2, 4]);
                Assert.Equal(2, manager.instantiatedExtraImages.Count);
                game.SavePng("screenshot-14");
            }
            var (a, b) = TouchingPair(manager.Stage);
            // Kept before the drag, because the merge changes the levels. The result lands on b,
            // the end of the drag, one level higher.
            var level = a.level;
            game.Drag(a.Node, b.Node);
            Assert.Equal(level + 1, b.level);
            game.Wait(1.6);
        }
        // The tutorial already counts as passed while this scene is still up; the game scene loads
        // within the next 2 s.
        Assert.True(PlayerInfoHandler.GetTutorialPassingState());
        Assert.Equal("Screenshots", game.Scene.Name);
        game.Wait(2);
        Assert.Equal("Game", game.Scene.Name);
        Assert.Equal(0, global::Engine.Log.ExceptionCount);
    });

    /// <summary>
    /// The banner hangs under the persistent root, outside the scenes, so a scene change alone need
    /// not remove it.
    /// </summary>
    static bool BannerShows() => SceneManager.Persistent.Root.Children.Any(n => n.Name.StartsWith("TestBanner", StringComparison.Ordinal) && n.ActiveSelf);

    // The pixels of the middle of a block that show its number's ink, in the frame drawn now.
    static int InkOf(GameDriver game, BlockController block)
    {
        // Draws a new frame first, so that overlays just switched on or off are reflected in the
        // pixels.
        game.Host.Step();
        using var frame = game.Host.Frame();
        var ink = Palette.TextOn(block.GetColor().Color);
        var centre = HeadlessHost.CenterOf(block.Node);
        // Three tenths of the block's width in pixels to each side, so the scan covers the middle
        // 60 percent.
        var half = (int)(block.Node.Size.X * Display.Scale * 0.3f);
        var count = 0;
        // Screen positions count up from the bottom and image rows down from the top, so y is
        // flipped: a centre at 300 in a frame 1000 high is row 700.
        for (var x = (int)centre.X - half; x < centre.X + half; x++)
            for (var y = frame.Height - (int)centre.Y - half; y < frame.Height - centre.Y + half; y++)
            {
                var p = frame.GetPixel(x, y);
                // The three channel differences are summed, and less than 60 in total counts as
                // ink, which lets in slightly blended pixels.
                if (Math.Abs(p.Red - ink.Red) + Math.Abs(p.Green - ink.Green) + Math.Abs(p.Blue - ink.Blue) < 60) count++;
            }
        return count;
    }

    [Fact]
    public void A_store_picture_is_its_board_alone_framed_to_its_blocks_with_every_number_in_sight() => Play(new GameSetup { Desktop = true }, static game =>
    {
        // The banner of the desktop's ad networks shows on the menu once consent is given.
        Node? Form() => SceneManager.Persistent.Root.Children.FirstOrDefault(n => n.Name == "TestConsentForm" && n.ActiveSelf);
        Assert.True(game.WaitUntil(() => Form() != null, 15), "No consent form came.");
        game.Click(Form()!.GetAllInChildren<Button>().First().Node);
        // The banner must be seen here first; otherwise its absence over the pictures would prove
        // nothing.
        Assert.True(game.WaitUntil(BannerShows, 30), "The banner never showed on the menu.");

        SceneManager.LoadScene("Screenshots");
        game.Wait(0.5);
        var manager = game.The<ScreenShotManager>();
        for (var board = ScreenShotManager.FirstShownBoard; board < ScreenShotManager.screenshotPatterns.Count; board++)
        {
            // Waits for the overlays as well as the step number, since the measurements below need
            // both in place.
            Assert.True(game.WaitUntil(() => manager.tutorialStep == board && manager.instantiatedExtraImages.Count > 0, 5));
            game.Wait(0.5);
            Assert.False(BannerShows(), $"The banner shows over store picture {board}.");

            // The frame is the filled cells' own: centred on them, a little larger on every side.
            var blocks = manager.Stage.Flat.Where(b => b.Exists()).ToList();
            var corners = blocks.SelectMany(b => new[] { b.Node.LocalToWorld(b.Node.LocalRect.Min), b.Node.LocalToWorld(b.Node.LocalRect.Max) }).ToList();
            // The smallest and largest corners over all blocks give the box that the frame is
            // compared with.
            var (min, max) = (corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
            var frame = manager.frame!;
            var (fMin, fMax) = (frame.LocalToWorld(frame.LocalRect.Min), frame.LocalToWorld(frame.LocalRect.Max));
            Assert.True(Vector2.Distance((min + max) / 2, (fMin + fMax) / 2) < 2, $"Store picture {board}'s blocks are off its frame's centre.");
            // The margin is a share of a cell's width plus one unit for rounding, doubled for the
            // two sides.
            var margin = 2 * (ScreenShotManager.FrameMargin * manager.gridCellHandler.GetSize().X + 1);
            Assert.True(fMax.X - fMin.X <= max.X - min.X + margin && fMax.Y - fMin.Y <= max.Y - min.Y + margin,
                $"Store picture {board}'s frame is larger than its blocks.");

            // Neither the shown chain nor an overlay hides a number: each shows as much ink as with both taken away.
            var chain = ScreenShotManager.blocksToConnect[board].Select(c => manager.Stage.Cells[(int)c.X, (int)c.Y]);
            // An overlay may point at an empty cell, which has no number to cover, so those are
            // dropped.
            var pointedAt = manager.ExtraImages[board].Select(o => o.BlockCoordinate).Where(c => manager.Stage.Cells[(int)c.X, (int)c.Y] != null)
                .Select(c => manager.Stage.Cells[(int)c.X, (int)c.Y]);
            var looked = chain.Concat(pointedAt).Distinct().ToList();
            // ToList forces the count now, while the overlays are showing; a lazy query would run
            // after they are hidden and compare bare with bare.
            var dressed = looked.Select(b => InkOf(game, b)).ToList();
            var dressing = manager.frame!.Children.Where(n => n.Name is "ShownChain" or "ChainNumbers" or "Overlays").ToList();
            foreach (var n in dressing) n.SetActive(false);
            var bare = looked.Select(b => InkOf(game, b)).ToList();
            // Put back so that the hand check and the next merge see the picture as it is shown.
            foreach (var n in dressing) n.SetActive(true);
            // Up to 15 percent of the ink may be lost: a number with 200 bare pixels must still
            // show 170.
            for (var i = 0; i < looked.Count; i++)
                Assert.True(dressed[i] >= bare[i] * 0.85, $"On store picture {board} the number of the block at {looked[i].index} is covered ({dressed[i]} of {bare[i]} ink pixels show).");

            // Nor does the hand lie on any other block of the chain it points along.
            foreach (var hand in manager.instantiatedExtraImages.Where(n => n.Name == "Hand"))
            {
                var pointed = manager.ExtraImages[board].First(o => o.ExtraImage == ScreenShotManager.Overlay.Hand).BlockCoordinate;
                var (hMin, hMax) = ScreenShotManager.WorldBox(hand);
                // The block the hand points at is left out, since the hand is meant to lie there.
                foreach (var cell in ScreenShotManager.blocksToConnect[board].Where(c => c != pointed))
                {
                    var (bMin, bMax) = ScreenShotManager.WorldBox(manager.Stage.Cells[(int)cell.X, (int)cell.Y].Node);
                    // Two boxes overlap when their spans cross on both axes; boxes that merely
                    // touch at an edge pass.
                    Assert.False(bMin.X < hMax.X && hMin.X < bMax.X && bMin.Y < hMax.Y && hMin.Y < bMax.Y, $"On store picture {board} the hand lies on the chain's block at {cell}.");
                }
            }

            var (a, b) = TouchingPair(manager.Stage);
            // The merge brings up the next board, or after the last one leads to the game scene.
            game.Drag(a.Node, b.Node);
        }
        Assert.True(game.WaitUntil(() => game.Scene.Name == "Game", 8));
        Assert.True(game.WaitUntil(BannerShows, 10), "The banner did not come back after the store pictures.");
        Assert.Equal(0, Log.ExceptionCount);
    });
}
