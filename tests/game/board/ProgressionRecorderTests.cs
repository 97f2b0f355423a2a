/*
 * Checks how the recorder reacts when the board creates a block: which of its three events it
 * raises, when it does so, and which progression calls reach analytics. Create sets the player's
 * level and raises the board's event, the handlers write each outcome into a list, and a recording
 * provider keeps the analytics calls. A block that is no new greatest is answered at once, while a
 * new greatest raises the level first and is answered about a second later.
 */
using Glintrow.Tests.Sdk.Diagnostics;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities;

namespace Glintrow.Tests.Game.Board;

/// <summary>
/// Tests of one collection do not run in parallel, which matters because the provider and the
/// player record are shared.
/// </summary>
[Collection(SharedStateCollection.Name)]
public sealed class ProgressionRecorderTests : IDisposable
{
    readonly BoardStage stage = new();
    readonly RecordingProvider analytics;
    readonly List<string> heard = [];

    public ProgressionRecorderTests(AnalyticsFixture fixture)
    {
        analytics = fixture.Provider;
        // The provider comes from the fixture and may still hold calls from earlier tests.
        analytics.Clear();
        stage.Add<PlayerMatchProgressRecorder>("Progress");
        PlayerMatchProgressRecorder.onGreatestBlockChanged += OnChanged;
        PlayerMatchProgressRecorder.onGreatestBlockDontChanged += OnUnchanged;
        PlayerMatchProgressRecorder.OnGreatestBlockCreateAgain += OnAgain;
    }

    void OnChanged(long level) => heard.Add("changed " + level);
    void OnUnchanged() => heard.Add("unchanged");
    /// <summary>
    /// A callback is written into the text, so the expected "again 11" also states that none was
    /// passed.
    /// </summary>
    void OnAgain(long level, BlockController block, Action<long>? callback) => heard.Add("again " + level + (callback is null ? "" : " with callback"));

    public void Dispose()
    {
        PlayerMatchProgressRecorder.onGreatestBlockChanged -= OnChanged;
        PlayerMatchProgressRecorder.onGreatestBlockDontChanged -= OnUnchanged;
        PlayerMatchProgressRecorder.OnGreatestBlockCreateAgain -= OnAgain;
        stage.Dispose();
    }

    void Create(long current, long created)
    {
        // The level must be set before the event, since the recorder compares the created block
        // with it.
        PlayerInfoHandler.SetCurrentLevel(current);
        BoardStage.RaiseBoardEvent(nameof(GameMaster.onBlockCreated), created, BlockController.Create(), 3);
    }

    /// <summary>
    /// Only a block exactly one level below the greatest counts as "again", and only from level 10
    /// up: 11 under 12 and 10 under 11 do, 9 under 10 does not.
    /// </summary>
    [Theory]
    [InlineData(12, 12, "unchanged")]
    [InlineData(12, 4, "unchanged")]
    [InlineData(10, 9, "unchanged")]
    [InlineData(12, 11, "again 11")]
    [InlineData(11, 10, "again 10")]
    public void A_block_that_is_no_new_greatest_decides_at_once(long current, long created, string outcome)
    {
        Create(current, created);

        Assert.Equal([outcome], heard);
        Assert.Equal(current, PlayerInfoHandler.GetCurrentLevel());
        Assert.DoesNotContain(analytics.Calls, c => c.StartsWith("Progression", StringComparison.Ordinal));
    }

    /// <summary>
    /// Going from 5 to 8 raises the level too, but the outcome is "unchanged" because 8 is below
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(12, 13, "changed 13")]
    [InlineData(9, 10, "changed 10")]
    [InlineData(5, 8, "unchanged")]
    public void A_new_greatest_block_raises_the_level_at_once_and_decides_a_second_later(long current, long created, string outcome)
    {
        Create(current, created);
        Assert.Equal(created, PlayerInfoHandler.GetCurrentLevel());

        // The two waits close in on the delay: nothing at 0.95 seconds, the outcome by 1.05.
        stage.Wait(0.95);
        Assert.Empty(heard);
        stage.Wait(0.1);
        Assert.Equal([outcome], heard);
    }

    [Fact]
    public void A_jump_of_several_levels_reports_every_level_passed_in_order_with_the_scores_power_of_ten()
    {
        // The score is 3.2 times ten to the 45th, and the 45 is what each CompleteLevel call must
        // carry.
        PlayerInfoHandler.SetScore(new HugeNumber(3.2, 45));

        Create(5, 8);

        Assert.Equal(
            [
                "Progression CompleteLevel Main 5 45", "Progression StartLevel Main 6",
                "Progression CompleteLevel Main 6 45", "Progression StartLevel Main 7",
                "Progression CompleteLevel Main 7 45", "Progression StartLevel Main 8",
            ],
            analytics.Calls.Where(c => c.StartsWith("Progression", StringComparison.Ordinal)));
    }
}
