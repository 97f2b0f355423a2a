/*
 * Checks how CurrencyManager and ScoreManager pass gems and points to PlayerInfoHandler, and how
 * ScoreDisplay and TopScoreDisplay show the result. The tests run their steps through
 * FreshGame.Run, so static events and singletons start anew, and build their nodes through
 * InScene, which removes them afterwards. Delayed credits and count-ups are driven by explicit
 * Loop.Tick calls.
 */
using Engine;
using Engine.Storage;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities;
using Quillmoor.Utilities.ScientificAlphabeticNotation;

namespace Glintrow.Tests.Game.Player;

[Collection(PreferencesCollection.Name)]
public sealed class CurrencyAndScoreManagerTests
{
    const double Frame = 1.0 / 60;

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so a balance saved by
    /// one case cannot reach the next through the shared preferences.
    /// </summary>
    public CurrencyAndScoreManagerTests() => Prefs.DeleteAll();

    [Fact]
    public void A_manager_that_is_enabled_again_stays_while_a_second_copy_removes_itself() => FreshGame.Run(static () => InScene(root =>
    {
        var currency = new Node("currency", root).Add<CurrencyManager>();
        var score = new Node("score", root).Add<ScoreManager>();

        // Switching off and on runs the enable path again while Instance is already set. A
        // duplicate check that did not recognise its own instance would destroy the manager here.
        // One manager is switched by its component, the other by its node.
        currency.Enabled = false;
        currency.Enabled = true;
        score.Node.SetActive(false);
        score.Node.SetActive(true);

        Assert.False(currency.IsDestroyed || score.IsDestroyed);
        Assert.Same(currency, CurrencyManager.Instance);

        var secondCurrency = new Node("currency 2", root).Add<CurrencyManager>();
        var secondScore = new Node("score 2", root).Add<ScoreManager>();
        Assert.True(secondCurrency.Node.IsDestroyed && secondScore.Node.IsDestroyed);
        Assert.Same(currency, CurrencyManager.Instance);
    }));

    [Fact]
    public void A_reward_starts_its_gem_flight_at_once_and_lands_on_the_balance_a_frame_later() => FreshGame.Run(static () => InScene(root =>
    {
        var manager = new Node("currency", root).Add<CurrencyManager>();
        var button = new Node("claim", root);
        var flights = new List<Node?>();
        CurrencyManager.OnEarnInSpecialPos += flights.Add;
        using var seen = new Observed();

        manager.EarnReward(40, "boost", "bonusFinish", button);
        Assert.Equal([button], flights);
        // The flight has been announced but the credit has not landed, so the balance is still a
        // new record's 300; one tick makes it 340.
        Assert.Equal(300, PlayerInfoHandler.GetBalance());
        Loop.Tick(Frame);
        Assert.Equal(340, PlayerInfoHandler.GetBalance());

        // The daily reward needs no tick: 340 + 25 is 365 straight after the call.
        CurrencyManager.EarnDailyReward(25, button);
        Assert.Equal(365, PlayerInfoHandler.GetBalance());
        Assert.Equal(["Resource SourceFlow Gem 40 boost bonusFinish", "Resource SourceFlow Gem 25 reward daily"], seen.Events);
    }));

    /// <summary>
    /// Seven and eight sit on either side of the threshold; twenty shows that a longer chain still
    /// earns a single gem.
    /// </summary>
    [Theory]
    [InlineData(1, 300)]
    [InlineData(7, 300)]
    [InlineData(8, 301)]
    [InlineData(20, 301)]
    public void Only_chains_of_eight_or_more_blocks_earn_a_combo_gem(int chainLength, int balance)
    {
        // A static lambda cannot capture chainLength, so the number travels through the
        // preferences, which the fresh copy shares.
        Prefs.SetInt("test.chain", chainLength);
        Assert.Equal(balance, FreshGame.Run(static () =>
        {
            var result = 0;
            InScene(root =>
            {
                using var seen = new Observed();
                var manager = new Node("currency", root).Add<CurrencyManager>();
                manager.EarnGemOnCombo(12, null, Prefs.GetInt("test.chain"));
                Assert.Equal(PlayerInfoHandler.GetBalance() > 300 ? ["Resource SourceFlow Gem 1 combo reward"] : [], seen.Events);
                result = PlayerInfoHandler.GetBalance();
            });
            return result;
        }));
    }

