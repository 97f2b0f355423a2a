/*
 * Opens the places where code sets a label's text and checks what is drawn, in English and in
 * Persian. The theory takes the place list of its scene and walks it in one session: open, let
 * settle, save a picture, read the visible labels, close. Some opening steps rely on what an
 * earlier one left behind, so the order within a list matters. Expected and shown texts are both
 * brought into display order, by AsSeen and Seen, before they are compared. Failures are gathered
 * and reported together at the end.
 */
using Components;
using Engine;
using Engine.Text;
using Glintrow.Standins.Stores;
using Glintrow.Tests.Rig;
using Quillmoor.Friend;
using Quillmoor.Kelp.Core.User;
using Quillmoor.Kelp.Economy.Models;
using Quillmoor.Kelp.Socialization.Models;
using Quillmoor.Leaderboard;
using Quillmoor.PlayerInfo;
using Quillmoor.PlayerInfo.Scripts;
using Quillmoor.RemoteConfig.Models.NotificationConfig;
using Quillmoor.Utilities;
using UI.Scripts;
using UI.UIV2.Scripts;
using UI.UIV2.Scripts.Components;
using ScientificScore = Quillmoor.Kelp.Leaderboard.ScientificScore;

namespace Glintrow.Tests.Journeys;

/// <summary>
/// Every place that writes a text from code, fed a Persian name and a number as a player meets them. In both
/// languages the name is drawn joined and reading right to left; in Persian the number is in Persian digits and
/// grouping, and no Latin digit is left on the place outside a Latin word.
/// </summary>
public partial class TextFromCodeTest : GameTest
{
    /// <summary>
    /// The first three letters join to one another, so the name drawn unjoined differs from the
    /// name drawn joined.
    /// </summary>
    const string Name = "بهرام";

    /// <summary>
    /// One place: how a player comes to it (the node it shows), whether it shows the friend's name, the numbers it
    /// shows as English writes them and as Persian does (in logical order), and how long it takes to settle.
    /// </summary>
    sealed record Place(string What, Func<GameDriver, Node> Open, bool ShowsName, string[] English, string[] Persian, double Settle = 1.2);

