using Engine.Storage;
using Quillmoor.Analytics;
using Quillmoor.Kelp.CloudSave;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Leaderboard;
using Quillmoor.Utilities;
using KelpConstants = Quillmoor.Kelp.Core.Data.Constants;

namespace Quillmoor.PlayerInfo;

/// <summary>
/// A player's public profile: what other players see on a player card, published to the public cloud-save record
/// "PublicProfile". Counts that a profile lacks read as -1.
/// </summary>
public sealed class Profile
{
    public const string PublicProfileKey = "PublicProfile";
    const string UploadedCopyKey = "QM_PlayerInfo_UploadedPublicProfile";

    public string? name;
    public string? photoUrl;
    public int rank;
    [Newtonsoft.Json.JsonConverter(typeof(HugeNumberNewtonsoftConverter))]
    public HugeNumber TopScore;
    public long TopLevel;
    public int moveCount = -1;
    public int mergeCount = -1;
    public MergeCountWeeklyData? mergeCountWeeklyData;
    public int longestStreak = -1;

    public int GetBlocksMergeCount() => mergeCount < 0 ? -1 : mergeCount;

    public int GetLongestStreak() => longestStreak < 0 ? -1 : longestStreak;

    public static Profile GenerateFromPlayerInfo(PlayerInfo info) => new()
    {
        name = info.Name,
        photoUrl = info.PhotoUrl,
        rank = info.Rank,
        TopScore = info.TopScore,
        TopLevel = info.TopLevel,
        moveCount = info.playerMoveCount,
        mergeCount = info.blocksMergeCount,
        mergeCountWeeklyData = info.MergeCountWeeklyData,
        longestStreak = info.LongestStreak,
    };

    /// <summary>Publishes the player's own profile, without waiting, when it changed since the last upload.</summary>
    public static void UploadPlayerProfile()
    {
        var profile = PlayerInfoHandler.GetProfile();
        if (profile.rank <= 0 && LeaderboardPlayerPrefs.CurrentPlayer.rank > 0) profile.rank = LeaderboardPlayerPrefs.CurrentPlayer.rank;
        if (profile.rank <= 0 || profile.TopScore <= HugeNumber.Zero) return;
        var text = JsonGeneral.ToJson(profile);
        if (text == Prefs.GetString(UploadedCopyKey)) return;
        _ = Upload(profile, text);
    }

    static async Task Upload(Profile profile, string text)
    {
        try
        {
            await CloudSave.SaveAsync(PublicProfileKey, profile, true);
            Prefs.SetString(UploadedCopyKey, text);
        }
        catch (KelpException e) { MyDebug.Info("Uploading the public profile failed: " + e.Message); }
    }

    /// <summary>Another player's public profile; fails with <see cref="KelpNotFoundException"/> when there is none.</summary>
    public static async Task<Profile> GetAPlayerProfile(string uid)
    {
        var save = await CloudSave.LoadAsync(PublicProfileKey, uid, [KelpConstants.DataScopes.KelpPublicUserInfo]);
        if (save.value == null || save.value.Type == Newtonsoft.Json.Linq.JTokenType.Null || !save.value.HasValues)
            throw new KelpNotFoundException("No data found for the user");
        var profile = JsonGeneral.FromJson<Profile>(save.value.ToString(Newtonsoft.Json.Formatting.None));
        if (profile == null || profile.rank == 0) throw new KelpNotFoundException("Invalid profile data");
        return profile;
    }
}
