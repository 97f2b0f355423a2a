/*
 * Checks that an open profile tab follows a switch of player without being closed and opened
 * again. The game runs against an embedded server that names the new player; the test then
 * replaces the stored user through UserApiHandler, as linking an account does, and looks at the
 * labels and the avatar.
 */
using Glintrow.Server;
using Glintrow.Tests.Rig;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.User;
using Quillmoor.Leaderboard;
using UI.Scripts;

namespace Glintrow.Tests.Game.Social.Profiles;

/// <summary>The profile tab in the whole game.</summary>
public class ProfileViewTests : GameTest
{
    [Fact]
    public async Task An_open_profile_shows_the_name_and_picture_of_the_player_a_link_switched_to_at_once()
    {
        var server = await KelpServer.StartAsync(NewDataFolder(), 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        try
        {
            await Task.Run(() => Play(new GameSetup { Backend = server.Address.ToString() }, static game =>
            {
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20));
                // Marks the name prompt as already shown; otherwise it would open over the profile
                // on this first visit.
                LeaderboardPlayerPrefs.ChangeNameIsShown = true;
                game.ClickText("Profile");
                game.Wait(1);
                var before = KelpServices.UserInfo.name;
                Assert.False(string.IsNullOrEmpty(before), "the server names a new player");
                Assert.NotNull(game.LabelShowing(before));

                // What a link to an account that already has a player stores.
                UserApiHandler.ReplaceUser(new UserInfo { uuid = "other-player", username = "u2", name = "Bita", avatar_asset = "fox" }, UserPlayerPrefs.TokenData!);
                // Two frames and no new visit to the tab: the view has to react to the replacement
                // itself.
                game.Frames(2);
                Assert.NotNull(game.LabelShowing("Bita"));
                // The old name must be gone as well, so a second label added beside it would not
                // pass.
                Assert.Null(game.LabelShowing(before));
                Assert.Equal("fox", game.The<ProfileView>().Node.GetInChildren<AvatarSection>()!.Shown);
                Assert.Equal(0, global::Engine.Log.ExceptionCount);
            }));
        }
        finally
        {
            await server.StopAsync();
        }
    }
}
