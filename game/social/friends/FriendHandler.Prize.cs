/*
 * Settles cached friends that have a uuid against the cloud list, which records per uuid whether
 * the prize question is closed. An unclaimed entry or a fresh friendship raises
 * OnNewFriendAddedWithPrize; friends from an opened invite link and old friendships are recorded
 * as claimed without a prize. A claimed entry is skipped by later passes, so the order of the
 * checks decides who is paid. A pass that finds friends ends by handing them to
 * FriendListCloudSave.SyncFriendListToCloud.
 */
using System.Globalization;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Socialization.Models;

namespace Quillmoor.Friend;

/// <summary>The invite-prize pass, run on every load of the cloud friends list.</summary>
public sealed partial class FriendHandler
{
    public static void TryGetPrizeForNewFriend()
    {
        MyDebug.Verbose(string.Format(CultureInfo.InvariantCulture, "TryGetPrizeForNewFriend called. _isProcessingDeepLink = {0}", _isProcessingDeepLink));
        // A second device of a linked account settles nothing before its cloud copy is answered for: a prize claimed
        // now would be undone by "Restore", and the settled entry would keep the other device from paying it.
        if (!CloudSaveMiddleware.MayPayPrizes(GetFriends)) return;
        var cache = FriendsListPlayerPrefs.CurrentCache;
        if (cache?.FriendsUserInfos is not { Count: > 0 } cached)
        {
            MyDebug.Verbose("No cached friends found, returning early.");
            return;
        }

        var clouds = FriendListCloudSave.FriendsListClouds;
        // OnDeepLinkCloudSaveCompleted, which clears this flag, is subscribed after this pass and
        // so runs after it; the link's friend is therefore recorded here while the flag still
        // stands.
        if (_isProcessingDeepLink)
        {
            MyDebug.Verbose("Deep link processing active - marking new friends as claimed to prevent invitee rewards.");
            // The filter is lazy and looks at clouds again for each friend, so a uuid cached twice
            // is added only once.
            foreach (var friend in cached.Where(f => f?.uuid != null && clouds.All(e => e.uuid != f.uuid)))
            {
                clouds.Add(new FriendsListCloud { uuid = friend.uuid!, isClaimedPrize = true });
                MyDebug.Verbose("Marked friend " + friend.name + " as already claimed to prevent invitee rewards.");
            }

            FriendListCloudSave.SyncFriendListToCloud(cached);
            return;
        }

        MyDebug.Verbose(string.Format(CultureInfo.InvariantCulture, "Processing {0} cached friends for prize check. Cloud save has {1} entries.", cached.Count, clouds.Count));
        var unique = cached.Where(f => f?.uuid != null).GroupBy(f => f.uuid).Select(g => g.First()).ToList();
        if (unique.Count < cached.Count)
            MyDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Found {0} duplicate friends in cache. Processing only unique friends.", cached.Count - unique.Count));
        // The property parses a new set from the stored text on each read, so a removal below
        // reaches storage only through the assignment back.
        var added = AddedViaDeepLink;
        foreach (var friend in unique)
        {
            MyDebug.Verbose("Checking friend: " + friend.name + " (UUID: " + friend.uuid + ")");
            var entry = clouds.FirstOrDefault(e => e.uuid == friend.uuid);
            // An unclaimed entry pays whatever the friendship's age. It is marked before the
            // event, so listeners run with the entry already settled.
            if (entry is { isClaimedPrize: false })
            {
                MyDebug.Info("New friend found in cloud save: " + friend.name + ", claiming prize for current user.");
                entry.isClaimedPrize = true;
                OnNewFriendAddedWithPrize?.Invoke(friend);
            }
            else if (entry != null) MyDebug.Verbose("Friend " + friend.name + " already has claimed prize, skipping.");
            else if (added.Remove(friend.uuid!))
            {
                MyDebug.Info("Friend " + friend.name + " was added via deep link, marking as claimed to prevent invitee rewards.");
                clouds.Add(new FriendsListCloud { uuid = friend.uuid!, isClaimedPrize = true });
                AddedViaDeepLink = added;
            }
            else if (IsFriendshipCreatedLessThanThreeDays(friend))
            {
                MyDebug.Info("Recent friend found (not in cloud): " + friend.name + ", awarding prize for current user.");
                clouds.Add(new FriendsListCloud { uuid = friend.uuid!, isClaimedPrize = true });
                OnNewFriendAddedWithPrize?.Invoke(friend);
            }
            else
            {
                // An old friend is settled without a prize; left unclaimed, the next pass would pay for it.
                MyDebug.Verbose("Old friend found (not in cloud): " + friend.name + ", no prize awarded but adding to cloud for tracking.");
                clouds.Add(new FriendsListCloud { uuid = friend.uuid!, isClaimedPrize = true });
                OnNewFriendAdded?.Invoke(friend);
            }
        }

        FriendListCloudSave.SyncFriendListToCloud(unique);
    }

    public static bool IsFriendshipCreatedLessThanThreeDays(FriendInfo friend)
    {
        // A time without an offset is read as UTC and one with an offset is converted: 12:00+02:00
        // becomes 10:00, which compares directly with UtcNow.
        if (!DateTime.TryParse(friend.friendship_created_at, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var created))
        {
            MyDebug.LogWarning("Invalid date format for friendship created at: " + friend.friendship_created_at);
            // An unreadable or missing date counts as old, so the pass settles the friend without
            // a prize.
            return false;
        }

        // Strictly less: 71 hours is about 2.96 days and passes, exactly 72 hours does not.
        return (Engine.Clock.UtcNow - created).TotalDays < 3.0;
    }
}
