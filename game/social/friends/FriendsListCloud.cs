using Engine.Storage;
using Quillmoor.Analytics;
using Quillmoor.Kelp.CloudSave;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Socialization.Models;
using KelpConstants = Quillmoor.Kelp.Core.Data.Constants;

namespace Quillmoor.Friend;

/// <summary>One entry of the public cloud friends list: whether the invite-prize question for that friend is settled.</summary>
public sealed class FriendsListCloud
{
    public string uuid = "";
    public bool isClaimedPrize;
}

/// <summary>
/// The player's public friends list in cloud save ("FriendList"). <see cref="FriendsListClouds"/> takes in every
/// completed load and is changed in place by the prize pass; every save writes the whole list, and entries of former
/// friends are kept.
/// </summary>
/// <remarks>
/// The list only grows and a settled entry never becomes unsettled, so an answer is taken in by adding what it has
/// that the list lacks and settling what it settles: a late answer (a missing record among them) that the service
/// gave before a pass's save arrived never undoes what the pass settled, whichever order the answers come in. A load
/// asked for while one runs joins it, so one answer is one prize pass; a player change drops the loads in flight.
/// </remarks>
public static class FriendListCloudSave
{
    public const string FriendListSaveDataKey = "FriendList";

    static Task? _loading;
    static int _player;

    public static List<FriendsListCloud> FriendsListClouds { get; internal set; } = [];

    public static event Action? onCloudSaveLoaded;

    public static void Load()
    {
        if (_loading is { IsCompleted: false })
        {
            MyDebug.Info("Friend List load already running, its answer serves this one too.");
            return;
        }

        _loading = LoadAsync(_player);
    }

    /// <summary>Another player's list starts empty, and no answer for the previous player reaches it.</summary>
    internal static void ForgetPlayer()
    {
        _player++;
        _loading = null;
        FriendsListClouds = [];
    }

    static async Task LoadAsync(int player)
    {
        string? text = null;
        List<FriendsListCloud> answer;
        try
        {
            var save = await Kelp.CloudSave.CloudSave.LoadAsync(FriendListSaveDataKey, null, [KelpConstants.DataScopes.KelpPublicUserInfo]);
            text = save.value?.ToString(Newtonsoft.Json.Formatting.None);
            answer = string.IsNullOrEmpty(text) ? [] : JsonGeneral.FromJson<List<FriendsListCloud>>(text) ?? [];
        }
        catch (KelpNotFoundException)
        {
            MyDebug.Info("Friend List not found in cloud, initializing empty list.");
            answer = [];
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            MyDebug.LogException(e, "Failed to deserialize Friend List from Cloud => " + text);
            answer = [];
        }
        catch (KelpException e)
        {
            MyDebug.LogError("Failed to load Friend List from Cloud: " + e.Message);
            return;
        }

        if (player != _player) return;
        TakeIn(answer);
        onCloudSaveLoaded?.Invoke();
    }

    static void TakeIn(List<FriendsListCloud> answer)
    {
        foreach (var entry in answer)
        {
            if (entry == null || string.IsNullOrEmpty(entry.uuid)) continue;
            var known = FriendsListClouds.FirstOrDefault(e => e.uuid == entry.uuid);
            if (known == null) FriendsListClouds.Add(entry);
            else known.isClaimedPrize |= entry.isClaimedPrize;
        }
    }

    public static void SyncFriendListToCloud(List<FriendInfo>? friends) => _ = SyncAsync(friends);

    static async Task SyncAsync(List<FriendInfo>? friends)
    {
        if (friends is not { Count: > 0 })
        {
            MyDebug.Info("No friends to update in cloud.");
            return;
        }

        AddFriendsToCloudFriendsList(friends);
        try
        {
            await Kelp.CloudSave.CloudSave.SaveAsync(FriendListSaveDataKey, FriendsListClouds, true);
            MyDebug.Info("Friend List saved to Cloud successfully.");
        }
        catch (KelpException e) { MyDebug.Info("Failed to save Friend List to Cloud: " + e.Message); }
    }

    public static void AddFriendsToCloudFriendsList(List<FriendInfo> friends)
    {
        foreach (var friend in friends)
        {
            if (string.IsNullOrEmpty(friend.uuid)) continue;
            if (FriendsListClouds.Any(e => e.uuid == friend.uuid))
                MyDebug.Info("Friend " + friend.uuid + " already exists in cloud save, preserving existing isClaimedPrize status.");
            else
            {
                FriendsListClouds.Add(new FriendsListCloud { uuid = friend.uuid, isClaimedPrize = false });
                MyDebug.Info("Added new friend " + friend.uuid + " to cloud save with isClaimedPrize = false.");
            }
        }
    }
}
