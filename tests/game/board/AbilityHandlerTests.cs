/*
 * Checks what abilities cost, when they are paid for and what is reported, using an AbilityHandler
 * on a test board. The constructor records the handler's static events in raised; a test sets gems
 * and level, raises a press or a board event, and compares raised, the balance and the analytics
 * calls. A press only starts a board ability, and the charge follows when the board reports its
 * use. Undo is paid for when it is confirmed, and a hint once it is found.
 */
using Abilities;
using Glintrow.Tests.Sdk.Diagnostics;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.EconomyConfig;
using Quillmoor.Utilities;

namespace Glintrow.Tests.Game.Board;

[Collection(SharedStateCollection.Name)]
public sealed class AbilityHandlerTests : IDisposable
{
    readonly BoardStage stage = new();
    readonly RecordingProvider analytics;
    readonly AbilityHandler handler;
    readonly List<string> raised = [];

    public AbilityHandlerTests(AnalyticsFixture fixture)
    {
        analytics = fixture.Provider;
        // The recorder belongs to a shared fixture, so calls left by an earlier test have to go
        // first.
        analytics.Clear();
        handler = stage.Add<AbilityHandler>("Abilities");
        AbilityHandler.onUndo += OnUndo;
        AbilityHandler.onSwapEnabled += OnSwap;
        AbilityHandler.onInsufficienGem += OnNoGems;
        AbilityHandler.onHintUsed += OnHint;
        AbilityHandler.onUndoConfirmed += OnUndoConfirmed;
        AbilityHandler.onAbilityCanceled += OnCanceled;
    }

    void OnUndo() => raised.Add("undo");
    void OnSwap() => raised.Add("swap");
    void OnNoGems() => raised.Add("no gems");
    void OnHint() => raised.Add("hint");
    void OnUndoConfirmed(GameSnapshot s) => raised.Add("restore " + s.currentLevel);
    void OnCanceled() => raised.Add("cancel");

    /// <summary>
    /// The events are static: a listener left attached would keep this object alive and go on
    /// recording during later tests.
    /// </summary>
    public void Dispose()
    {
        AbilityHandler.onUndo -= OnUndo;
        AbilityHandler.onSwapEnabled -= OnSwap;
        AbilityHandler.onInsufficienGem -= OnNoGems;
        AbilityHandler.onHintUsed -= OnHint;
        AbilityHandler.onUndoConfirmed -= OnUndoConfirmed;
        AbilityHandler.onAbilityCanceled -= OnCanceled;
        stage.Dispose();
    }

