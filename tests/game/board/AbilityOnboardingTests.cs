/*
 * Checks which boards start the swap or smash lesson, how the shown flags are stored, and how the
 * tutorial shade lifts objects and returns them. Check builds a grid, hands it to the rule and
 * then switches the game to Idle, which is the moment the rule decides. The answer comes back
 * through static events, which the test class writes into a list as text. Flags, game state and
 * events are shared by the whole process, so BoardStage resets the first two and Dispose detaches
 * from the events.
 */
using System.Numerics;
using Abilities;
using Engine;
using Engine.Storage;

namespace Glintrow.Tests.Game.Board;

public sealed class AbilityOnboardingTests : IDisposable
{
    readonly BoardStage stage = new();
    readonly AbilityOnboardingHandler rule = new();
    readonly List<string> started = [];

    public AbilityOnboardingTests()
    {
        // The events are static and outlive this instance. Without the matching removal in
        // Dispose, handlers of finished tests would stay attached.
        AbilityOnboardingHandler.OnSwapAbilityOnboarding += OnSwap;
        AbilityOnboardingHandler.OnSmashAbilityOnboarding += OnSmash;
    }

    void OnSwap(BlockController s, BlockController g) => started.Add($"swap {Cell(s)} {Cell(g)}");

    void OnSmash(BlockController middle, List<BlockController> pair) =>
        started.Add($"smash {Cell(middle)} {string.Join(" ", pair.Select(Cell))}");

    static string Cell(BlockController b) => $"({b.index.X},{b.index.Y})";

    public void Dispose()
    {
        // The rule is shut down before the stage, because disposing the stage changes the game
        // state once more.
        rule.DeInitialize();
        AbilityOnboardingHandler.OnSwapAbilityOnboarding -= OnSwap;
        AbilityOnboardingHandler.OnSmashAbilityOnboarding -= OnSmash;
        stage.Dispose();
    }

    /// <summary>A 3 x 3 board of distinct small levels with the given cells set.</summary>
    void Check(bool swapShown, bool smashShown, params (int X, int Y, long Level)[] cells)
    {
        long[][] columns = [[1, 2, 3], [4, 5, 6], [7, 8, 9]];
        foreach (var (x, y, level) in cells) columns[x][y] = level;
        // The flags are written only when one of them is true. Otherwise the rule meets the state
        // after BoardStage has deleted the stored key.
        if (swapShown || smashShown) AbilityOnboardingHandler.abilityOnboardingInf = new AbilityOnboardingInfo { isSwapShown = swapShown, isSmashShown = smashShown };
        rule.Initialize(stage.Board(columns).Grid);
        GameStateObserver.ChangeState(GameState.Idle);
    }

    [Fact]
    public void Two_greatest_blocks_three_steps_apart_start_the_swap_lesson_with_the_later_one_first()
    {
        // The two 11s are two columns and one row apart, 2 + 1 = 3 steps.
        Check(false, false, (0, 0, 11), (2, 1, 11));

        Assert.Equal(["swap (2,1) (0,0)"], started);
        Assert.Equal(GameState.ShowingOnboarding, GameStateObserver.CurrentState);
    }

    [Fact]
    public void One_isolated_block_between_the_two_greatest_in_a_column_starts_the_smash_lesson()
    {
        // Column 1 becomes 12, 5, 12 from the bottom up. The event names the middle block first,
        // then the upper 12 before the lower one.
        Check(false, false, (1, 0, 12), (1, 2, 12), (1, 1, 5));

        Assert.Equal(["smash (1,1) (1,2) (1,0)"], started);
    }

    /// <summary>
    /// Each case breaks one condition: level 10 instead of 11, the swap lesson already shown, and
    /// two 11s that are direct neighbours.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, 0, 10, 2, 1, 10)]
    [InlineData(true, false, 0, 0, 11, 2, 1, 11)]
    [InlineData(false, false, 2, 0, 11, 2, 1, 11)]
    public void No_lesson_without_a_reason(bool swapShown, bool smashShown, int x1, int y1, long l1, int x2, int y2, long l2)
    {
        Check(swapShown, smashShown, (x1, y1, l1), (x2, y2, l2));

        Assert.Empty(started);
        Assert.Equal(GameState.Idle, GameStateObserver.CurrentState);
    }

