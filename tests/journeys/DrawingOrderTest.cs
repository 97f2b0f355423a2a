/*
 * Checks layering by setting up a scene, rendering it and asking the renderer which graphics it
 * painted at a chosen pixel, in painting order. `TopAt` gives the last one painted there, while
 * `AssertPaintedAfter` compares two graphics that need not be on top. Both render anew before they
 * ask, so they judge the current state of the scene. Graphics are recognised by parts of their
 * node paths, which ties these tests to node names. Every test calls `Arrive` before it touches
 * the game.
 */
using System.Numerics;
using Abilities;
using Engine;
using Engine.Device;
using Glintrow.Standins.Stores;
using Glintrow.Tests.Rig;
using Ottervale.InGameCurrency.Scripts.Models;
using Quillmoor.PlayerInfo;
using UI.Scripts;

namespace Glintrow.Tests.Journeys;

/// <summary>What is drawn over what, asked of the painted frame at the pixels that matter.</summary>
public class DrawingOrderTest : GameTest
{
    /// <summary>
    /// Shared by the board tests; the warning test builds its own setup because it does not start
    /// in the Game scene.
    /// </summary>
    static readonly GameSetup OnTheBoard = new() { Scene = "Game", Desktop = true, ClockFollowsFrames = true };

    static void Arrive(GameDriver game) => Arrival.SignedInWithConsent(game);

    /// <summary>The path of the graphic painted last, so on top, at the centre of <paramref name="node"/>.</summary>
    static string TopAt(Node node) => TopAt(HeadlessHost.CenterOf(node));

    static string TopAt(Vector2 screen)
    {
        Renderer.Render(null);
        // Screen points and painted rows count in opposite vertical directions, so y is flipped:
        // on a display 1000 pixels high, 300 becomes 700.
        var y = (int)(Display.PixelSize.Y - screen.Y);
        return Renderer.GraphicsAt((int)screen.X, y).LastOrDefault() ?? "nothing";
    }

    /// <summary>
    /// Blocks 2,2 and 2,3 are neighbours in one column and both crowned, which covers a crown
    /// reaching over another crowned block; 1,4 covers one with an ordinary block above.
    /// </summary>
    [Fact]
    public void Every_crown_shows_over_the_block_above_it_even_over_another_crowned_block() => Play(OnTheBoard, static game =>
    {
        Arrive(game);
        PlayerInfoHandler.SetCurrentLevel(12);
        GameMaster.blocks[2, 2].SetLevel(12);
        GameMaster.blocks[2, 3].SetLevel(12);
        GameMaster.blocks[1, 4].SetLevel(12);
        game.Wait(1);
        game.SavePng("crowns");
        foreach (var (c, r) in new[] { (2, 2), (2, 3), (1, 4) })
        {
            var crown = GameMaster.blocks[c, r].Node.Find("Crown")!;
            Assert.EndsWith($"Block {c},{r}/Crown", TopAt(crown));
        }
    });

    [Fact]
    public void A_new_boards_crowned_centre_block_shows_its_crown_over_the_blocks_made_after_it() => Play(OnTheBoard, static game =>
    {
        Arrive(game);
        // A board started at the best level holds it in the centre, crowned, and the other blocks are made after it.
        PlayerInfoHandler.ResetProgress();
        PlayerInfoHandler.SetCurrentLevel(12);
        game.The<GameMaster>().CreateGrid();
        game.Wait(1);
        // `Single` also asserts that exactly one block of the new board holds the best level.
        var centre = GameMaster.block.Single(b => b.level == 12);
        Assert.EndsWith($"Block {centre.index.X},{centre.index.Y}/Crown", TopAt(centre.Node.Find("Crown")!));
    });

