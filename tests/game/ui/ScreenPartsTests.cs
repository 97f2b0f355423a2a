/*
 * Checks the single pieces that screens are built from: the list of open views, ability buttons,
 * tiles, the progress strip, the level picker, reward and loading displays, and the countdown
 * format. Most tests run a live game and first go to the board through the shared helpers, then
 * call a component directly or click it. Two of them check that a scene that was left can be
 * garbage collected. The numbers expected are worked results, so a changed price rule or duration
 * has to be changed here too.
 */
using Abilities;
using Engine;
using Glintrow.Tests.Rig;
using Glintrow.UI;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.EconomyConfig;
using UI.Scripts;
using UI.UIV2.Scripts.Components;

namespace Glintrow.Tests.Game.UI;

public class ScreenPartsTests : GameTest
{
    static void ToGame(GameDriver game)
    {
        // A player who has passed the tutorial: play opens the board itself.
        Quillmoor.PlayerInfo.PlayerInfoHandler.SetTutorialPassingState(true);
        game.ClickTerm("Button/Play");
        game.Frames(3);
    }

    /// <summary>
    /// Gives the board an extra second to come to rest, for tests that tap the ability buttons.
    /// </summary>
    static void ToIdleBoard(GameDriver game)
    {
        ToGame(game);
        game.Wait(1);
    }

    /// <summary>
    /// Finds inactive nodes as well, which the tests need to check that something is switched off.
    /// It takes the first match in tree order and throws if there is none.
    /// </summary>
    static Node Named(GameDriver game, string name) => game.Scene.Root.Descendants().First(n => n.Name == name);

    [Fact]
    public void A_screen_is_listed_once_per_show_and_announces_every_opening_and_closing() => Play(game =>
    {
        ToGame(game);
        var pause = game.The<PauseView>();
        var seen = new List<string>();
        // The event is raised for other screens too, so only those of this pause view are
        // recorded.
        ViewBase.OnViewShow += v => { if (v == pause) seen.Add("show"); };
        ViewBase.OnViewHide += v => { if (v == pause) seen.Add("hide"); };
        // Hiding a view that is not open is still announced, but it must not push the count below
        // zero: the two shows that follow give 2, not 1.
        pause.Hide();
        pause.Show();
        pause.Show();
        Assert.Equal(2, ViewBase.TimesOpen(pause));
        pause.Hide();
        Assert.Equal(1, ViewBase.TimesOpen(pause));
        // One hide has taken the count from 2 to 1, yet the view is already closing. The next hide
        // arrives in that state and must still bring the count to 0.
        Assert.True(pause.View!.IsHiding);
        pause.Hide();
        Assert.Equal(0, ViewBase.TimesOpen(pause));
        Assert.Equal(["hide", "show", "show", "hide", "hide"], seen);
        Assert.Equal(0, Log.ExceptionCount);
    });

    [Fact]
    public void A_screen_left_open_when_its_scene_goes_is_no_longer_listed_and_lets_the_scene_go() => Play(game =>
    {
        AssertCollected(LeaveWithPauseOpen(game));
    });

    [Fact]
    public void A_menu_left_with_its_shop_tab_showing_lets_the_scene_go() => Play(game =>
    {
        AssertCollected(LeaveMenuWithShopShowing(game));
    });

    /// <summary>
    /// The first collection may leave objects waiting for their finalizers; after those have run,
    /// the second can free what they still held. If the scene is alive even then, something still
    /// refers to it, such as a static event or a running tween.
    /// </summary>
    static void AssertCollected(WeakReference oldScene)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(oldScene.IsAlive);
        Assert.Equal(0, Log.ExceptionCount);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference LeaveMenuWithShopShowing(GameDriver game)
    {
        game.DeclineNamePrompt();
        game.ClickTerm("Tab/Shop");
        game.Frames(30);
        Assert.Equal(1, ViewBase.TimesOpen(game.The<ShopView>()));
        // Taken before the load, while game.Scene is still the menu. Only the weak reference
        // leaves this method, so the caller cannot keep the scene alive.
        var oldScene = new WeakReference(game.Scene);
        SceneManager.LoadScene("Game");
        game.Frames(3);
        Assert.Equal("Game", game.Scene.Name);
        return oldScene;
    }

