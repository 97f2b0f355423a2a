/*
 * Checks the interface in English and Persian by measuring where nodes land on the screen and
 * reading what their labels show. Most tests sign in, open a screen and compare horizontal centres
 * with the direction the game itself reports, so one assertion serves both languages. Others read
 * the consent, tracking, payment and advertising sheets, which hang under the persistent scene
 * rather than the current one. The last test follows an animated leaderboard climb frame by frame,
 * through a small record that hides which of two views is climbing. The helpers at the top and
 * between the tests turn nodes into screen coordinates.
 */
using Engine;
using Engine.Device;
using Engine.Text;
using Glintrow.Tests.Rig;
using UI.Scripts;

namespace Glintrow.Tests.Journeys;

/// <summary>
/// In Persian every row of the interface reads from the right and the board does not; the forms that the real
/// services show in the device's language speak the game's; nothing runs over the edge of its card.
/// </summary>
public class ReadingDirectionTest : GameTest
{
    /// <summary>
    /// The horizontal centre on the screen, which grows to the right in both languages.
    /// </summary>
    static float X(Node node) => HeadlessHost.CenterOf(node).X;

    /// <summary>
    /// Takes the first active match in tree order and throws when there is none, so a lookup also
    /// proves that the node is showing.
    /// </summary>
    static Node Named(Node root, string name) => root.Descendants().First(n => n.Name == name && n.ActiveInHierarchy);

    [Theory]
    [InlineData("English")]
    [InlineData("Persian")]
    public void The_menu_s_tab_bar_and_the_badges_read_from_the_reading_side(string language) =>
        Play(new GameSetup { Language = language, Desktop = true, ClockFollowsFrames = true }, static game =>
        {
            Arrival.SignedInWithConsent(game);
            // Read from the running game rather than from the test's parameter, so the
            // expectations follow the direction that is really in force.
            var rtl = Glintrow.UI.GameText.IsRightToLeft;
            var deck = game.The<HomeDeck>();
            var profile = deck.GetProperButton(DeckType.Profile)!.Button.Node;
            var shop = deck.GetProperButton(DeckType.Shop)!.Button.Node;
            // The comparison must equal the direction flag: in Persian the profile tab lies right
            // of the shop, in English it does not.
            Assert.Equal(rtl, X(profile) > X(shop));

            // Each button still opens its own tab, and the highlight follows it.
            game.Click(profile);
            game.Wait(1);
            // The profile tab may ask for a name; the prompt has to be gone before the taps on the
            // tab bar go on.
            game.DeclineNamePrompt();
            Assert.Equal(DeckType.Profile, deck.Current);
            // The highlight slides to its tab, so it gets up to two seconds to come within two
            // pixels of the tab's centre.
            Assert.True(game.WaitUntil(() => Math.Abs(X(deck.highlightImage) - X(profile)) < 2, 2), "the highlight stays off the tab");
            game.Click(shop);
            game.Wait(1);
            Assert.Equal(DeckType.Shop, deck.Current);

            // A badge sits on its button's corner towards the end of reading.
            var gift = Named(game.Scene.Root, "DailyReward");
            var badge = gift.Find("Badge")!;
            // Switched on by hand, so the check does not depend on whether a reward is waiting.
            badge.SetActive(true);
            game.Frames(1);
            // The end of reading is the left in Persian and the right in English.
            Assert.Equal(rtl, X(badge) < X(gift));
        });