    /// <summary>
    /// An expected number need only be part of one label, so "44:" is enough for a countdown whose
    /// seconds keep moving. Empty lists leave the checks for the name, for unjoined letters and for
    /// Latin digits.
    /// </summary>
    static readonly Place[] MenuPlaces =
    [
        new("the invite prize", static game =>
        {
            var view = game.The<InviteFriendPrizeView>();
            view.Initialize(new UserInfo { uuid = "bahram", name = Name });
            return view.Node;
        }, true, ["1,000"], ["۱٬۰۰۰"]),
        new("the remove-friend question", static game =>
        {
            var view = game.The<RemoveFriendConfirmationView>();
            view.InitializeAndShow(Name, static () => { });
            return view.Node;
        }, true, [], []),
        new("the new-friend notice", static game =>
        {
            var banner = game.The<NotificationPopup>();
            banner.AddAddFriendNotification(new UserInfo { uuid = "bahram-notice", name = Name });
            return banner.Node;
        }, true, [], []),
        new("the menu's gem counter", static game =>
        {
            // Earns the difference, which brings the balance to exactly 1,250 whatever it was:
            // from 300 it adds 950.
            PlayerInfoHandler.EarnCurrency(1250 - PlayerInfoHandler.GetBalance(), "test", "test");
            return game.Scene.Root.Find("Column/CurrencyDisplay")!;
        }, false, ["1,250"], ["۱٬۲۵۰"], Settle: 3),
        new("the unlimited-gem countdown", static game =>
        {
            // By the time the label is read, 45 minutes have dropped to 44 and some seconds. The
            // countdown is looked for in the same node as the gem counter, so the plain balance is
            // checked first.
            PlayerInfoHandler.SetUnlimitGemExpireDate(Clock.Now + TimeSpan.FromMinutes(45));
            return game.Scene.Root.Find("Column/CurrencyDisplay")!;
        }, false, ["44:"], ["۴۴:"]),
        new("the shop's cards", static game =>
        {
            game.The<HomeDeck>().OpenShop();
            return game.The<ShopView>().Node;
        }, false, ["0.99 USD", "83 free gems", "1,000 gems"], ["۰٫۹۹ USD", "۸۳ الماس رایگان", "۱٬۰۰۰ الماس"]),
        new("the starter kit and its countdown", static game =>
        {
            var view = game.The<StarterKitPopupView>();
            // Twenty hours, less the time taken to settle, read as 19:59 and some seconds.
            view.Card.Initialize(new ShopHandler.ProductWithTimeSpan(ShopHandler.GetProductById(ShopHandler.GetStarterKitProductId()), TimeSpan.FromHours(20)), PopupType.StarterKit);
            view.Show();
            return view.Node;
        }, false, ["3,000", "19:59:"], ["۳٬۰۰۰", "۱۹:۵۹:"]),
        new("the purchase confirmation", static game =>
        {
            var view = game.The<PurchaseConfirmView>();
            view.OnProductBuyClicked(ShopHandler.GetAllProductIncludeSpecials(includeUnverified: true)!.First(p => p.id.Contains("product_gem_1", StringComparison.Ordinal)).id);
            return view.Node;
        }, false, ["1,000 Gems"], ["۱٬۰۰۰ الماس"]),
        new("the test store's sheet", static game =>
        {
            TestPaySheet.Ask(Quillmoor.Analytics.BuildData.Constants.Store.GooglePlay, "com.quillmoor.glintrow.product_gem_1", "0.99 USD", static _ => { });
            // The sheet hangs in the persistent scene, outside the menu's own tree, so it is
            // looked up there.
            return SceneManager.Persistent.Root.Find("TestPaySheet")!;
        }, false, ["0.99"], ["۰٫۹۹"]),
        new("the daily reward", static game =>
        {
            // Closes the sheet that the place before opened, so this step has to follow it.
            TestPaySheet.Close();
            var view = game.The<DailyRewardView>();
            view.ShowView();
            return view.Node;
        }, false, ["Day 5", "200"], ["روز ۵", "۲۰۰"]),
        new("the cloud save offer", static game =>
        {
            var cloud = CloudPlayerInfo.GetCurrentPlayerInfo();
            // Level and gems are set to values of their own, so the offer must show the cloud's
            // numbers and not the local player's.
            cloud.TopLevel = 14;
            cloud.Currency = 2400;
            var view = game.The<RestoreSaveView>();
            view.ShowPanel(cloud);
            return view.Node;
        }, false, ["level 14", "2,400"], ["سطح ۱۴", "۲٬۴۰۰"]),
        new("a reminder's reward", static game =>
        {
            var view = game.The<RemoteRewardView>();
            view.ShowReward(new NotificationData { notificationPrize = NotificationPrize.Gem, prizeAmount = 120 });
            return view.Node;
        }, false, ["120"], ["۱۲۰"]),
        new("the weekly gems", static game =>
        {
            var view = game.The<EconomyRewardView>();
            view.ShowTest(new UserVirtualCurrency { Balance = 250 });
            return view.Node;
        }, false, ["250"], ["۲۵۰"]),
        new("a name that is too short", static game =>
        {
            // Two letters, one short of the three that the message names. With no warning on
            // screen, the name view itself is searched for the number.
            TypeName(game, "به");
            return game.All<WarningMessage>().FirstOrDefault()?.Node ?? game.The<ChangeNameView>().Node;
        }, false, ["3"], ["۳"], Settle: 0.6),
        new("the profile, once the name is saved", static game =>
        {
            TypeName(game, Name);
            // Gives the save two seconds before the profile opens, since the profile has to show
            // the new name.
            game.Wait(2);
            game.The<HomeDeck>().OpenProfile();
            game.Wait(1);
            game.DeclineNamePrompt();
            return game.The<ProfileView>().Node;
        }, true, [], []),
        new("the friends list", static game =>
        {
            var view = game.The<ProfileView>();
            // Works on the profile opened by the place before; the friend is handed over as a
            // ready response.
            view.ShowFriendsTabOnClick();
            view.CacheFriendsList(new FriendsResponse { friends = [new FriendInfo { uuid = "bahram", name = Name }] });
            return view.Node;
        }, true, [], []),
        new("the leaderboard's rows and its weekly countdown", static game =>
        {
            game.The<HomeDeck>().OpenLeaderboard();
            var view = game.The<LeaderboardView>();
            // The rows are built over time and must be complete before a board is put on them. The
            // friend's 1,250,000 points read as 1,250 K. The K stays Latin in Persian too, and
            // passes because that word has no Latin digit in it.
            game.WaitUntil(() => view.Rows.Count == LeaderboardView.TotalLeaderboardElements, 5);
            var board = Board();
            view.ShowNormalLeaderboard(board, board[10], weekly: false);
            return view.Node;
        }, true, ["12", "1,250 K"], ["۱۲", "۱٬۲۵۰ K"]),
        new("a climb's toast on a row", static game =>
        {
            var view = game.The<LeaderboardView>();
            // Uses the rows filled by the place before. The toast is read after only 0.3 seconds,
            // as it is a passing message.
            view.Rows[1].ShowFeedback(3);
            return view.Node;
        }, false, ["+3"], ["+۳"], Settle: 0.3),
        new("the friends board's invitation", static game =>
        {
            // A missing label or button compares as not true, so the wait goes on until the
            // friends tab can be clicked or ten seconds have passed.
            game.WaitUntil(() => game.TermShowing("Leaderboard/Friends")?.Node.GetInParent<Button>()?.Interactable == true, 10);
            game.ClickTerm("Leaderboard/Friends");
            return game.The<LeaderboardView>().Node;
        }, false, ["Get 1,000 gems"], ["۱٬۰۰۰ الماس"]),
    ];