    // A method of its own, so that no stack slot of the caller still holds the old scene's objects when it collects.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference LeaveWithPauseOpen(GameDriver game)
    {
        ToGame(game);
        var pause = game.The<PauseView>();
        pause.Show();
        var oldScene = new WeakReference(game.Scene);
        SceneManager.LoadScene("Game");
        game.Frames(3);
        Assert.True(pause.IsDestroyed);
        // Opens the new scene's own pause view, so the list is in use again when the old view's
        // count is checked.
        game.The<PauseView>().Show();
        Assert.Equal(0, ViewBase.TimesOpen(pause));
        return oldScene;
    }

    [Fact]
    public void Ability_prices_follow_the_level_and_are_free_only_when_nothing_is_charged() => Play(game =>
    {
        ToGame(game);
        var swap = game.All<AbilityButton>().First(b => b.abilityName == AbilityName.Swap);
        // The rise is not the same at each level: one level up from 10 adds 20, but four levels up
        // add 100, not 80.
        foreach (var (level, price) in new[] { (10L, 250), (11L, 270), (14L, 350) })
        {
            PlayerInfoHandler.SetCurrentLevel(level);
            // The same button object is asked again after each change of level, so its price must
            // not be fixed when it is created.
            Assert.Equal(price, swap.Price);
        }

        var economy = new Economy();
        // A base cost of zero does not make the ability free by itself: at level 12 the price is
        // still 50, and only at level 1 does it come to 0.
        economy.abilitiesCosts[(int)AbilityName.Hint].cost = 0;
        EconomyPlayerPrefs.Save(economy);
        var hint = game.All<AbilityButton>().First(b => b.abilityName == AbilityName.Hint);
        PlayerInfoHandler.SetCurrentLevel(12);
        hint.SelfInitialize();
        Assert.Equal(50, hint.Price);
        Assert.False(hint.freeText.ActiveSelf);
        // SelfInitialize is not called again, so the price and the free label have to follow the
        // level on their own.
        PlayerInfoHandler.SetCurrentLevel(1);
        Assert.Equal(0, hint.Price);
        Assert.True(hint.freeText.ActiveSelf);
    });

    [Fact]
    public void A_tap_reports_whether_the_player_can_afford_the_ability() => Play(game =>
    {
        ToIdleBoard(game);
        var reports = new List<(AbilityName, bool)>();
        AbilityButton.onAbilityButtonClicked += (a, ok) => reports.Add((a, ok));
        // Empties the balance first, so that the player then holds exactly 99 gems, one too few
        // for the hint.
        PlayerInfoHandler.SpendCurrency(PlayerInfoHandler.GetBalance(), "test", "test");
        PlayerInfoHandler.EarnCurrency(99, "test", "test");
        game.Click(Named(game, "Hint"));
        game.Wait(0.5);
        var shortage = game.The<NoGemView>();
        Assert.True(shortage.View!.IsVisible);
        Assert.True(game.The<InGameAbilityView>().inGameDeck.IsShown);
        game.ClickTerm("Button/NotNow");
        game.Wait(0.5);
        Assert.True(shortage.View.IsHidden);
        // The one gem makes it 100, which is just enough: the limit itself counts as affordable.
        PlayerInfoHandler.EarnCurrency(1, "test", "test");
        game.Click(Named(game, "Hint"));
        // A refused tap is reported too, with false, and the order of the reports is checked as
        // well.
        Assert.Equal([(AbilityName.Hint, false), (AbilityName.Hint, true)], reports);
    });

    [Fact]
    public void A_double_click_on_a_confirmation_charges_once() => Play(game =>
    {
        ToIdleBoard(game);
        PlayerInfoHandler.EarnCurrency(1000, "test", "test");
        var before = PlayerInfoHandler.GetBalance();
        game.Click(Named(game, "Hint"));
        game.Wait(0.5);
        var confirm = game.The<HintConfirmView>();
        Assert.True(confirm.View!.IsVisible);
        var button = confirm.Node.GetAllInChildren<TermLabel>().First(t => t.Term == "Button/Confirm").Node.GetInParent<Button>()!.Node;
        game.Click(button);
        game.Click(button);
        game.Wait(0.5);
        // Exactly one price may be missing; a second charge from the double click would take it
        // twice.
        Assert.Equal(before - AbilityHandler.GetPrice(AbilityName.Hint), PlayerInfoHandler.GetBalance());
        Assert.True(confirm.View.IsHidden);
    });