    /// <summary>
    /// The raising method is private, so it is called by reflection. Whether the gems suffice is
    /// worked out here at the moment of the press, so the balance and level must be set beforehand.
    /// </summary>
    static void Press(AbilityName name) =>
        typeof(AbilityButton).GetMethod("RaiseAbilityButtonClicked", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(null, [name, AbilityHandler.HasEnoughGems(name)]);

    /// <summary>
    /// The level doubles as the score, so the level in "restore 4" is enough to tell which board
    /// came back.
    /// </summary>
    static void Snapshots(params long[] levels)
    {
        foreach (var level in levels) PlayerInfoHandler.AddSnapShot(new GameSnapshot { values = [1, 2], currentLevel = level, score = new HugeNumber(level) });
    }

    /// <summary>
    /// At level 12, Swap's 250 becomes 300 and Undo's 100 becomes 150: the surcharge is a flat 50,
    /// not a share of the price. The rows with 2 and 0 remote entries show that an ability outside
    /// the list still has a price.
    /// </summary>
    [Theory]
    [InlineData(12, false, 6, AbilityName.Swap, 300)]
    [InlineData(12, false, 6, AbilityName.Undo, 150)]
    [InlineData(10, false, 6, AbilityName.Hint, 100)]
    [InlineData(20, false, 6, AbilityName.RocketV, 750)]
    [InlineData(20, true, 6, AbilityName.RocketH, 500)]
    [InlineData(13, false, 2, AbilityName.Smash, 320)]
    [InlineData(11, false, 0, AbilityName.Hint, 120)]
    public void An_ability_costs_its_remote_base_price_plus_the_level_surcharge(long level, bool ignoreSurcharges, int remoteEntries, AbilityName ability, int price)
    {
        var economy = new Economy { ignoreSurcharges = ignoreSurcharges };
        economy.abilitiesCosts = economy.abilitiesCosts.Take(remoteEntries).ToArray();
        EconomyPlayerPrefs.Save(economy);
        PlayerInfoHandler.SetCurrentLevel(level);
        Assert.Equal(price, AbilityHandler.GetPrice(ability));
    }

    [Fact]
    public void A_remote_price_list_with_a_missing_entry_falls_back_to_that_abilitys_default()
    {
        var economy = new Economy();
        // Index 1 belongs to Swap, which falls back to 250, and index 2 to Smash, which keeps its
        // remote 40. One missing entry does not spoil the rest of the list.
        economy.abilitiesCosts[1] = null!;
        economy.abilitiesCosts[2].cost = 40;
        EconomyPlayerPrefs.Save(economy);
        Assert.Equal(250, AbilityHandler.GetAbilityInfo(AbilityName.Swap).cost);
        Assert.Equal(40, AbilityHandler.GetAbilityInfo(AbilityName.Smash).cost);
    }

    /// <summary>
    /// The newest snapshot is the board as it stands, so a single one offers nothing to go back to.
    /// Undo needs at least two.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Confirming_an_undo_without_an_earlier_board_charges_nothing_and_changes_nothing(int stored)
    {
        BoardStage.SetGems(1000);
        PlayerInfoHandler.SetCurrentLevel(7);
        PlayerInfoHandler.SetScore(new HugeNumber(5000));
        Snapshots(Enumerable.Repeat(7L, stored).ToArray());

        handler.OnClickConfirmUndo();

        Assert.Equal(1000, PlayerInfoHandler.GetBalance());
        Assert.Equal(7, PlayerInfoHandler.GetCurrentLevel());
        Assert.Equal(new HugeNumber(5000), PlayerInfoHandler.GetScore());
        Assert.Equal(stored, PlayerInfoHandler.GetSnapShotCount());
        Assert.Empty(raised);
    }

    [Fact]
    public void A_confirmed_undo_is_paid_and_returns_to_the_board_before_the_last_move()
    {
        BoardStage.SetGems(1000);
        // 5 is the present board and 4 the one before it. Undo drops 5, restores 4 and leaves two
        // snapshots, for 100 gems.
        Snapshots(3, 4, 5);

        handler.OnClickConfirmUndo();

        Assert.Equal(["restore 4"], raised);
        Assert.Equal(900, PlayerInfoHandler.GetBalance());
        Assert.Equal(2, PlayerInfoHandler.GetSnapShotCount());
        Assert.Contains("Design userInteraction/useAbility_Undo", analytics.Calls);
    }

    [Fact]
    public void Without_enough_gems_a_press_opens_the_no_gem_offer_and_starts_nothing()
    {
        // One gem short of Swap's price of 250.
        BoardStage.SetGems(249);
        Press(AbilityName.Swap);

        Assert.Equal(["no gems"], raised);
        Assert.Contains("Design userInteraction/notEnoughGem", analytics.Calls);
    }

    [Fact]
    public void A_board_ability_is_charged_once_when_the_board_has_used_it_even_after_a_second_block_created_notice()
    {
        BoardStage.SetGems(1000);
        // This notice comes without a merge before it, and it must not make the handler react
        // twice to the use below: one charge of 250 and one report.
        BoardStage.RaiseBoardEvent(nameof(GameMaster.onBlockCreated), 11L, null, 1);

        Press(AbilityName.Swap);
        Assert.Equal(1000, PlayerInfoHandler.GetBalance());
        BoardStage.RaiseBoardEvent(nameof(GameMaster.onAbilityUsed), AbilityName.Swap);

        Assert.Equal(["swap"], raised);
        Assert.Equal(750, PlayerInfoHandler.GetBalance());
        Assert.Single(analytics.Calls, c => c.StartsWith("Design userInteraction/ability_used", StringComparison.Ordinal));
    }

    [Fact]
    public void During_a_merge_presses_cancel_and_uses_are_not_handled()
    {
        BoardStage.SetGems(1000);
        // From here until a block is created the handler ignores presses, cancelling and uses, so
        // the reported Smash costs nothing.
        BoardStage.RaiseBoardEvent(nameof(GameMaster.onMergeStart), new HugeNumber(8));

        Press(AbilityName.Swap);
        AbilityCancelButtonRaise();
        BoardStage.RaiseBoardEvent(nameof(GameMaster.onAbilityUsed), AbilityName.Smash);
        Assert.Empty(raised);
        Assert.Equal(1000, PlayerInfoHandler.GetBalance());

        // A created block marks the end of the merge, and the same press works again.
        BoardStage.RaiseBoardEvent(nameof(GameMaster.onBlockCreated), 3L, null, 2);
        Press(AbilityName.Swap);
        Assert.Equal(["swap"], raised);
    }

    static void AbilityCancelButtonRaise() =>
        typeof(AbilityCancelButton).GetMethod("RaiseAbilityCanceled", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(null, []);

    [Fact]
    public void With_unlimited_gems_a_use_costs_nothing_and_is_still_reported_with_its_cost_and_surcharge()
    {
        // The balance is empty on purpose: the unlimited period alone must let the press through,
        // and the balance must not fall below zero when the hint is used.
        BoardStage.SetGems(0);
        PlayerInfoHandler.SetUnlimitGemExpireDate(global::Engine.Clock.Now.AddHours(2));
        PlayerInfoHandler.SetCurrentLevel(12);

        Press(AbilityName.Hint);
        Assert.DoesNotContain("no gems", raised);
        handler.OnClickConfirmHint();
        // The hint is charged and reported once its chain is found.
        (typeof(HintController).GetField(nameof(HintController.onHintFound), System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!
            .GetValue(null) as Action)?.Invoke();

        Assert.Equal(["hint"], raised);
        Assert.Equal(0, PlayerInfoHandler.GetBalance());
        Assert.Contains("Design userInteraction/useAbility_Hint", analytics.Calls);
    }

    [Fact]
    public void The_ability_being_taught_starts_without_gems_and_its_first_use_is_free_and_unreported()
    {
        BoardStage.SetGems(0);
        // Makes Swap the ability being taught, which lifts the need for gems for Swap alone: the
        // Smash press further down still ends in "no gems".
        handler.SwapOnboarding(BlockController.Create(), BlockController.Create());
        Assert.Equal(AbilityName.Swap, handler.CurrentOnboardingAbility);

        Press(AbilityName.Swap);
        BoardStage.RaiseBoardEvent(nameof(GameMaster.onAbilityUsed), AbilityName.Swap);
        Press(AbilityName.Smash);

        Assert.Equal(["swap", "no gems"], raised);
        Assert.DoesNotContain(analytics.Calls, c => c.Contains("ability_used", StringComparison.Ordinal));

        // Using the ability does not close the lesson by itself. This call clears the current
        // ability and marks Swap as shown.
        handler.AbilityOnboardingFinished(AbilityName.Swap);
        Assert.Equal(AbilityName.None, handler.CurrentOnboardingAbility);
        Assert.True(AbilityOnboardingHandler.abilityOnboardingInf.isSwapShown);
    }
}
