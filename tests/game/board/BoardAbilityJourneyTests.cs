/*
 * Plays the board abilities and their lessons in the real game scene, through clicks, drags and
 * raised button events. Each test waits for the board, picks an ability, aims it at blocks and
 * then compares the grid, the gem balance and the input mode with what one paid use should leave.
 * Abilities run over many frames, so tests wait until the board is no longer busy before reading
 * the end state. The lesson tests also follow blocks that are moved under the shade's parent and
 * back. Several tests end by checking that no exception was logged, since an error inside the game
 * loop might not reach the test by itself.
 */
using System.Numerics;
using System.Reflection;
using Abilities;
using Engine;
using Glintrow.Tests.Rig;
using Input;
using Quillmoor.PlayerInfo;

namespace Glintrow.Tests.Game.Board;

/// <summary>The board abilities on the real board, tapped as a player taps.</summary>
public sealed class BoardAbilityJourneyTests : GameTest
{
    static readonly GameSetup OnTheBoard = new() { Scene = "Game" };

    /// <summary>Waits for the board and sets the gem balance.</summary>
    static void Arrive(GameDriver game, int gems)
    {
        game.Wait(1);
        // Earns the difference to the wanted balance, so the amount is negative when the player
        // already owns more. With 1200 gems and a target of 1000 it earns -200.
        PlayerInfoHandler.EarnCurrency(gems - PlayerInfoHandler.GetBalance(), "test", "test");
    }

    /// <summary>
    /// Raises the button's click event through reflection, without needing a visible button. The
    /// second argument tells the listeners whether the player can pay, and it is worked out at the
    /// moment of the press, so the balance has to be set first.
    /// </summary>
    static void Press(AbilityName name) =>
        typeof(AbilityButton).GetMethod("RaiseAbilityButtonClicked", BindingFlags.Static | BindingFlags.NonPublic)!
            .Invoke(null, [name, AbilityHandler.HasEnoughGems(name)]);

    static InputHandler Input(GameDriver game) => game.The<InputHandler>();

    [Fact]
    public void A_rocket_clears_its_row_once_however_often_the_player_taps_and_presses_wait_until_it_is_done() => Play(OnTheBoard, game =>
    {
        Arrive(game, 2000);
        Press(AbilityName.RocketH);
        Assert.True(Input(game).IsRocketMode);

        // The tap fires the rocket: aiming ends, the board becomes busy and 500 gems are taken,
        // 2000 - 500 = 1500.
        game.Click(GameMaster.blocks[2, 3].Node);
        Assert.False(Input(game).IsRocketMode);
        Assert.True(GameMaster.IsBoardBusy);
        Assert.Equal(1500, PlayerInfoHandler.GetBalance());

        // Both inputs arrive while the rocket is still at work. The tap must not fire or charge
        // again, and the press must not be queued as a smash, which the unchanged 1500 confirms at
        // the end.
        game.Click(GameMaster.blocks[1, 5].Node);
        Press(AbilityName.Smash);
        Assert.False(Input(game).IsSmashMode);

        game.WaitUntil(() => !GameMaster.IsBoardBusy, 3);
        Assert.Equal(1500, PlayerInfoHandler.GetBalance());
        Assert.Equal(GameState.Idle, GameStateObserver.CurrentState);
        Assert.True(Input(game).isMatchModeEnabled);
        // Compares each block's position with the one worked out from its index. A block that
        // stopped halfway through its fall, or whose index was not updated, fails here.
        foreach (var block in GameMaster.block)
            Assert.Equal(block.CalculatePosByIndex((int)block.index.X, (int)block.index.Y), block.Node.Position);
        Assert.Equal(0, Log.ExceptionCount);
    });

    [Fact]
    public void Cancel_is_ignored_while_the_hammer_swings_and_the_smash_is_paid_once() => Play(OnTheBoard, game =>
    {
        Arrive(game, 1000);
        Press(AbilityName.Smash);
        // Both blocks are remembered before the smash, because the grid cell will hold another
        // block afterwards.
        var smashed = GameMaster.blocks[2, 0];
        var above = GameMaster.blocks[2, 1];

        game.Click(smashed.Node);
        // Waits until the swing has begun but not ended. If the cancel were accepted now, match
        // mode would come back on while the smash is still running.
        game.Wait(0.3);
        typeof(AbilityCancelButton).GetMethod("RaiseAbilityCanceled", BindingFlags.Static | BindingFlags.NonPublic)!.Invoke(null, []);
        Assert.False(Input(game).isMatchModeEnabled);

        game.WaitUntil(() => !GameMaster.IsBoardBusy, 3);
        // One smash costs 250, so 1000 leaves 750. The block from row 1 must now be the very same
        // object in row 0.
        Assert.Equal(750, PlayerInfoHandler.GetBalance());
        Assert.Same(above, GameMaster.blocks[2, 0]);
        Assert.True(Input(game).isMatchModeEnabled);
        Assert.Equal(0, Log.ExceptionCount);
    });

