/*
 * Exercises the journey, a scrolling road with one tile per level that grows upward as the player
 * scrolls and marks the tile of the player's level. Tests that need a level set it before
 * OpenJourney, which builds the view, ties it to the menu's Map tab and clicks that tab. WheelUp
 * then scrolls over many frames, and the tests read the tiles, the scroll position and the snap
 * buttons.
 */
using System.Numerics;
using Engine;
using Engine.Device;
using Glintrow.Tests.Rig;
using Quillmoor.PlayerInfo;
using UI.Scripts;

namespace Glintrow.Tests.Game.Modes;

public class JourneyTests : GameTest
{
    /// <summary>The journey as one of the menu's tabs, opened by its tab button.</summary>
    static JourneyManager OpenJourney(GameDriver game)
    {
        var column = game.Scene.Root.Find("Column")!;
        var journey = ViewBase.Create<JourneyManager>(column);
        journey.Node.SiblingIndex = 1;
        // The view is handed to the Map button before the click, since the click opens the view
        // that the button holds.
        game.The<HomeDeck>().deckButtons.First(m => m.deckType == DeckType.Map).view = journey;
        game.Frames(2);
        game.Click(column.Find("TabBar/Row/Map")!);
        game.Wait(0.5);
        return journey;
    }

    /// <summary>
    /// Splits the amount over 40 frames so the road can build tiles between steps: 400 becomes 10 a
    /// frame. A negative amount scrolls down. The pointer is moved over the list first, so the
    /// wheel lands on it.
    /// </summary>
    static void WheelUp(GameDriver game, JourneyManager journey, float amount)
    {
        var at = HeadlessHost.CenterOf(journey.Scroll.Node);
        game.Host.PointerMove(at);
        for (var i = 0; i < 40; i++)
        {
            game.Host.Wheel(at, amount / 40);
            game.Frames(1);
        }
    }

    [Fact]
    public void A_new_player_sees_level_one_crowned_and_every_further_tile_locked() => Play(game =>
    {
        var journey = OpenJourney(game);
        game.SavePng("journey");
        Assert.Equal(30, journey.blocksList.Count);
        Assert.Same(journey.blocksList[0], journey.highestBlock);
        Assert.False(journey.blocksList[0].IsDisabledLook);
        Assert.All(journey.blocksList.Skip(1), t => Assert.True(t.IsDisabledLook));
        // Position 0 is the bottom of the road, where level 1 stands.
        Assert.Equal(0, journey.Scroll.verticalNormalizedPosition, 3);
    });

    [Fact]
    public void The_share_button_shares_the_best_block_with_a_screenshot() => Play(game =>
    {
        PlayerInfoHandler.SetCurrentLevel(7);
        var sheet = Glintrow.Standins.Share.ShareSheetStandin.Install();
        var journey = OpenJourney(game);
        var share = journey.Node.GetAllInChildren<Button>().First(b => b.Node.Name == "Share");
        Assert.True(share.Node.ActiveInHierarchy);

        game.Click(share.Node);
        // The sheet opens some time after the click, so the test polls for up to 5 s.
        Assert.True(game.WaitUntil(() => sheet.LastRequest != null, 5), "the share sheet never opened");
        // Level 7 is shown as 2 to the 7th, 128.
        Assert.Contains("128", sheet.LastRequest!.Text, StringComparison.Ordinal);
        Assert.True(File.Exists(sheet.LastRequest.FilePath));
    });

    [Fact]
    public void Scrolling_up_builds_the_road_to_the_crown_and_the_snap_buttons_jump_both_ways() => Play(game =>
    {
        // Level 45 lies beyond the 30 tiles built at first, so highestBlock stays null until
        // scrolling has extended the road that far.
        PlayerInfoHandler.SetCurrentLevel(45);
        var journey = OpenJourney(game);
        Assert.Null(journey.highestBlock);
        Assert.Equal(0, journey.Scroll.verticalNormalizedPosition, 3);

        WheelUp(game, journey, 60);
        game.SavePng("journey-up");
        Assert.NotNull(journey.highestBlock);
        Assert.True(journey.SnapDown.Node.ActiveSelf);
        // No frame runs between this click and the checks, so the jump and the hiding of the
        // button must happen within the click itself.
        game.Click(journey.SnapDown.Node);
        Assert.Equal(0, journey.Scroll.verticalNormalizedPosition, 3);
        Assert.False(journey.SnapDown.Node.ActiveSelf);
        game.Frames(2);
        Assert.True(journey.SnapUp.Node.ActiveSelf);
        game.Click(journey.SnapUp.Node);
        var all = journey.roadsList.SelectMany(r => r.blocksOnRoad).ToList();
        // The snap puts the highest block in sight (the road may grow above it as it comes into view).
        Assert.Equal(all.IndexOf(journey.highestBlock!) / (float)all.Count, journey.Scroll.verticalNormalizedPosition, 1);
        Assert.False(journey.CheckIfRoadIsOutOfScreen(journey.highestBlock!.Node));
        // Counting from zero, level 45 has index 44 across all the roads joined in order.
        Assert.Equal(44, all.IndexOf(journey.highestBlock!));
    });

    [Fact]
    public void The_road_goes_far_up_and_back_down_without_growing_on_the_way_down() => Play(game =>
    {
        var journey = OpenJourney(game);
        WheelUp(game, journey, 400);
        var built = journey.blocksList.Count;
        Assert.True(built > 200, $"only {built} tiles after scrolling far up");
        // The last tile's level equals the number of tiles, so growth has neither skipped nor
        // repeated a level overall.
        Assert.Equal(built, journey.blocksList[^1].Level);
        game.DragScreen(HeadlessHost.CenterOf(journey.Scroll.Node), HeadlessHost.CenterOf(journey.Scroll.Node) + new Vector2(0, 300));
        WheelUp(game, journey, -400);
        game.Frames(60);
        Assert.Equal(built, journey.blocksList.Count);
        game.Click(journey.SnapDown.Node);
        // Sixty idle frames give a late extension of the road time to show before the count is
        // compared again.
        game.Frames(60);
        Assert.Equal(built, journey.blocksList.Count);
        Assert.Equal(0, Log.ExceptionCount);
    });
}