    [Fact]
    public void A_long_chain_s_compliment_plays_under_the_new_record_pop_up() => Play(OnTheBoard, static game =>
    {
        Arrive(game);
        // The pop-up has not been shown yet, so the search must include inactive nodes.
        var record = game.Scene.Root.GetAllInChildren<NewBlockView>(includeInactive: true).Single();
        record.Show();
        game.Wait(0.6);
        game.All<ComplimentManager>()[0].ShowCompliment(12, null, 9);
        game.Wait(1.2);
        game.SavePng("compliment-under-record");
        var word = game.All<ComplimentManager>()[0].Node.GetAllInChildren<Label>().First(l => l.Text.Length > 0 && l.Node.ActiveInHierarchy);
        // The order means something only where the two overlap, so the word's centre must first be
        // shown to lie inside the pop-up's window.
        Assert.True(Contains(record.Node.Find("Popup/Window")!, HeadlessHost.CenterOf(word.Node)), "the compliment is not over the pop-up at all");
        Assert.Contains("NewBlockView", TopAt(word.Node));
    });

    [Fact]
    public void Every_number_of_a_hinted_chain_and_of_a_drawn_chain_shows_over_its_line() => Play(OnTheBoard, static game =>
    {
        Arrive(game);
        PlayerInfoHandler.EarnCurrency(1000, "test", "test");
        // The deck's own Hint button is picked by its parent, since ability buttons can also stand
        // elsewhere, as in the out-of-moves pop-up.
        game.Click(game.All<AbilityButton>().Single(b => b.abilityName == AbilityName.Hint && b.Node.GetInParent<InGameDeck>() != null).Node);
        game.Wait(0.5);
        game.ClickTerm("Button/Confirm");
        Assert.True(game.WaitForWorkers(() => HintController.IsSearching), "the hint was never found");
        var chain = HintController.Instance!.BestChain;
        // The drag below needs two cells, and a chain of one would leave no second block to draw
        // to.
        Assert.True(chain.Count > 1, "no chain was hinted");
        // Wait until the line has grown through the whole chain.
        game.Wait(0.1 * chain.Count + 0.3);
        game.SavePng("hint-under-numbers");
        foreach (var cell in chain)
            AssertPaintedAfter("HintLine/Numbers", "HintLine/Core", GameMaster.blocks[(int)cell.X, (int)cell.Y].Node);

        // The chain a player drags, while the finger is still down.
        var drawn = chain.Take(2).Select(c => GameMaster.blocks[(int)c.X, (int)c.Y]).ToList();
        // The first two cells of the hinted chain serve for the drag, as a pair the game itself
        // proposed to join.
        var (from, to) = (HeadlessHost.CenterOf(drawn[0].Node), HeadlessHost.CenterOf(drawn[1].Node));
        game.Host.PointerMove(from);
        game.Host.PointerDown(from);
        game.Frames(2);
        // The finger moves in eighths with a frame after each, so the game sees a drag and not a
        // jump. The float divisor matters: in whole numbers `s / 8` would stay 0 until the last
        // step.
        for (var s = 1; s <= 8; s++)
        {
            game.Host.PointerMove(Vector2.Lerp(from, to, s / 8f));
            game.Frames(1);
        }
        game.Frames(2);
        // Checked before the finger is lifted, while the chain is still being drawn.
        foreach (var b in drawn) AssertPaintedAfter("ChainLine/Numbers", "Polyline on Game/Column/Board/ChainLine", b.Node);
        game.Host.PointerUp(to);
        game.Frames(2);
    });

    /// <summary>
    /// Passes when the last graphic matching `upper` comes later in the painted list than the last
    /// one matching `lower`, at the centre of `at`. With the line at index 3 and the number at 5, 5
    /// &gt; 3 holds, whatever else is painted above them.
    /// </summary>
    static void AssertPaintedAfter(string upper, string lower, Node at)
    {
        Renderer.Render(null);
        var screen = HeadlessHost.CenterOf(at);
        var painted = Renderer.GraphicsAt((int)screen.X, (int)(Display.PixelSize.Y - screen.Y)).ToList();
        var top = painted.FindLastIndex(p => p.Contains(upper, StringComparison.Ordinal));
        var under = painted.FindLastIndex(p => p.Contains(lower, StringComparison.Ordinal));
        // Both must be found: a missing `lower` has index -1, and the comparison below would then
        // pass without anything being covered. The message lists what was painted there.
        Assert.True(top >= 0 && under >= 0, string.Join("\n", painted));
        Assert.True(top > under, $"{lower} is painted over {upper}");
    }

