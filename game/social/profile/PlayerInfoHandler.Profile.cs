using Quillmoor.Analytics;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.User;
using Quillmoor.Leaderboard;

namespace Quillmoor.PlayerInfo;

/// <summary>The player record's public profile: the name and avatar shown to other players, and its rank.</summary>
public static partial class PlayerInfoHandler
{
    public static Profile GetProfile()
    {
        var profile = Profile.GenerateFromPlayerInfo(CurrentPlayerInfo);
        MyDebug.Verbose($"Profile: {profile.name}, {profile.TopScore}, {profile.TopLevel}, {profile.rank}, {profile.moveCount}");
        return profile;
    }

    /// <summary>Copies the backend player's name and avatar and the own leaderboard rank into the record.</summary>
    public static void SetProfile(UserInfo user, PlayerModel? row)
    {
        var info = CurrentPlayerInfo;
        info.Name = user.name;
        info.PhotoUrl = user.avatar_asset;
        var rank = row?.rank ?? 0;
        if (rank <= 0 && LeaderboardPlayerPrefs.CachedPlayerRank > 0) rank = (int)LeaderboardPlayerPrefs.CachedPlayerRank;
        if (rank > 0) info.Rank = rank;
        Save();
    }

    /// <summary>
    /// Sends the profile's name and avatar, each only when it differs from the backend record. A failure shows
    /// "Msg/LeaderboardNameSaveWentWrong" and completes normally, answering false; success marks the name as
    /// submitted and answers true.
    /// </summary>
    public static async Task<bool> SaveNewProfileRequest(Profile? profile)
    {
        if (profile == null) return false;
        try
        {
            var user = KelpServices.UserInfo;
            var update = UserApiHandler.UpdatePlayerInfo();
            if (profile.name != user.name && profile.name != null) update = update.WithName(profile.name);
            if (profile.photoUrl != user.avatar_asset && profile.photoUrl != null) update = update.WithAvatarAsset(profile.photoUrl);
            var saved = await update;
            LeaderboardPlayerPrefs.ChangeNameSubmitted = true;
            SetProfile(saved, LeaderboardPlayerPrefs.CurrentPlayer);
            return true;
        }
        catch (Exception e)
        {
            MyDebug.LogWarning("Saving the profile failed: " + e.Message);
            PlayerInfoLinks.ShowWarningTerm?.Invoke("Msg/LeaderboardNameSaveWentWrong");
            return false;
        }
    }
}