    [Fact]
    public void The_guide_replaces_the_bar_with_a_cancel_button_until_cancelled() => Play(game =>
    {
        ToIdleBoard(game);
        var controller = game.The<InGameAbilityView>();
        var cancel = Named(game, "CancelAbility");
        Assert.False(cancel.ActiveSelf);
        PlayerInfoHandler.EarnCurrency(1000, "test", "test");
        // Choosing the ability must swap four things together: the guide is set, the ability bar
        // goes, the cancel button comes and the top display goes. Cancelling has to turn back all
        // four, or the player is left without controls.
        game.Click(Named(game, "Swap"));
        game.Wait(0.5);
        Assert.Same(controller.swapGuide, controller.CurrentGuide);
        Assert.False(controller.inGameDeck.IsShown);
        Assert.True(cancel.ActiveSelf);
        Assert.False(Named(game, "TopHud").ActiveSelf);
        game.Click(cancel);
        game.Wait(0.5);
        Assert.Null(controller.CurrentGuide);
        Assert.True(controller.inGameDeck.IsShown);
        Assert.False(cancel.ActiveSelf);
        Assert.True(Named(game, "TopHud").ActiveSelf);
    });

    [Fact]
    public void Tile_looks_and_cost() => Play(game =>
    {
        ToGame(game);
        var tile = BlockInUI.Create(180, selectable: true);
        game.Scene.Root.AddChild(tile.Node);
        tile.SetLevel(1);
        // A tile shows two to the power of its level, so level 1 reads 2 and level 14 is 16384 put
        // through the number format.
        Assert.Equal("2", tile.LabelText);
        tile.SetLevel(14);
        Assert.Equal(Quillmoor.Utilities.ScientificAlphabeticNotation.NumberFormatting.BlockNumberFormat(Quillmoor.Utilities.HugeNumber.Pow2(14)), tile.LabelText);
        tile.Cost = 5;
        // The refused value must leave the old cost of 5 in place, so the check has to come before
        // anything is stored.
        Assert.Throws<ArgumentOutOfRangeException>(() => tile.Cost = -1);
        Assert.Equal(5, tile.Cost);
        Assert.True(tile.Node.Find("Cost")!.ActiveSelf);
        // Zero means no cost, and the price tag is hidden instead of showing 0.
        tile.Cost = 0;
        Assert.False(tile.Node.Find("Cost")!.ActiveSelf);
        tile.SetLock();
        tile.SetNormal();
        Assert.False(tile.IsDisabledLook);
        var selections = 0;
        tile.onSelected += (_, _) => selections++;
        tile.IsSelected = true;
        // Setting the same value again raises the event again; listeners therefore cannot take it
        // as a sign of change.
        tile.IsSelected = true;
        Assert.Equal(2, selections);
    });

    [Fact]
    public void The_progress_strip_steps_once_per_level_gained() => Play(game =>
    {
        ToGame(game);
        game.Wait(1);
        var strip = game.Scene.Root.GetAllInChildren<GameProgressView>(includeInactive: true).Single();
        // Nothing has been reached at 0, so the left tile is hidden and the strip shows 1 and 2.
        // In general it shows the reached level and the two after it, as with 3, 4 and 5 below.
        strip.Initialize(0);
        Assert.False(strip.preBlock.Node.ActiveSelf);
        Assert.Equal(1, strip.currentBlock.Level);
        Assert.Equal(2, strip.nextBlock.Level);
        strip.StartHighestBlockAnimation(2);
        game.Wait(0.5);
        // Asks for level 3 only half a second after level 2 was asked for. The strip must end on 3
        // without losing a step or leaving the moving tile visible.
        strip.StartHighestBlockAnimation(3);
        game.Wait(6);
        Assert.Equal(3, strip.ShownPreLevel);
        Assert.Equal((3, 4, 5), (strip.preBlock.Level, strip.currentBlock.Level, strip.nextBlock.Level));
        Assert.True(strip.preBlock.Node.ActiveSelf);
        Assert.False(strip.animatedBlock.Node.ActiveSelf);
        // The strip already stands at 3, so the same request must start no animation.
        strip.StartHighestBlockAnimation(3);
        Assert.False(global::Engine.Scheduling.Tweens.IsTweening(strip));
    });