    static readonly Place[] GamePlaces =
    [
        new("the score, the ability prices and the gem counter", static game =>
        {
            PlayerInfoHandler.SetScore(new HugeNumber(1250));
            PlayerInfoHandler.EarnCurrency(1250 - PlayerInfoHandler.GetBalance(), "test", "test");
            // Returning the scene's root has the whole game screen searched for unjoined letters
            // and Latin digits, beyond the numbers listed.
            return game.Scene.Root;
        }, false, ["1,250", "100"], ["۱٬۲۵۰", "۱۰۰"], Settle: 3),
        new("a combo", static game =>
        {
            var block = game.All<BlockController>()[0];
            game.All<ComplimentManager>()[0].ShowCombo(block.GetLevel(), block, 7);
            return game.All<ComplimentManager>()[0].Node;
        }, false, ["Combo ×7"], ["ترکیب ×۷"], Settle: 0.3),
        new("the hint's price", static game =>
        {
            // Inactive nodes are searched too, so the view is found before it is shown. Single
            // throws unless there is exactly one.
            var view = game.Scene.Root.GetAllInChildren<HintConfirmView>(includeInactive: true).Single();
            view.Show();
            return view.Node;
        }, false, ["100"], ["۱۰۰"]),
        new("the double-block offer", static game =>
        {
            // First throws when no block has reached level 4, so the board the scene starts with
            // must hold one.
            var block = game.All<BlockController>().First(b => b.GetLevel() >= 4);
            var view = game.The<DoubleBlockView>();
            view.OfferDoubling(block.GetLevel(), block, null);
            return view.Node;
        }, false, [], []),
        new("the new block's reward and multipliers", static game =>
        {
            var view = game.The<UnlockBlockView>();
            view.UpdateBlockNumber(11);
            view.UpdateRewardText(11);
            view.Show();
            return view.Node;
        }, false, ["×2", "×4"], ["×۲", "×۴"]),
        new("the rewarded share", static game =>
        {
            // A new greatest block of level 25 offers gems for a share once the board is idle.
            var share = game.All<Glintrow.Social.Share.ShareController>().Single();
            share.ShowRewardedSharePopUp(25);
            // Idle is handed in directly, so no move has to be played to bring the pop-up on.
            share.InstantiatePopUp(GameState.Idle);
            game.Wait(0.3);
            return game.The<RewardedShareView>().Node;
        }, false, ["83"], ["۸۳"]),
        new("the bonus level's offer", static game =>
        {
            var view = game.The<StartBonusLevelView>();
            view.InitializeView(300);
            return view.Node;
        }, false, ["300"], ["۳۰۰"]),
        new("the mini leaderboard", static game =>
        {
            var view = game.The<MiniLeaderboardView>();
            game.WaitUntil(() => view.ElementsReady, 5);
            var board = Board();
            // board[11] is the friend, ranked twelfth, whose name the view must show; the 3 is
            // what makes the line "Up 3 places".
            view.ShowMiniLeaderboard(board, board, board[11], 3, 3);
            return view.Node;
        }, true, ["Up 3 places"], ["۳ پله بالاتر"], Settle: 2),
    ];

