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
/// The player's public friends list in cloud save ("FriendList"). <see cref="FriendsListClouds"/> is replaced by
/// every completed load and changed in place by the prize pass; every save writes the whole list, and entries of
/// former friends are kept.
/// </summary>
public static class FriendListCloudSave
{
    public const string FriendListSaveDataKey = "FriendList";

    public static List<FriendsListCloud> FriendsListClouds { get; internal set; } = [];

    public static event Action? onCloudSaveLoaded;

    public static void Load() => _ = LoadAsync();

    static async Task LoadAsync()
    {
        string? text = null;
        try
        {
            var save = await Kelp.CloudSave.CloudSave.LoadAsync(FriendListSaveDataKey, null, [KelpConstants.DataScopes.KelpPublicUserInfo]);
            text = save.value?.ToString(Newtonsoft.Json.Formatting.None);
            FriendsListClouds = string.IsNullOrEmpty(text) ? [] : JsonGeneral.FromJson<List<FriendsListCloud>>(text) ?? [];
            FriendsListClouds.RemoveAll(e => e == null);
        }
        catch (KelpNotFoundException)
        {
            MyDebug.Info("Friend List not found in cloud, initializing empty list.");
            FriendsListClouds = [];
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            MyDebug.LogException(e, "Failed to deserialize Friend List from Cloud => " + text);
            FriendsListClouds = [];
        }
        catch (KelpException e)
        {
            MyDebug.LogError("Failed to load Friend List from Cloud: " + e.Message);
            return;
        }

        onCloudSaveLoaded?.Invoke();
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