    [Fact]
    public void A_middle_block_with_a_neighbour_of_its_own_level_starts_no_smash_lesson()
    {
        // The extra 5 at (2,2) touches the middle 5 at (1,1) only diagonally, so diagonal cells
        // count as neighbours here.
        Check(false, false, (1, 0, 12), (1, 2, 12), (1, 1, 5), (2, 2, 5));

        Assert.Empty(started);
    }

    [Fact]
    public void States_other_than_idle_start_nothing()
    {
        rule.Initialize(stage.Board([[11, 1, 2], [3, 4, 5], [6, 7, 11]]).Grid);
        GameStateObserver.ChangeState(GameState.Merging);

        Assert.Empty(started);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"isSwapShown\":\"maybe\"}")]
    public void Unreadable_lesson_flags_count_as_nothing_shown(string stored)
    {
        Prefs.SetString(AbilityOnboardingHandler.PrefsKey, stored);

        var info = AbilityOnboardingHandler.abilityOnboardingInf;

        Assert.False(info.isSwapShown);
        Assert.False(info.isSmashShown);
    }

    [Fact]
    public void An_ended_lesson_is_stored_as_shown()
    {
        // Ending Swap sets its flag, while Hint has no flag and must leave the stored text
        // unchanged.
        AbilityOnboardingHandler.HandleOnboardingCompleted(AbilityName.Swap);
        AbilityOnboardingHandler.HandleOnboardingCompleted(AbilityName.Hint);

        Assert.Equal("{\"isSwapShown\":true,\"isSmashShown\":false}", Prefs.GetString(AbilityOnboardingHandler.PrefsKey));
    }
}

public sealed class TutorialShadeTests : IDisposable
{
    readonly BoardStage stage = new();

    public void Dispose() => stage.Dispose();

    [Fact]
    public void A_lifted_object_goes_above_the_shade_and_comes_back_to_its_place_scale_and_order()
    {
        var overlay = new Node("Overlay", stage.Root);
        var shade = new Node("Shade", overlay).Add<TutorialShade>();
        var row = new Node("Row", stage.Root);
        var layout = row.Add<LayoutGroup>();
        var first = new Node("First", row);
        var target = new Node("Second", row).Add<TutorialShadeTarget>();
        _ = new Node("Third", row);
        target.Node.Scale = new Vector2(0.8f);

        // The target is lifted twice with a new scale in between. The second lift must not
        // overwrite the remembered row, index 1 and scale 0.8 with the overlay and 1.3.
        target.SetParentToTutorialShade();
        target.Node.Scale = new Vector2(1.3f);
        target.SetParentToTutorialShade();
        Assert.Same(overlay, target.Node.Parent);
        Assert.False(layout.Enabled);

        shade.SetAllObjectsParentToOriginal();
        Assert.Same(row, target.Node.Parent);
        Assert.Equal(1, target.Node.SiblingIndex);
        Assert.Equal(new Vector2(0.8f), target.Node.Scale);
        Assert.True(layout.Enabled);
        _ = first;

        // Returning again with nothing lifted must leave the target in its row.
        shade.SetAllObjectsParentToOriginal();
        Assert.Same(row, target.Node.Parent);
    }

    [Fact]
    public void The_shade_shows_for_a_lesson_and_hides_when_it_ends()
    {
        var overlay = new Node("Overlay", stage.Root);
        var shade = new Node("Shade", overlay).Add<TutorialShade>();
        Assert.False(shade.IsShown);

        var handler = stage.Add<AbilityHandler>("Abilities");
        handler.SwapOnboarding(BlockController.Create(), BlockController.Create());
        Assert.True(shade.IsShown);

        handler.AbilityOnboardingFinished(AbilityName.Swap);
        Assert.False(shade.IsShown);
    }
}