    [Theory]
    [InlineData("English")]
    [InlineData("Persian")]
    public void The_progress_strip_and_the_lesson_s_corner_mirror_and_the_board_does_not(string language) =>
        Play(new GameSetup { Language = language, Scene = "Game", Desktop = true, ClockFollowsFrames = true }, static game =>
        {
            Arrival.SignedInWithConsent(game);
            var rtl = Glintrow.UI.GameText.IsRightToLeft;
            var strip = game.The<GameProgressView>();
            // The next block lies further along the reading direction and the previous one behind,
            // so these two comparisons point opposite ways.
            Assert.Equal(rtl, X(strip.nextBlock.Node) < X(strip.currentBlock.Node));
            Assert.Equal(rtl, X(strip.preBlock.Node) > X(strip.currentBlock.Node));
            // The line to the next level fills from the greatest block's side.
            strip.nextProgressLine.SetProgress(0.3f);
            game.Frames(1);
            Assert.Equal(rtl, X(strip.nextProgressLine.fillTransform) > X(strip.nextProgressLine.Node));

            // Compared without the direction flag: column 0 stays left of column 1 in both
            // languages.
            Assert.True(X(GameMaster.blocks[0, 0].Node) < X(GameMaster.blocks[1, 0].Node), "the board is mirrored");

            GameStateObserver.ChangeState(GameState.ShowingOnboarding);
            AbilityHandler.instance!.SwapOnboarding(GameMaster.blocks[3, 4], GameMaster.blocks[0, 0]);
            game.Frames(2);
            var end = Named(game.Scene.Root, "EndLesson");
            // The button that ends the lesson belongs in the left half of the screen in Persian
            // and in the right half in English.
            Assert.Equal(rtl, X(end) < Display.PixelSize.X / 2);
            game.Click(end);
            game.Frames(2);
        });

    [Theory]
    [InlineData("English", "Glintrow values your privacy", "Allow")]
    [InlineData("Persian", "گلینترو به حریم خصوصی تو اهمیت می‌دهد", "اجازه بده")]
    public void The_consent_form_and_the_tracking_prompt_speak_the_game_s_language(string language, string consentTitle, string allow) =>
        Play(new GameSetup { Language = language, Desktop = true, ClockFollowsFrames = true, Platform = "IPhonePlayer" }, (consentTitle, allow), static (game, texts) =>
        {
            // Gives an empty sequence while the sheet does not exist, which lets the loop below
            // poll it. Right-to-left labels hold their glyphs in drawing order, so they are turned
            // back before comparing.
            static IEnumerable<string> Shown(string sheet) =>
                SceneManager.Persistent.Root.Find(sheet)?.GetAllInChildren<Label>().Where(l => l.Node.ActiveInHierarchy)
                    .Select(l => l.IsRightToLeft ? RtlFixer.ReverseGlyphs(l.Text) : l.Text) ?? [];
            // Puts the expected Persian text through the same fixer that shapes it for display;
            // the plain string would not match what a label holds.
            static string Seen(string text) => Glintrow.UI.GameText.IsRightToLeft ? RtlFixer.Fix(text) : text;

            // The two sheets come in the order the platform asks; each is answered as it shows.
            var seen = new Dictionary<string, List<string>>();
            // The limit is 40 seconds of real time, not a number of frames, and the short sleep
            // lets real time pass between frames.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (seen.Count < 2 && clock.Elapsed.TotalSeconds < 40)
            {
                game.Frames(1);
                Thread.Sleep(5);
                foreach (var sheet in new[] { "TestConsentForm", "TestTrackingPrompt" })
                {
                    // Skips a sheet that was already read, or one that shows no label yet.
                    if (seen.ContainsKey(sheet) || !Shown(sheet).Any()) continue;
                    game.Frames(2);
                    // Copied into a list before the click, because the query is lazy and would
                    // otherwise read the sheet after it was answered.
                    seen[sheet] = [.. Shown(sheet)];
                    // The last button in tree order answers the sheet; without an answer the next
                    // sheet might not come.
                    SceneManager.Persistent.Root.Find(sheet)!.GetAllInChildren<Button>().Last().Click();
                }
            }
            // The loop also ends when time runs out, so each sheet is checked by name to tell
            // which one was missing.
            Assert.True(seen.ContainsKey("TestConsentForm"), "no consent form");
            Assert.True(seen.ContainsKey("TestTrackingPrompt"), "no tracking prompt");
            Assert.Contains(Seen(texts.consentTitle), seen["TestConsentForm"]);
            Assert.Contains(Seen(texts.allow), seen["TestTrackingPrompt"]);
        });

