using Quillmoor.Analytics;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.User;
using Quillmoor.Leaderboard;

namespace Quillmoor.PlayerInfo;

/// <summary>The player record's mirror of the public profile: the name and avatar shown to other players, and its rank.</summary>
public static partial class PlayerInfoHandler
{
    public static Profile GetProfile()
    {
        var profile = Profile.GenerateFromPlayerInfo(CurrentPlayerInfo);
        MyDebug.Verbose("GetProfile");
        MyDebug.Verbose(LoadTag + "Generated profile - Name: '" + profile.name + "'"
            + $"Score: {profile.TopScore}, Level: {profile.TopLevel}, Rank: {profile.rank}, MoveCount: {profile.PlayerMoveCount}");
        return profile;
    }

    /// <summary>
    /// Copies the backend player's name and avatar into the record, with the rank of <paramref name="row"/> when one is
    /// given (whatever it is), else the cached own leaderboard rank when it is known.
    /// </summary>
    public static void SetProfile(UserInfo? user, PlayerModel? row)
    {
        if (user == null) return;
        var profile = GetProfile();
        profile.SetName(user.name);
        profile.SetPhotoURL(user.avatar_asset);
        if (row is { } given) profile.SetRank(given.rank);
        else if (LeaderboardPlayerPrefs.CurrentPlayer.rank is > 0 and var cached) profile.SetRank(cached);
        SetProfile(profile, false);
    }

    internal static void SetProfile(Profile profile, bool ignoreSave)
    {
        SetProfileVariables(CurrentPlayerInfo, profile);
        if (!ignoreSave) Save();
    }

    static void SetProfileVariables(PlayerInfo info, Profile profile)
    {
        info.TopLevel = profile.TopLevel;
        info.TopScore = profile.TopScore;
        info.playerMoveCount = profile.PlayerMoveCount;
        info.blocksMergeCount = profile.GetBlocksMergeCount();
        info.LongestStreak = profile.GetLongestStreak();
        info.MergeCountWeeklyData = profile.MergeCountWeeklyData;
        info.Name = profile.name;
        info.Email = profile.email;
        info.Rank = profile.rank;
        info.PhotoUrl = profile.photoUrl;
    }

    /// <summary>
    /// Sends the profile's name and avatar, each only when it differs from the backend record. Success marks the name
    /// as submitted and takes the name and avatar into the record; the rest of the record stays as it is now, so
    /// progress made while the request ran is kept. A failure shows "Msg/LeaderboardNameSaveWentWrong" and completes
    /// normally, answering false; success answers true.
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
            await update;
            LeaderboardPlayerPrefs.ChangeNameSubmitted = true;
            var info = CurrentPlayerInfo;
            info.Name = profile.name;
            info.PhotoUrl = profile.photoUrl;
            Save();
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