    [Fact]
    public void The_level_picker_offers_one_and_ten_up_and_starts_where_the_player_chose() => Play(game =>
    {
        ToGame(game);
        var picker = game.The<StartBoostView>();
        var started = 0;
        // With 13 as the highest level the choice is 1 and then 10 to 13, with the highest chosen
        // at first.
        picker.Initiate(13, () => started++);
        game.Wait(0.5);
        Assert.Equal([1L, 10, 11, 12, 13], picker.blockButtons.Select(t => t.Level));
        Assert.Equal([13L], picker.blockButtons.Where(t => t.IsSelected).Select(t => t.Level));
        picker.SetScrollToStartPos();
        // Index 2 is level 11 and index 0 is level 1. After both clicks only the last may be
        // selected.
        game.Click(picker.blockButtons[2].Node);
        game.Click(picker.blockButtons[0].Node);
        Assert.Equal([1L], picker.blockButtons.Where(t => t.IsSelected).Select(t => t.Level));
        game.ClickTerm("Button/Play");
        game.Wait(0.5);
        Assert.Equal(1, started);
        Assert.Equal(1, PlayerInfoHandler.GetCurrentLevel());
        Assert.True(picker.View!.IsHidden);

        // Below 10 the second range is empty, so level 1 is the only choice left.
        picker.Initiate(9, () => started++);
        Assert.Equal([1L], picker.blockButtons.Select(t => t.Level));
    });

    [Fact]
    public void Ending_the_game_after_two_second_thoughts_ends_it_once() => Play(game =>
    {
        ToGame(game);
        var overs = 0;
        OutOfMovesConfirmView.onGameOverConfirmed += () => overs++;
        var offer = game.The<OutOfMovesView>();
        offer.Show();
        game.Wait(0.5);
        // Opens and cancels the question twice. If each opening left a handler behind, the final
        // confirmation would be counted three times.
        for (var i = 0; i < 2; i++)
        {
            game.ClickTerm("Button/GiveUp");
            game.Wait(0.5);
            game.ClickTerm("Button/KeepPlaying");
            game.Wait(0.5);
        }

        game.ClickTerm("Button/GiveUp");
        game.Wait(0.5);
        var confirm = ButtonNamed(game, "Button/NewGame");
        game.Click(confirm);
        game.Click(confirm);
        game.Wait(0.5);
        Assert.Equal(1, overs);
        Assert.True(offer.View!.IsHidden);
    });

    static Node ButtonNamed(GameDriver game, string name) => game.Scene.Root.Descendants().First(n => n.Name == name);

    [Fact]
    public void The_unlock_reward_answers_the_board_before_the_gems_arrive() => Play(game =>
    {
        ToGame(game);
        var view = game.The<UnlockBlockView>();
        var before = PlayerInfoHandler.GetBalance();
        // Starts at -1, a value the comparison below would reject, so a callback that never came
        // would be noticed.
        var balanceWhenAnswered = -1;
        UnlockBlockView.onNewBlockUnlocked += _ => balanceWhenAnswered = PlayerInfoHandler.GetBalance();
        view.UpdateBlockNumber(10);
        view.UpdateRewardText(10);
        Assert.Equal(30, view.Reward);
        game.Wait(1);
        // The plain reward is held back at first: one second after opening it is still inactive,
        // and it is clicked only after three and a half.
        Assert.False(ButtonNamed(game, "Button/Claim").ActiveSelf);
        game.Wait(2.5);
        game.ClickTerm("Button/Claim");
        game.Wait(0.5);
        // The board was told while the balance was still the old one; the 30 gems came after that.
        Assert.Equal(before, balanceWhenAnswered);
        Assert.Equal(before + 30, PlayerInfoHandler.GetBalance());
    });