    /// <summary>
    /// Each case starts in the other language and switches during play, so a sheet that kept the
    /// texts from the start of the game would fail.
    /// </summary>
    [Theory]
    [InlineData("GooglePlay", "English", "Test store · Google Play", "1,000 Gems")]
    [InlineData("GooglePlay", "Persian", "فروشگاه آزمایشی · گوگل‌پلی", "۱٬۰۰۰ الماس")]
    [InlineData("CafeBazaar", "English", "Test store · Cafe Bazaar", "1,000 Gems")]
    [InlineData("CafeBazaar", "Persian", "فروشگاه آزمایشی · کافه‌بازار", "۱٬۰۰۰ الماس")]
    [InlineData("Myket", "English", "Test store · Myket", "1,000 Gems")]
    [InlineData("Myket", "Persian", "فروشگاه آزمایشی · مایکت", "۱٬۰۰۰ الماس")]
    public void Every_store_s_pay_sheet_speaks_the_language_the_player_switched_to(string store, string language, string storeLine, string title) =>
        Play(new GameSetup { Language = language == "English" ? "Persian" : "English", Store = store, Desktop = true, ClockFollowsFrames = true }, (language, storeLine, title), static (game, expected) =>
        {
            // The store lists its products while the game starts, in the language of then; the player switches in the settings.
            Arrival.SignedInWithConsent(game);
            // The shop must have listed its products before the switch, or there would be no texts
            // in the old language to go stale.
            Assert.True(game.WaitUntil(Components.ShopHandler.IsInitialized, 20), "The shop never started.");
            game.Click(game.Scene.Root.Descendants().First(n => n.Name == "Settings"));
            game.Wait(0.5);
            game.Click(game.The<SettingView>().Node.GetInChildren<Dropdown>()!.Node);
            game.Frames(2);
            var options = game.Scene.Root.Find("Dropdown List/Options")!.Children;
            // The options are picked by position: 1 is English and 0 is Persian.
            game.Click(options[expected.language == "English" ? 1 : 0]);
            // Waits for the new language and for a single settings view, so the steps that follow
            // do not meet two copies of the screen.
            Assert.True(game.WaitUntil(() => Glintrow.UI.GameText.Localization.CurrentLanguage == expected.language && game.All<SettingView>().Count == 1, 5));
            game.Wait(1);
            Assert.True(game.WaitUntil(Components.ShopHandler.IsInitialized, 20), "The shop never started.");
            game.The<HomeDeck>().OpenShop();
            game.Wait(1.5);
            // Matched by the end of the id, because the part before it differs between stores.
            var pack = game.All<ShopCardNormal>().First(c => c.Product?.id.EndsWith("product_gem_1", StringComparison.Ordinal) == true);
            game.Click(pack.BuyButton.Node);
            // A confirmation may stand before the store's sheet. If it shows within a second it is
            // accepted; otherwise the sheet is expected directly.
            if (game.WaitUntil(() => game.The<PurchaseConfirmView>().View!.IsVisible, 1)) game.ClickTerm("Button/Pay", 2);
            Assert.True(game.WaitUntil(() => Glintrow.Standins.Stores.TestPaySheet.IsOpen, 5), "The store's sheet did not open.");
            game.Wait(0.8);
            game.SavePng($"pay-sheet-{expected.language}-{Quillmoor.Analytics.Utils.GetStore()}");

            var shown = SceneManager.Persistent.Root.Find("TestPaySheet")!.GetAllInChildren<Label>().Where(l => l.Node.ActiveInHierarchy)
                .Select(l => l.IsRightToLeft ? RtlFixer.ReverseGlyphs(l.Text) : l.Text).ToList();
            static string Seen(string text) => Glintrow.UI.GameText.IsRightToLeft ? RtlFixer.Fix(text) : text;
            Assert.Contains(Seen(expected.storeLine), shown);
            Assert.Contains(Seen(expected.title), shown);
            // In Persian a single ASCII letter marks a text as foreign; in English any character
            // from U+0600 to U+06FF does, which includes Persian digits such as U+06F1.
            var foreign = shown.Where(t => Glintrow.UI.GameText.IsRightToLeft ? t.Any(char.IsAsciiLetter) : t.Any(c => c is >= '\u0600' and <= '\u06FF')).ToList();
            Assert.True(foreign.Count == 0, "words of the other language on the sheet: " + string.Join(" | ", foreign));
        });

