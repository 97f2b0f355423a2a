/*
 * Defines the friends service's status codes, the shapes its JSON answers are read into, and an
 * exception that carries the failed operation beside the error code.
 */
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User;

namespace Quillmoor.Kelp.Socialization
{
    public class Constants
    {
        /// <summary>
        /// Replies are read into these values, so the numbers must stay in step with the backend.
        /// Zero is also the default, so a detail that carries no code reads as FriendshipExists.
        /// </summary>
        public enum FriendshipStatus
        {
            FriendshipExists = 0,
            FriendshipCreated = 1,
            FriendshipDeleted = 2,
            FriendNotFound = 3,
            FriendshipIllegalSelf = 4,
            FriendshipError = 5,
        }
    }
}

namespace Quillmoor.Kelp.Socialization.Models
{
    public sealed class FriendshipStatusResponse
    {
        public Constants.FriendshipStatus code;
        public string? message;
    }

    public sealed class FriendsResponse
    {
        /// <summary>
        /// Null when the reply carries no status; GetFriends rejects such a reply.
        /// </summary>
        public FriendshipStatusResponse? detail;
        public List<FriendInfo>? friends;
    }

    /// <summary>A friend: the backend's player record and when the friendship was made.</summary>
    public sealed class FriendInfo : UserInfo
    {
        public string? friendship_created_at;
    }
}

namespace Quillmoor.Kelp.Socialization.Data
{
    public enum SocializationOperation { Unknown = 0, GetFriends = 1, AddFriend = 2, RemoveFriend = 3, GetFriendsLeaderboard = 4 }

    public class SocializationException(string message, SocializationOperation operation, KelpExceptionErrorCode code) : KelpException(message, code)
    {
        public SocializationOperation Operation { get; set; } = operation;
    }
}