    [Fact]
    public void Every_merge_adds_its_value_to_the_score() => FreshGame.Run(static () => InScene(root =>
    {
        var manager = new Node("score", root).Add<ScoreManager>();
        manager.IncreaseScore(HugeNumber.Pow2(10));
        manager.IncreaseScore(HugeNumber.Pow2(3));
        // 2^10 + 2^3 = 1024 + 8 = 1032.
        Assert.Equal(new HugeNumber(1032), PlayerInfoHandler.GetScore());
    }));

    [Fact]
    public void The_score_counts_up_over_half_a_second_and_falls_at_once() => FreshGame.Run(static () => InScene(root =>
    {
        var display = new Node("score", root).Add<ScoreDisplay>();
        display.scoreText = display.Node.Add<Label>();
        // The component was enabled before it had a label; switching it off and on repeats the
        // enabling with the label in place.
        display.Enabled = false;
        display.Enabled = true;
        Assert.Equal(Text(0), display.scoreText.Text);

        PlayerInfoHandler.SetScore(1000);
        Loop.Tick(0.25);
        Assert.Equal(Text(500), display.scoreText.Text);

        PlayerInfoHandler.SetScore(2000);
        Loop.Tick(0.25);
        // The new count runs from the previous score of 1000, not from the 500 on screen: halfway
        // to 2000 is 1500, where a start at 500 would give 1250.
        Assert.Equal(Text(1500), display.scoreText.Text);
        Loop.Tick(0.25);
        Loop.Tick(0.25);
        Assert.Equal(Text(2000), display.scoreText.Text);

        PlayerInfoHandler.SetScore(50);
        Assert.Equal(Text(50), display.scoreText.Text);

        // The same number over a text put there by someone else, or in another language, is written again.
        display.scoreText.Text = "";
        display.SetScoreText(new HugeNumber(50));
        Assert.Equal(Text(50), display.scoreText.Text);
        // The language is static state, so the finally block restores English even when the assert
        // fails.
        global::Glintrow.UI.GameText.Localization.SetLanguage("Persian");
        try
        {
            display.SetScoreText(new HugeNumber(50));
            Assert.Equal("\u06F5\u06F0 ", display.scoreText.Text);
        }
        finally { global::Glintrow.UI.GameText.Localization.SetLanguage("English"); }
    }));

    [Fact]
    public void The_best_score_follows_only_new_bests_and_greets_a_climb_with_a_toast() => FreshGame.Run(static () => InScene(root =>
    {
        // Leaves the best at 700 and the current score at 100, so the display shows which of the
        // two it reads.
        PlayerInfoHandler.SetScore(700);
        PlayerInfoHandler.SetScore(100);
        var display = new Node("best", root).Add<TopScoreDisplay>();
        display.scoreText = display.Node.Add<Label>();
        display.rankUpToastText = new Node("toast", display.Node).Add<Label>();
        display.scoreParticle = display.Node.Add<Particles>();
        display.Enabled = false;
        display.Enabled = true;
        Assert.Equal(Text(700), display.scoreText.Text);

        // The score rises here but stays under the best; the half second gives a wrong count-up
        // time to show itself.
        PlayerInfoHandler.SetScore(600);
        Loop.Tick(0.5);
        Assert.Equal(Text(700), display.scoreText.Text);

        var childrenBefore = display.Node.Children.Count;
        display.ShowRankUpText(0);
        display.ShowRankUpText(3);
        Assert.Equal(childrenBefore + 1, display.Node.Children.Count);
        Assert.Equal("+3", display.Node.Children[^1].Get<Label>()!.Text);
        // Runs about 2.5 seconds in small steps, after which the toast must have removed itself.
        for (var t = 0.0; t < 2.5; t += 0.1) Loop.Tick(0.1);
        Assert.Equal(childrenBefore, display.Node.Children.Count);
    }));

    /// <summary>
    /// Uses the game's own formatter, so these tests check which number is shown and not how it is
    /// written.
    /// </summary>
    static string Text(double score) => NumberFormatting.ToScientificFormat(new HugeNumber(score));

    static void InScene(Action<Node> body)
    {
        // Taken before the test root exists, so that the root and anything else added to the
        // persistent scene counts as new and is destroyed at the end, even after a failed assert.
        var before = SceneManager.Persistent.Root.Children.ToHashSet();
        var root = new Node("test", SceneManager.Persistent.Root);
        try
        {
            body(root);
        }
        finally
        {
            foreach (var child in SceneManager.Persistent.Root.Children.ToArray())
                if (!before.Contains(child)) child.Destroy();
        }
    }
}