    /// <summary>
    /// Maps two opposite corners to the screen and tests the box between them, edges included. Min
    /// and Max make the test independent of which corner lands lower or further left. The box
    /// matches the node's area only if the node is not rotated.
    /// </summary>
    static bool Contains(Node node, Vector2 screen)
    {
        var r = node.LocalRect;
        var a = Renderer.ToScreen(node, new Vector2(r.X, r.Y));
        var b = Renderer.ToScreen(node, new Vector2(r.X + r.Width, r.Y + r.Height));
        return screen.X >= MathF.Min(a.X, b.X) && screen.X <= MathF.Max(a.X, b.X) && screen.Y >= MathF.Min(a.Y, b.Y) && screen.Y <= MathF.Max(a.Y, b.Y);
    }

    [Fact]
    public void The_smash_lesson_s_shade_catches_the_banner_s_touches_and_the_hammer_swings_over_it() => Play(OnTheBoard, static game =>
    {
        Arrive(game);
        // Searches again on each call, so the wait notices a banner that appears later; it gives
        // null while there is none.
        Node? Banner() => SceneManager.Persistent.Root.Children.FirstOrDefault(n => n.Name.StartsWith("TestBanner", StringComparison.Ordinal) && n.ActiveInHierarchy);
        Assert.True(game.WaitUntil(() => Banner() != null, 30), "no banner came up");
        // Brings the balance to exactly 2000 whatever it was: a balance of 150 earns 1850.
        PlayerInfoHandler.EarnCurrency(2000 - PlayerInfoHandler.GetBalance(), "test", "test");

        var (m, s, g) = (GameMaster.blocks[2, 2], GameMaster.blocks[2, 1], GameMaster.blocks[2, 3]);
        GameStateObserver.ChangeState(GameState.ShowingOnboarding);
        AbilityHandler.instance!.SmashOnboarding(m, [s, g]);
        game.Frames(2);
        game.SavePng("smash-lesson");

        // The banner is under the shade: a tap on it reaches the shade, not the advertisement.
        var strip = Banner()!.Find("Strip")!;
        var hits = new List<Graphic>();
        Renderer.Raycast(HeadlessHost.CenterOf(strip), hits);
        Assert.NotEmpty(hits);
        // The first hit is the one that takes the touch. The shade may sit above it in the tree or
        // be a component of its direct parent, so both places are tried.
        Assert.NotNull(hits[0].Node.GetInParent<TutorialShade>() ?? hits[0].Node.Parent?.Get<TutorialShade>());

        // The lesson's steps: next, the lifted Smash button, then the block to smash.
        game.Click(TutorialShade.Parent!.Find("NextStep")!);
        game.Frames(2);
        // Searched under the shade's parent, where the lesson has put the lifted button; a search
        // of the whole scene could also find other Smash buttons.
        var smash = TutorialShade.Parent!.GetAllInChildren<AbilityButton>().Single(b => b.abilityName == AbilityName.Smash);
        game.Click(smash.Node);
        game.Frames(2);
        game.Click(m.Node);
        game.Wait(0.5);
        game.SavePng("smash-lesson-hammer");
        // Looked up half a second after the tap, while the swing is still on; `Single` fails if
        // there is no hammer or more than one.
        var hammer = game.Scene.Root.Descendants().Single(n => n.Name == "Hammer");
        Assert.True(hammer.ActiveInHierarchy, "the hammer never swung");
        Assert.EndsWith("/Hammer", TopAt(hammer));
    });