    /// <summary>
    /// The clock is on screen as soon as the scene is, so there is nothing to open. Only its
    /// minutes are matched, as the seconds run.
    /// </summary>
    static readonly Place[] BonusPlaces =
    [
        new("the bonus level's clock", static game => game.Scene.Root, false, ["01:"], ["۰۱:"]),
    ];

    /// <summary>Types a name into the name screen and saves it, as a player does.</summary>
    static void TypeName(GameDriver game, string name)
    {
        var view = game.The<ChangeNameView>();
        // The screen can still be open from an earlier call, for example when the place returned
        // the warning and the loop had no reason to hide the name view. A View that is null counts
        // as closed.
        if (view.View?.IsVisible != true)
        {
            view.Show();
            game.Wait(0.6);
        }

        game.Click(view.Input.Node);
        // Selects what the field already holds, so the typed name replaces it instead of being
        // added to it.
        Keyboard.EnqueueKey(KeyCode.A, KeyModifiers.Control);
        Keyboard.EnqueueText(name);
        // Lets the game take the queued keys before Save is clicked; otherwise the old text could
        // be saved.
        game.Frames(2);
        game.ClickTerm("Button/Save");
    }

    /// <summary>Twelve rows ranked 1 to 12; the friend is twelfth with 1,250,000 points and the player eleventh.</summary>
    static List<PlayerModel> Board()
    {
        // Sets the signed-in player as a side effect. The uuid equals the playerId of the eleventh
        // row, which ties that row to the player.
        UserPlayerPrefs.UserInfo = new UserInfo { uuid = "me", name = "Ada", avatar_asset = "avatar_03" };
        // Scores fall as ranks rise: 1,999,000 for the first, 1,989,000 for the eleventh and
        // 1,250,000 for the friend. The order therefore holds whether a view sorts by rank or by
        // score.
        var rows = Enumerable.Range(1, 12).Select(r => new PlayerModel
        {
            playerId = r == 12 ? "bahram" : r == 11 ? "me" : "p" + r,
            rank = r,
            name = r == 12 ? Name : r == 11 ? "Ada" : "Player " + r,
            scientificScore = new ScientificScore { mantissa = r == 12 ? 1_250_000 : 2_000_000 - r * 1000, exponent = 0 },
        }).ToList();
        // The list counts from 0, so rows[10] is rank 11, the player.
        LeaderboardPlayerPrefs.CurrentPlayer = rows[10];
        return rows;
    }

    [Theory]
    [InlineData("English", "Menu")]
    [InlineData("Persian", "Menu")]
    [InlineData("English", "Game")]
    [InlineData("Persian", "Game")]
    [InlineData("English", "BonusLevel")]
    [InlineData("Persian", "BonusLevel")]
    public void Names_read_right_to_left_and_numbers_are_in_the_language_s_digits_wherever_code_writes_them(string language, string scene) =>
        Play(new GameSetup { Language = language, Scene = scene, Desktop = true, ClockFollowsFrames = true }, scene, static (game, scene) =>
        {
            Arrival.SignedInWithConsent(game);
            var places = scene switch { "Menu" => MenuPlaces, "Game" => GamePlaces, _ => BonusPlaces };
            // Read from the running game and not from the test's argument, so the expected digits
            // follow the language that is really in force.
            var persian = Glintrow.UI.GameText.IsRightToLeft;
            // Collected instead of asserted at once, so one run reports the faults of all its
            // places.
            var failures = new List<string>();
            foreach (var place in places)
            {
                var root = place.Open(game);
                // Each place brings its own delay: long enough for counters to reach their value,
                // short enough to catch messages that pass.
                game.Wait(place.Settle);
                game.SavePng($"text-{(persian ? "fa" : "en")}-{place.What.Replace(' ', '-')}");
                var labels = ShownLabels(root);
                var shown = labels.Select(Seen).ToList();
                var all = string.Join(" | ", shown);
                // A name typed into a field is the field's own; the place must show the name where it sets it.
                if (place.ShowsName && !labels.Any(l => l.Node.Parent?.Get<InputField>() == null && Seen(l).Contains(NameAsSeen, StringComparison.Ordinal)))
                    failures.Add($"{place.What}: the name is not drawn joined, right to left: {all}");
                // The expected text goes through AsSeen first, because a label with Persian words
                // is compared as drawn, joined and reversed.
                foreach (var number in persian ? place.Persian : place.English)
                    if (!shown.Any(s => s.Contains(AsSeen(number), StringComparison.Ordinal)))
                        failures.Add($"{place.What}: \"{number}\" is not shown: {all}");
                foreach (var label in labels)
                {
                    // These checks cover every visible label of the place, whether or not it
                    // carries an expected number. Names are excused only from the digit check, so
                    // a name with unjoined letters still fails.
                    var seen = Seen(label);
                    if (seen.Any(IsUnjoinedLetter)) failures.Add($"{place.What}: letters drawn unjoined in \"{seen}\"");
                    if (persian && !IsName(label) && HasLatinNumber(seen)) failures.Add($"{place.What}: a Latin number in \"{seen}\"");
                }

                // A pop-up closes before the next place; a tab of the menu stays, as the next tab replaces it.
                if (root.Get<ViewBase>() is { } view && view is not HomeTabView && view.View?.IsVisible == true) view.Hide();
                // Gives a closing view time to leave, so that its labels do not count towards the
                // next place.
                game.Wait(0.6);
            }
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        });

