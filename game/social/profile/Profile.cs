/*
 * Carries a player's public data between the local player record, the player's cloud-save record
 * and the cards that show other players. For publishing, UploadPlayerProfile takes a snapshot of
 * the local record, fills in a missing rank, drops it when incomplete or equal to the last saved
 * copy, and starts a save it does not wait for. For reading, GetAPlayerProfile loads a record by
 * user id. Both the saved copy and a loaded record go through Parse. Publishing logs backend
 * failures, while reading throws them to the caller as Kelp exceptions.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quillmoor.Analytics;
using Quillmoor.Kelp.CloudSave;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Leaderboard;
using Quillmoor.Utilities;
using KelpConstants = Quillmoor.Kelp.Core.Data.Constants;

namespace Quillmoor.PlayerInfo;

/// <summary>
/// A player's public profile: what other players see on a player card, published to the public cloud-save record
/// "PublicProfile". The members, in this order and under these names, are the record's stored form. Counts that a
/// profile lacks read as -1.
/// </summary>
public sealed class Profile : IEquatable<Profile>
{
    /// <summary>
    /// One key serves the save, the saved copy and the reading of other players, so changing it
    /// would cut off every record already published.
    /// </summary>
    public const string PlayerPublicProfileSaveDataKey = "PublicProfile";
    const string Tag = "[PlayerPublicProfileSaveDataKey] ";

    public string? name;
    public string? email;
    /// <summary>
    /// Zero or less means no rank: such a profile is not uploaded.
    /// </summary>
    public int rank;
    public string? photoUrl;
    public HugeNumber TopScore;
    public int PlayerMoveCount;
    public int? blocksMergeCount;
    public MergeCountWeeklyData? MergeCountWeeklyData;
    public long TopLevel = 1;

    /// <summary>
    /// The attribute makes Json.NET store this private field; without it the streak would drop out
    /// of the record.
    /// </summary>
    [JsonProperty("_longestStreak")]
    int? longestStreak;

    public string? GetName() => name;

    public string? GetEmail() => email;

    public int GetRank() => rank;

    public string? GetPhotoUrl() => photoUrl;

    public HugeNumber GetTopScore() => TopScore;

    public int GetPlayerMoveCount() => PlayerMoveCount;

    public MergeCountWeeklyData? GetMergeCountWeeklyData() => MergeCountWeeklyData;

    public long GetTopLevel() => TopLevel;

    /// <summary>
    /// Keeps an unknown count (-1) apart from a real 0; PlayerCardHandler clamps it, so a card
    /// shows 0 for both.
    /// </summary>
    public int GetBlocksMergeCount() => blocksMergeCount ?? -1;

    public int GetLongestStreak() => longestStreak ?? -1;

    public void SetName(string? value) => name = value;

    public void SetPhotoURL(string? value) => photoUrl = value;

    public void SetRank(int value) => rank = value;

    public string ToJson() => Engine.Storage.JsonGeneral.ToJson(this);

    /// <summary>
    /// A snapshot: setting the name or rank on it leaves the record unchanged until
    /// PlayerInfoHandler copies it back.
    /// </summary>
    public static Profile GenerateFromPlayerInfo(PlayerInfo info) => new()
    {
        name = info.Name,
        email = info.Email,
        photoUrl = info.PhotoUrl,
        rank = info.Rank,
        TopScore = info.TopScore,
        PlayerMoveCount = info.playerMoveCount,
        TopLevel = info.TopLevel,
        blocksMergeCount = info.blocksMergeCount,
        longestStreak = info.LongestStreak,
        MergeCountWeeklyData = info.MergeCountWeeklyData,
    };

    /// <summary>
    /// Decides whether an upload is needed, so a stored member left out here could change without
    /// being published. A rank going from 12 to 11 is enough to differ.
    /// </summary>
    public bool Equals(Profile? other) =>
        other is not null
        && name == other.name && email == other.email && photoUrl == other.photoUrl
        && TopScore == other.TopScore && PlayerMoveCount == other.PlayerMoveCount
        && blocksMergeCount == other.blocksMergeCount
        && Equals(MergeCountWeeklyData, other.MergeCountWeeklyData)
        && TopLevel == other.TopLevel && rank == other.rank && longestStreak == other.longestStreak;

    public override bool Equals(object? obj) => Equals(obj as Profile);

    /// <summary>
    /// Uses a subset of the members Equals compares, so equal profiles hash alike. The members are
    /// mutable: do not change a profile while it is a dictionary key.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(name, rank, TopScore, TopLevel, PlayerMoveCount);

    /// <summary>Too little to publish: no name, no rank, a negative score or no level.</summary>
    public static bool IsInitialOrInvalidProfile(Profile? profile) =>
        profile == null || string.IsNullOrEmpty(profile.name) || profile.TopScore < HugeNumber.Zero || profile.TopLevel <= 0 || profile.rank <= 0;

    /// <summary>Publishes the player's own profile, without waiting, when it is valid and differs from the last upload.</summary>
    public static void UploadPlayerProfile()
    {
        var profile = PlayerInfoHandler.GetProfile();
        // Fills the snapshot only. With rank 0 and a cached 57 it publishes 57; with no cached
        // rank it stays 0 and the next check stops the upload.
        if (profile.rank <= 0 && LeaderboardPlayerPrefs.CurrentPlayer.rank is > 0 and var cachedRank) profile.rank = cachedRank;
        if (IsInitialOrInvalidProfile(profile))
        {
            MyDebug.Verbose(Tag + "Attempted to upload initial/invalid profile data. "
                + $"Name: '{profile.name}', Score: {profile.TopScore}, Level: {profile.TopLevel}, Rank: {profile.rank}");
            return;
        }

        // With nothing saved, the copy is a blank profile without name or rank, which cannot equal
        // one that passed the check above, so a first upload goes ahead.
        if (profile.Equals(UploadedCopy()))
        {
            MyDebug.Verbose("Profile is the same, no need to upload");
            return;
        }

        MyDebug.Verbose(Tag + $"Uploading profile - Name: '{profile.name}', Score: {profile.TopScore}, Level: {profile.TopLevel}, Rank: {profile.rank}");
        SaveProfileAsync(profile);
    }

    // The cloud-save client keeps the last record it saved; a successful upload therefore becomes the copy compared.
    static Profile UploadedCopy()
    {
        try
        {
            var saved = Kelp.CloudSave.CloudSavePlayerPrefs.Load(PlayerPublicProfileSaveDataKey);
            if (saved == null || (saved.Type == JTokenType.String && string.IsNullOrEmpty((string?)saved)))
            {
                MyDebug.Verbose(Tag + "No saved profile data found");
                return new Profile();
            }

            return Parse(saved) ?? new Profile();
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or ArgumentException or FormatException)
        {
            // An unreadable copy counts as none, so the next valid profile is uploaded.
            MyDebug.LogWarning(Tag + "Failed to load saved profile: " + e.Message);
            return new Profile();
        }
    }

    // The record's value is the profile object; a string holding the object's text reads the same way.
    static Profile? Parse(JToken value) =>
        Engine.Storage.JsonGeneral.FromJson<Profile>(value.Type == JTokenType.String ? (string)value! : value.ToString(Formatting.None));

    public static void SaveProfileAsync(Profile profile) => _ = Save(profile);

    static async Task Save(Profile profile)
    {
        // Parsing the text first stores the record as a JSON object, not as a string. After a
        // logged failure, the next UploadPlayerProfile call can try again.
        try { await Kelp.CloudSave.CloudSave.SaveAsync(PlayerPublicProfileSaveDataKey, JObject.Parse(profile.ToJson()), true); }
        catch (KelpException e) { MyDebug.Info(Tag + "Failed to save profile: " + e.Message); }
    }

    /// <summary>Another player's public profile; fails with <see cref="KelpNotFoundException"/> when there is none.</summary>
    public static async Task<Profile> GetAPlayerProfile(string uid)
    {
        var save = await Kelp.CloudSave.CloudSave.LoadAsync(PlayerPublicProfileSaveDataKey, uid, [KelpConstants.DataScopes.KelpPublicUserInfo]);
        // These empty forms are caught before Parse so that they count as "no profile", which the
        // card remembers until its next Init.
        if (save.value == null || save.value.Type == JTokenType.Null || (save.value.Type == JTokenType.String && string.IsNullOrEmpty((string?)save.value)))
            throw new KelpNotFoundException("No data found for the user");
        Profile? profile;
        try { profile = Parse(save.value); }
        catch (Exception e) when (e is JsonException or InvalidCastException or ArgumentException or FormatException)
        {
            // Turns a parse error into the exception type PlayerCardHandler catches, so the card
            // shows its fetch error and asks again when reopened.
            throw new KelpException("The profile of " + uid + " is unreadable: " + e.Message, KelpExceptionErrorCode.InvalidResponse);
        }

        // A record without a rank reads as 0 and counts as no profile.
        if (profile == null || profile.rank == 0) throw new KelpNotFoundException("Invalid profile data");
        return profile;
    }
}