    [Fact]
    public void The_out_of_moves_pop_up_stays_under_the_shop_while_a_purchase_s_gems_fly() => Play(OnTheBoard, static game =>
    {
        Arrive(game);
        // Earning the negated balance brings it to 0 (150 - 150), so the ability pressed below
        // cannot be paid for.
        PlayerInfoHandler.EarnCurrency(-PlayerInfoHandler.GetBalance(), "test", "test");
        var outOfMoves = game.Scene.Root.GetAllInChildren<OutOfMovesView>(includeInactive: true).Single();
        outOfMoves.Show();
        game.Wait(0.8);
        // An ability the player cannot pay for leads to the gem shortage and on to the shop, over the pop-up.
        game.Click(outOfMoves.Node.GetAllInChildren<AbilityButton>().First().Node);
        game.Wait(0.8);
        var shortage = game.Scene.Root.GetAllInChildren<NoGemView>(includeInactive: true).Single();
        Assert.True(shortage.View!.IsVisible, "no gem shortage");
        game.Click(shortage.Node.GetAllInChildren<Button>().First(b => b.Node.GetInChildren<Glintrow.UI.TermLabel>()?.Term == "Button/GetGems").Node);
        game.Wait(1);
        var shop = game.All<GameShopView>().Single();
        Assert.True(shop.View!.IsVisible);
        // The pop-up must still be open beneath the shop, or there would be no order between the
        // two to check.
        Assert.True(outOfMoves.View!.IsVisible);

        // Set before the purchase, so that the pay sheet is answered without a tap from the test.
        TestPaySheet.AutoAnswer = true;
        game.Click(shop.Node.GetAllInChildren<BuyButton>().First(b => b.Node.ActiveInHierarchy && b.productId.Contains("product_gem", StringComparison.Ordinal)).Node);
        // The flight is watched on the pop-up's own gem counter, so the first order check falls
        // while gems are still moving towards it; the second comes 2.5 seconds later.
        Assert.True(game.WaitUntil(() => outOfMoves.Node.GetAllInChildren<CurrencyDisplay>().Any(d => d.GemsInFlight > 0), 10), "no gems flew");
        game.SavePng("shop-over-out-of-moves");
        // Where the pop-up's window lies under the shop, the shop is painted after it, during the flight and after.
        var window = outOfMoves.Node.Find("Popup/Window")!;
        AssertPaintedAfter("GameShopView", "OutOfMovesView", window);
        game.Wait(2.5);
        AssertPaintedAfter("GameShopView", "OutOfMovesView", window);
    });

    [Fact]
    public void A_fading_warning_s_words_are_gone_before_its_panel_lets_what_is_under_it_show() => Play(new GameSetup { Desktop = true, ClockFollowsFrames = true }, static game =>
    {
        Arrive(game);
        game.The<HomeDeck>().OpenShop();
        game.Wait(1);
        WarningManager.Instance!.ShowWarning(UITextsFromCode.AdRewardFailedDescription, UITextsFromCode.AdRewardFailedTitle);
        var toast = game.All<WarningMessage>().Single();
        var fading = 0;
        // Steps one frame at a time for 480 frames, so that each frame of the fade is examined and
        // no brief flash of the words slips by.
        for (var i = 0; i < 8 * 60; i++)
        {
            game.Frames(1);
            var panel = toast.canvasGroup.Alpha;
            // Only half-transparent frames count. A hidden panel shows nothing, and an opaque one
            // may show its words.
            if (panel is <= 0 or >= 0.999f) continue;
            fading++;
            // The panel's opacity multiplies that of its words: a panel at 0.5 with words at 0.01
            // shows them at 0.005, which passes, while words at 0.1 show at 0.05 and fail.
            var words = panel * toast.MessageLine.Alpha;
            Assert.True(words < 0.01f, $"the words still show at {words:0.00} over a panel at {panel:0.00}");
        }
        // Without enough half-transparent frames the loop would have checked little or nothing and
        // still passed.
        Assert.True(fading > 10, "the warning never faded");
    });
}
