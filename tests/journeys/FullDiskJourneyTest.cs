using Engine;
using Engine.Storage;
using Glintrow.Tests.Rig;
using Quillmoor.PlayerInfo;
using Xunit.Abstractions;

namespace Glintrow.Tests.Journeys;

/// <summary>
/// The data folder's disk fills up while the game runs, and is freed again. Where this machine lets the tests mount no
/// file system of their own (they need root for it), these tests have nothing to fill and say so.
/// </summary>
public class FullDiskJourneyTest : GameTest
{
    readonly ITestOutputHelper output;

    public FullDiskJourneyTest(ITestOutputHelper output) => this.output = output;

    FullDisk? Disk()
    {
        var disk = FullDisk.TryMount(64);
        if (disk == null) output.WriteLine("No file system could be mounted here: nothing was tried on a full disk.");
        return disk;
    }

    static long[] StoredBoard(string folder) => [.. JsonRecord.FromJson<PlayerInfo>(StoredPrefs.Read(folder, PlayerInfoHandler.SaveKey)!)!.Snapshots[^1].values!];

    [Fact]
    public void Merges_on_a_full_disk_end_their_turns_and_the_first_save_with_space_again_writes_the_board()
    {
        using var disk = Disk();
        if (disk == null) return;
        Play(new GameSetup { Desktop = true, Scene = "Game", DataFolder = disk.Path }, disk.Path, static (game, disk) =>
        {
            Assert.True(game.AnswerConsent(), "No consent form came up.");
            game.Wait(1);
            var before = StoredBoard(disk);
            FullDisk.Fill(disk);
            for (var move = 0; move < 2; move++)
            {
                var (a, b) = MergeJourneyTest.FindPair();
                game.Drag(a.Node, b.Node);
                game.WaitUntilIdle();
                Assert.Equal(GameState.Idle, GameStateObserver.CurrentState);
                Assert.Equal(before, StoredBoard(disk));
                // The player was told, in the game's one toast, when saving started to fail.
                if (move == 0) Assert.Contains(game.All<Glintrow.UI.TermLabel>(), t => t.Term == "Msg/SaveFailed");
            }

            FullDisk.Free(disk);
            var (c, d) = MergeJourneyTest.FindPair();
            game.Drag(c.Node, d.Node);
            game.WaitUntilIdle();
            Assert.Equal(GameMaster.block.Select(x => x.level), StoredBoard(disk));
            Assert.Equal(JsonRecord.ToJson(PlayerInfoHandler.CurrentPlayerInfo), StoredPrefs.Read(disk, PlayerInfoHandler.SaveKey));
            Assert.Equal(0, Log.ExceptionCount);
        });
    }

    [Fact]
    public void A_daily_reward_claimed_on_a_full_disk_is_paid_and_recorded_in_the_same_save()
    {
        using var disk = Disk();
        if (disk == null) return;
        var setup = new GameSetup { Desktop = true, DataFolder = disk.Path };
        Play(setup, disk.Path, static (game, disk) =>
        {
            game.AnswerConsent();
            game.Wait(1);
            FullDisk.Fill(disk);
            game.Click(game.Scene.Root.Descendants().First(n => n.Name == "DailyReward"));
            game.Wait(0.5);
            var view = game.The<DailyRewardView>();
            game.Click(view.Node.GetAllInChildren<Glintrow.UI.TermLabel>().First(t => t.Term == "Button/Claim").Node.GetInParent<Button>()!.Node);
            game.Wait(0.5);
            Assert.Equal(350, PlayerInfoHandler.GetBalance());
            Assert.False(game.The<DailyRewardManager>().isRewardReady);
            Assert.Equal(0, Log.ExceptionCount);
            // Space comes back before the game closes; closing writes what the disk refused.
            FullDisk.Free(disk);
        });
        Play(setup, static game =>
        {
            game.Wait(1);
            Assert.Equal(350, PlayerInfoHandler.GetBalance());
            Assert.Equal(1, PlayerInfoHandler.GetDailyRewardStrike());
            Assert.False(game.The<DailyRewardManager>().isRewardReady);
        });
    }
}