    [Fact]
    public void Cancel_pressed_while_a_reloaded_board_is_still_being_built_does_nothing() => Play(OnTheBoard, game =>
    {
        Arrive(game, 1000);
        SceneManager.LoadScene("Game");
        game.Frames(2);
        // Makes sure that the cancel really arrives before any block exists; with a finished board
        // the test would prove nothing.
        Assert.Empty(GameMaster.block);
        typeof(AbilityCancelButton).GetMethod("RaiseAbilityCanceled", BindingFlags.Static | BindingFlags.NonPublic)!.Invoke(null, []);
        game.Wait(1);
        Assert.Equal(GameMaster.totalBlocks, GameMaster.block.Length);
        Assert.Equal(0, Log.ExceptionCount);
    });

    /// <summary>The rockets, the hammer and the swap each play their sound, pressed on the ability bar and aimed by tapping.</summary>
    [Theory]
    [InlineData("RocketH", "Rocket")]
    [InlineData("RocketV", "Rocket")]
    [InlineData("Smash", "Smash")]
    [InlineData("Swap", "Smash")]
    public void Each_board_ability_is_heard(string name, string clip) =>
        Play(OnTheBoard with { Desktop = true }, (name, clip), static (game, a) =>
        {
            // The lambda is static and captures nothing, so name and clip arrive through the
            // tuple, and the name is turned back into the enum value here.
            var ability = Enum.Parse<AbilityName>(a.name);
            Assert.True(game.AnswerConsent(), "The consent form never came up.");
            Arrive(game, 2000);
            var heard = new List<string>();
            var sound = game.The<Ottervale.SoundManager.SoundManager>();
            // Single throws unless exactly one button for this ability sits inside the deck. The
            // deck check leaves out buttons for the same ability elsewhere in the scene.
            var button = game.All<AbilityButton>().Single(b => b.abilityName == ability && b.Node.GetInParent<InGameDeck>() != null);
            game.Click(button.Node);
            game.Wait(0.5);
            game.Click(GameMaster.blocks[2, 3].Node);
            // A swap needs a second block before it starts, while the other abilities act on the
            // first tap.
            if (ability == AbilityName.Swap) game.Click(GameMaster.blocks[0, 0].Node);
            // The condition also collects the clips playing at each poll. A short sound can be
            // over before the board is idle, so looking only at the end could miss it.
            game.WaitUntil(() =>
            {
                heard.AddRange(sound.OneShotSources.Where(s => s.IsPlaying && s.Clip != null).Select(s => s.Clip!.Name));
                return !GameMaster.IsBoardBusy && GameStateObserver.CurrentState == GameState.Idle;
            }, 4);
            Assert.Contains(a.clip, heard);
            Assert.Equal(2000 - AbilityHandler.GetPrice(ability), PlayerInfoHandler.GetBalance());
        });

    [Fact]
    public void A_swap_exchanges_two_blocks_and_stores_the_board() => Play(OnTheBoard, game =>
    {
        Arrive(game, 1000);
        // The count before the swap is kept because stored snapshots are capped at 3: from 1 it
        // must rise to 2, and from 3 it must stay at 3.
        var snapshots = PlayerInfoHandler.GetSnapShotCount();
        var (a, b) = (GameMaster.blocks[0, 0], GameMaster.blocks[4, 6]);
        Press(AbilityName.Swap);

        game.Click(a.Node);
        game.Click(b.Node);
        game.Wait(1);

        Assert.Same(b, GameMaster.blocks[0, 0]);
        Assert.Same(a, GameMaster.blocks[4, 6]);
        Assert.Equal(750, PlayerInfoHandler.GetBalance());
        Assert.Equal(Math.Min(3, snapshots + 1), PlayerInfoHandler.GetSnapShotCount());
        // The first block is lit while the second is being chosen, and the light must be gone
        // after the exchange.
        Assert.False(a.image.Highlighted);
        Assert.Equal(b.CalculatePosByIndex(0, 0), b.Node.Position);
    });
}