    [Theory]
    [InlineData("English")]
    [InlineData("Persian")]
    public void The_free_gem_card_keeps_its_watch_button_inside_it(string language) =>
        Play(new GameSetup { Language = language, Desktop = true, ClockFollowsFrames = true }, static game =>
        {
            Arrival.SignedInWithConsent(game);
            game.The<HomeDeck>().OpenShop();
            game.Wait(1.5);
            var card = game.The<FreeGemCard>().Node;
            var watch = card.GetAllInChildren<Button>().Single(b => b.Node.Name == "Button/Watch").Node;
            var (cardLeft, cardRight) = Span(card);
            var (left, right) = Span(watch);
            // Clear of the rounded edge by the theme's small gap, as every other card's button is.
            var gap = Glintrow.UI.Metrics.Space2 * (cardRight - cardLeft) / card.RectSize.X;
            Assert.True(left - cardLeft >= gap && cardRight - right >= gap, $"the button spans {left:0}-{right:0} on a card of {cardLeft:0}-{cardRight:0}");
        });

    [Theory]
    [InlineData("English", "Make a 512 block and every block you have made lines up here")]
    [InlineData("Persian", "یک بلوک ۵۱۲ بساز تا همهٔ بلوک‌هایی که ساختی اینجا کنار هم بیایند")]
    public void The_profile_s_strip_of_blocks_says_what_fills_it_and_reads_from_the_reading_side(string language, string note) =>
        Play(new GameSetup { Language = language, Desktop = true, ClockFollowsFrames = true }, note, static (game, note) =>
        {
            Arrival.SignedInWithConsent(game);
            game.The<HomeDeck>().OpenProfile();
            game.Wait(1);
            game.DeclineNamePrompt();
            game.Wait(1);
            var view = game.The<ProfileView>();
            var strip = Named(view.Node, "Blocks");
            static string Seen(Label l) => l.IsRightToLeft ? RtlFixer.ReverseGlyphs(l.Text) : l.Text;
            var shown = strip.GetAllInChildren<Label>().Where(l => l.Node.ActiveInHierarchy).Select(Seen).ToList();
            // With no row of blocks to show yet, the strip must carry the note instead.
            Assert.Contains(Glintrow.UI.GameText.IsRightToLeft ? RtlFixer.Fix(note) : note, shown);

            // A player who made a 4096: twelve tiles, the smallest at the reading side, the row's start in the strip.
            Quillmoor.PlayerInfo.PlayerInfoHandler.SetCurrentLevel(12);
            // The view is filled again by hand, since it was already open when the level changed.
            view.InitProfile();
            game.Wait(0.5);
            // Hidden tiles are left out, so the count is of what the player sees.
            var tiles = strip.Descendants().Where(n => n.Get<BlockInUI>() != null && n.ActiveInHierarchy).ToList();
            Assert.Equal(12, tiles.Count);
            Assert.DoesNotContain(strip.GetAllInChildren<Glintrow.UI.TermLabel>(), t => t.Term == "Profile/BlocksEmpty" && t.Node.ActiveInHierarchy);
            var rtl = Glintrow.UI.GameText.IsRightToLeft;
            // Level 1 is the smallest block. Single fails if a refill left a second copy of it in
            // the strip.
            var first = tiles.Single(t => t.Get<BlockInUI>()!.Level == 1);
            var second = tiles.Single(t => t.Get<BlockInUI>()!.Level == 2);
            Assert.Equal(rtl, X(first) > X(second));
            var (stripLeft, stripRight) = Span(strip);
            var (left, right) = Span(first);
            // Only the first tile has to lie within the strip; nothing is asked here of the row's
            // far end.
            Assert.True(left >= stripLeft && right <= stripRight, $"the row's first tile spans {left:0}-{right:0} on a strip of {stripLeft:0}-{stripRight:0}");

            // Under the strip, the account area, and all of it above the tab bar.
            var account = Named(view.Node, "AccountArea");
            var google = account.Descendants().First(n => n.Get<Button>() != null && n.ActiveInHierarchy);
            var bar = game.TermShowing("Tab/Profile")!.Node.GetInParent<Button>()!.Node;
            // Heights are counted from the window's foot, so "above" means a larger number: a
            // strip ending at 900 clears an account area whose top is at 880.
            Assert.True(Rows(strip).Bottom >= Rows(account).Top, $"the strip ends at {Rows(strip).Bottom:0}, below the account area's top at {Rows(account).Top:0}");
            Assert.True(Rows(google).Bottom >= Rows(bar).Top, $"the account's button ends at {Rows(google).Bottom:0}, below the tab bar's top at {Rows(bar).Top:0}");
        });