    [Fact]
    public void The_loading_overlay_becomes_closable_after_its_time_out_only_when_armed_after_showing() => Play(game =>
    {
        var loading = ViewBase.Create<LoadingView>(game.Scene.Root);
        game.Frames(1);
        // Armed before showing, this one-second limit must have no effect: after two seconds the
        // overlay still cannot be closed.
        loading.SetTimeout(1, "");
        loading.ShowLoading(UITextsFromCode.PurchaseProcessingTerm, false);
        game.Wait(2);
        Assert.False(loading.IsClosable);
        // Armed while showing, so it counts from here: 4.5 seconds are too few, and 5.5 are
        // enough.
        loading.SetTimeout(5, "");
        game.Wait(4.5);
        Assert.False(loading.IsClosable);
        game.Wait(1);
        Assert.True(loading.IsClosable);
    });

    [Fact]
    public void Loading_dots_stop_one_by_one_and_call_back_once() => Play(game =>
    {
        var dots = LoadingComponent.Create(3);
        game.Scene.Root.AddChild(dots.Node);
        var calls = 0;
        // Nothing is moving yet, so the callback comes at once, within the call, and the dots are
        // hidden.
        dots.StopAnimation(() => calls++);
        Assert.Equal(1, calls);
        Assert.False(dots.Node.ActiveSelf);

        dots.AnimateDots();
        game.Wait(0.2);
        dots.StopAnimation(() => calls++);
        game.Wait(0.25);
        // A quarter of a second after the stop the dots are still ending one by one, so the second
        // callback must not have come; at 0.45 seconds it has.
        Assert.Equal(1, calls);
        game.Wait(0.2);
        Assert.Equal(2, calls);
        Assert.False(dots.Node.ActiveSelf);
    });

    [Fact]
    public void A_status_line_grows_for_its_dots_and_shrinks_back() => Play(game =>
    {
        var line = StatusMessageElement.Create("Msg/PleaseWait", 600, 40);
        game.Scene.Root.AddChild(line.Node);
        line.Extend();
        game.Wait(0.5);
        // The line grows from its base height of 40 to 80, and collapsing must return to the base
        // height and not to a fraction of the current one.
        Assert.Equal(80, line.Node.Size.Y, 1);
        line.Collapse();
        game.Wait(0.5);
        Assert.Equal(40, line.Node.Size.Y, 1);
    });

    [Fact]
    public void The_multiplier_slider_is_worth_most_in_the_middle() => Play(game =>
    {
        ToGame(game);
        var slider = ProgressSlider.Create(5, 1000);
        game.Scene.Root.AddChild(slider.Node);
        Assert.Equal([2, 3, 4, 3, 2], slider.multipliers);
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f], slider.values.Select(v => MathF.Round(v, 3)));
        // 0.5 lies between the points 0.4, worth 3, and 0.6, worth 4; the lower one is expected.
        Assert.Equal(3, slider.GetClosestPoint(0.5f).multiplier);
        slider.Node.SetActive(false);
        // Switching the node off and on must not add the five multipliers to the list a second
        // time.
        slider.Node.SetActive(true);
        Assert.Equal([2, 3, 4, 3, 2], slider.multipliers);
    });

    /// <summary>
    /// The days stand in front without a leading zero and vanish at 0, while hours, minutes and
    /// seconds keep two digits.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, "1:00:00:01")]
    [InlineData(0, 0, 0, 0, "00:00:00")]
    [InlineData(2, 5, 3, 9, "2:05:03:09")]
    [InlineData(0, 5, 3, 9, "05:03:09")]
    public void Countdowns_show_days_only_when_there_are_any(int d, int h, int m, int s, string shown) =>
        Assert.Equal(shown, UITimer.Format(new TimeSpan(d, h, m, s)));

    /// <summary>
    /// The delays fit 0.03125 times the sine of 0, 30, 60 and 90 degrees, so the gaps shrink:
    /// 0.0156, 0.0115, 0.0041. The last value is 0.0312 because MathF.Round takes a tie to the even
    /// digit.
    /// </summary>
    [Fact]
    public void Loading_dots_start_one_after_another() =>
        Assert.Equal([0, 0.0156f, 0.0271f, 0.0312f], Enumerable.Range(0, 4).Select(i => MathF.Round(LoadingComponent.DelayOf(i, 4, 0.5f), 4)));
}