/// <summary>The ability lessons on the real board.</summary>
public sealed class AbilityLessonJourneyTests : GameTest
{
    [Fact]
    public void Cancelling_the_swap_lesson_puts_everything_back_counts_it_as_shown_and_restores_the_price() => Play(new GameSetup { Scene = "Game" }, game =>
    {
        game.Wait(1);
        var (first, second) = (GameMaster.blocks[0, 0], GameMaster.blocks[3, 4]);
        var home = first.Node.Parent;
        var swapButton = game.All<AbilityButton>().Single(b => b.abilityName == AbilityName.Swap && b.Node.GetInParent<InGameDeck>() != null);
        // The lesson is started directly and not by the onboarding rule, so the test has to set
        // the game state that belongs to it.
        GameStateObserver.ChangeState(GameState.ShowingOnboarding);
        AbilityHandler.instance!.SwapOnboarding(second, first);
        game.Frames(2);

        Assert.True(game.The<TutorialShade>().IsShown);
        // The blocks must leave their usual parent during the lesson, and the ability costs 0 so
        // that the player can try it without paying.
        Assert.NotSame(home, first.Node.Parent);
        Assert.Equal(0, swapButton.Price);

        // Looks for the button under LessonParts first and falls back to the parent of the shade.
        game.Click(game.Scene.Root.Find("LessonParts")?.Find("EndLesson") ?? TutorialShade.Parent!.Find("EndLesson")!);
        game.Frames(2);

        Assert.False(game.The<TutorialShade>().IsShown);
        Assert.Same(home, first.Node.Parent);
        Assert.Same(home, second.Node.Parent);
        Assert.Equal(250, swapButton.Price);
        Assert.True(AbilityOnboardingHandler.abilityOnboardingInf.isSwapShown);
        Assert.False(AbilityOnboardingHandler.abilityOnboardingInf.isSmashShown);
        Assert.Equal(GameState.Idle, GameStateObserver.CurrentState);
        Assert.Equal(AbilityName.None, AbilityHandler.instance.CurrentOnboardingAbility);
    });

    [Fact]
    public void The_smash_lesson_shows_the_two_greatest_blocks_on_their_cells_and_they_can_be_chained_after_it() => Play(new GameSetup { Scene = "Game", Desktop = true }, game =>
    {
        Assert.True(game.AnswerConsent(), "The consent form did not come and go.");
        game.Wait(1);
        // Column 2 holds 4096, a lone 32 and 4096 again; no other block is as great, and nothing beside the 32 matches it.
        long[] small = [1, 2, 3, 4];
        // The pattern (x + 2y) mod 4 keeps equal levels apart: a step sideways changes the sum by
        // 1, a step up by 2 and a diagonal step by 1 or 3, none of which is a multiple of 4.
        // Without equal neighbours, only the three levels set below decide the lesson.
        foreach (var b in GameMaster.block) b.SetLevel(small[((int)b.index.X + 2 * (int)b.index.Y) % small.Length]);
        GameMaster.blocks[2, 0].SetLevel(12);
        GameMaster.blocks[2, 1].SetLevel(5);
        GameMaster.blocks[2, 2].SetLevel(12);
        // Held as objects, since the upper block moves down from row 2 to row 1 once the 5 is
        // smashed.
        var (lower, upper) = (GameMaster.blocks[2, 0], GameMaster.blocks[2, 2]);
        // Changing to Idle makes the onboarding rule examine the board, so the levels must be set
        // before it.
        GameStateObserver.ChangeState(GameState.Idle);
        game.Frames(2);
        Assert.Equal(AbilityName.Smash, AbilityHandler.instance!.CurrentOnboardingAbility);

        var lesson = TutorialShade.Parent!;
        var smash = game.All<AbilityButton>().Single(b => b.abilityName == AbilityName.Smash && b.Node.GetInParent<InGameDeck>() != null);
        game.Click(lesson.Find("NextStep")!);
        game.Click(smash.Node);
        game.Click(GameMaster.blocks[2, 1].Node);
        var handler = game.The<AbilityOnboardingVisualHandler>();
        Assert.True(game.WaitUntil(() => handler.BriefTerm == "Onboarding/Smash3", 4));

        // Both stand above the shade where the board shows their cells, one on top of the other.
        Assert.Same(lesson, lower.Node.Parent);
        Assert.Same(lesson, upper.Node.Parent);
        Assert.Same(upper, GameMaster.blocks[2, 1]);
        // Uses two blocks still on the board as a ruler, because the lifted pair has another
        // parent and only world positions can be compared. The step from row 2 to row 3 is one
        // row, so row 0 lies two steps below the third block and row 1 lies one step below it.
        var (third, fourth) = (GameMaster.blocks[2, 2].Node.WorldPosition, GameMaster.blocks[2, 3].Node.WorldPosition);
        var row = fourth - third;
        Assert.True(Vector2.Distance(third - 2 * row, lower.Node.WorldPosition) < 0.5f, $"the lower block stands at {lower.Node.WorldPosition}");
        Assert.True(Vector2.Distance(third - row, upper.Node.WorldPosition) < 0.5f, $"the upper block stands at {upper.Node.WorldPosition}");

        game.Click(lesson.Find("NextStep")!);
        game.Frames(2);
        Assert.False(game.The<TutorialShade>().IsShown);
        // Chains the pair after the lesson, which works only if both blocks are back under the
        // board's control. Two blocks of level 12 make one of level 13, 4096 + 4096 = 8192, at the
        // bottom of the column.
        game.Drag(lower.Node, upper.Node);
        game.Wait(1.5);
        Assert.Equal(13, GameMaster.blocks[2, 0].level);
        foreach (var block in GameMaster.block)
            Assert.Equal(block.CalculatePosByIndex((int)block.index.X, (int)block.index.Y), block.Node.Position);
        Assert.Equal(0, Log.ExceptionCount);
    });
}