    /// <summary>Where a node's rectangle runs up and down the window, in pixels from its foot.</summary>
    static (float Top, float Bottom) Rows(Node node)
    {
        var r = node.LocalRect;
        // One vertical edge is enough for the height of an upright rectangle. The two ends are
        // sorted, so Top is the larger value whichever corner projects higher.
        var a = Renderer.ToScreen(node, new System.Numerics.Vector2(r.X, r.Y)).Y;
        var b = Renderer.ToScreen(node, new System.Numerics.Vector2(r.X, r.Y + r.Height)).Y;
        return (MathF.Max(a, b), MathF.Min(a, b));
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Persian")]
    public void The_test_ads_speak_english_in_0_to_9_in_either_language(string language) =>
        Play(new GameSetup { Language = language, Desktop = true, ClockFollowsFrames = true }, static game =>
        {
            Arrival.SignedInWithConsent(game);
            game.The<HomeDeck>().OpenShop();
            game.Wait(1.5);
            // Looks only at the direct children of the persistent root and matches the start of
            // the name; null means that no ad is up.
            static Node? Ad() => SceneManager.Persistent.Root.Children.FirstOrDefault(n => n.Name.StartsWith("TestFullScreenAd", StringComparison.Ordinal));
            var watch = game.The<FreeGemCard>().Node.GetAllInChildren<Button>().Single(b => b.Node.Name == "Button/Watch").Node;
            // The networks load their first ad a moment after consent; the player taps again until one shows.
            for (var tries = 0; tries < 15 && Ad() == null; tries++)
            {
                // Each of at most fifteen tries taps once and then waits up to two seconds,
                // stopping as soon as an ad appears.
                game.Click(watch);
                game.WaitUntil(() => Ad() != null, 2);
            }
            Assert.True(Ad() != null, "No rewarded test ad came.");
            game.Frames(2);
            var ad = Ad()!;
            var shown = ad.GetAllInChildren<Label>().Where(l => l.Node.ActiveInHierarchy && l.Text.Length > 0).Select(l => l.Text).ToList();
            Assert.Contains(shown, t => t.StartsWith("Watch ", StringComparison.Ordinal) && t.Any(char.IsAsciiDigit));
            // Banner texts are searched along with the full-screen ad's. U+06F0 to U+06F9 are the
            // Persian digits, so a "۵" is caught and a "5" passes.
            var persianDigits = shown.Concat(SceneManager.Persistent.Root.Descendants().Where(n => n.Name.StartsWith("TestBanner", StringComparison.Ordinal))
                .SelectMany(n => n.GetAllInChildren<Label>()).Select(l => l.Text)).Where(t => t.Any(c => c is >= '\u06F0' and <= '\u06F9')).ToList();
            Assert.True(persianDigits.Count == 0, "Persian digits in the network's English: " + string.Join(" | ", persianDigits));
        });

    [Theory]
    [InlineData("English", "Game")]
    [InlineData("Persian", "Game")]
    [InlineData("English", "Menu")]
    [InlineData("Persian", "Menu")]
    public void A_climbing_row_and_the_rows_it_passes_stay_inside_the_list(string language, string scene) =>
        Play(new GameSetup { Language = language, Scene = scene, Desktop = true }, static game =>
        {
            // The rank-up pop-up during play, the leaderboard tab in the menu: both lists climb the player's row.
            var climb = game.Scene.Name == "Game" ? ClimbOnTheMiniLeaderboard(game) : ClimbOnTheLeaderboardTab(game);
            // The rows sit two levels below the node whose width bounds them.
            var list = climb.Rows[0].Node.Parent!.Parent!;
            var frames = 0;
            // Keeps the largest scale met on the way; the check after the loop uses it to prove
            // that a row really was enlarged.
            var wide = 1f;
            // At least 60 frames run even if the animation has not begun or ends early, and at
            // most 600, so a climb that never stops fails below instead of hanging.
            for (; frames < 600 && (frames < 60 || climb.Animating()); frames++)
            {
                game.Frames(1);
                var (listLeft, listRight) = Span(list);
                foreach (var row in climb.Rows.Where(r => r.Node.ActiveInHierarchy))
                {
                    var (left, right) = Span(row.Node.Find("Content")!);
                    wide = MathF.Max(wide, row.Node.Scale.X);
                    // Half a pixel of overrun is allowed for rounding.
                    Assert.True(left >= listLeft - 0.5f && right <= listRight + 0.5f,
                        $"frame {frames}: {row.Node.Name} spans {left:0}-{right:0} in a list of {listLeft:0}-{listRight:0}");
                }
            }

            Assert.False(climb.Animating(), "the climb never ended");
            Assert.True(wide > 1.03f, "the climbing row is no longer lifted out of the list");
            // Only the pop-up has a window of its own; for the tab this is null and the check is
            // skipped.
            if (climb.Window is { } window)
            {
                var (windowLeft, windowRight) = Span(window);
                var (listLeft, listRight) = Span(list);
                Assert.True(listLeft > windowLeft && listRight < windowRight, "the list runs over the pop-up's edge");
            }
        });

    /// <summary>
    /// What the climb test needs from either view. Animating is a function because it is asked
    /// again on each frame, and Window is null where the list has no pop-up around it.
    /// </summary>
    sealed record Climb(IReadOnlyList<LeaderboardElement> Rows, Func<bool> Animating, Node? Window);

    static Climb ClimbOnTheMiniLeaderboard(GameDriver game)
    {
        var view = game.The<MiniLeaderboardView>();
        // The rows have to exist before a board is shown on them.
        Assert.True(game.WaitUntil(() => view.ElementsReady, 5));
        var board = Game.Social.Leaderboards.RankUpBoard.Twelve("آرش", 11);
        view.ShowMiniLeaderboard(board, board, board[10], 3, 3);
        return new Climb(view.Rows, () => view.IsAnimating, view.Node.Descendants().First(n => n.Name == "Window"));
    }

    static Climb ClimbOnTheLeaderboardTab(GameDriver game)
    {
        game.The<HomeDeck>().OpenLeaderboard();
        var view = game.The<LeaderboardView>();
        // The tab's rows appear over several frames, so the climb waits for the full number.
        Assert.True(game.WaitUntil(() => view.Rows.Count == LeaderboardView.TotalLeaderboardElements, 5));
        game.Wait(0.5);
        // A name prompt is cleared before the climb is prepared, so it does not cover the list.
        game.DeclineNamePrompt();
        var board = Game.Social.Leaderboards.RankUpBoard.Twelve("آرش", 8);
        view.PrepareNormalLeaderboards(board, board, board[10], 3, 3);
        return new Climb(view.Rows, () => view.IsAnimating, null);
    }

    /// <summary>Where a node's rectangle runs across the window, in pixels.</summary>
    internal static (float Left, float Right) Span(Node node)
    {
        // Both points lie on one horizontal edge, which is enough for an upright rectangle.
        // Sorting them keeps Left at or below Right even if the node is mirrored.
        var r = node.LocalRect;
        var a = Renderer.ToScreen(node, new System.Numerics.Vector2(r.X, r.Y)).X;
        var b = Renderer.ToScreen(node, new System.Numerics.Vector2(r.X + r.Width, r.Y)).X;
        return (MathF.Min(a, b), MathF.Max(a, b));
    }
}