    [Theory]
    [InlineData("English", 1, "Up 1 place")]
    [InlineData("English", 3, "Up 3 places")]
    [InlineData("Persian", 1, "یک پله بالاتر")]
    [InlineData("Persian", 3, "۳ پله بالاتر")]
    public void The_rank_up_line_gives_one_place_its_own_form(string language, int places, string line) =>
        Play(new GameSetup { Language = language, Scene = "Game", Desktop = true, ClockFollowsFrames = true }, (places, line), static (game, expected) =>
        {
            Arrival.SignedInWithConsent(game);
            var view = game.The<MiniLeaderboardView>();
            game.WaitUntil(() => view.ElementsReady, 5);
            var board = Board();
            view.ShowMiniLeaderboard(board, board, board[11], expected.places, expected.places);
            game.Wait(2);
            // Whole labels are compared here, not parts of them: "Up 1 places" would fail against
            // "Up 1 place". In Persian, one place is written with a word and three with a digit.
            var shown = ShownLabels(view.Node).Select(Seen).ToList();
            Assert.Contains(AsSeen(expected.line), shown);
        });

    // A lone Persian word reads right to left: its display order is its letters joined and reversed.
    static readonly string NameAsSeen = RtlFixer.Fix(Name);

    // How an expected text looks drawn: a Persian one joined and in the display order of a right-to-left line.
    static string AsSeen(string text) => text.Any(c => c is >= '\u0600' and <= '\u06FF' && char.IsLetter(c)) ? RtlFixer.Fix(text) : text;

    /// <summary>
    /// Turns a right-to-left label's text into the order in which it is drawn, the same order that
    /// RtlFixer.Fix gives the expected texts.
    /// </summary>
    static string Seen(Label label) => label.IsRightToLeft ? RtlFixer.ReverseGlyphs(label.Text) : label.Text;

    /// <summary>The visible labels under <paramref name="root"/> that show something.</summary>
    static List<Label> ShownLabels(Node root) =>
        [.. root.GetAllInChildren<Label>().Where(l => l.Text.Length > 0 && Visible(l.Node))];

    /// <summary>
    /// A parent faded to 0.01 or less hides all that is under it, so each ancestor's alpha is
    /// checked and not only the label's own.
    /// </summary>
    static bool Visible(Node n)
    {
        if (!n.ActiveInHierarchy) return false;
        for (var x = n; x != null; x = x.Parent)
            if (x.Alpha <= 0.01f) return false;
        return true;
    }

    // A player's name is shown as the player wrote it, Latin digits too ("Player 4077").
    static bool IsName(Label label) => label.Node.Name == "Name" || label.Node.Parent?.Get<InputField>() != null;

    // A Persian letter in its plain form: a text that reached the label without the text layer's joining.
    static bool IsUnjoinedLetter(char c) => c is >= '\u0620' and <= '\u064A' or >= '\u066E' and <= '\u06D3';

    // A run of 0-9 in a word without Latin letters: a number the game wrote and left in Latin digits.
    static bool HasLatinNumber(string text) =>
        text.Split(' ', '\n').Any(word => word.Any(char.IsAsciiDigit) && !word.Any(char.IsAsciiLetter));
}
