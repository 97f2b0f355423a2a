namespace Glintrow.Social.Share;

/// <summary>Where a share starts; the names are sent to analytics.</summary>
public enum SharingPlacement
{
    LeaderboardInviteFriends = 0,
    ProfileInviteFriends = 1,
    Rewarded = 2,
    UnlockBlock = 3,
    Leaderboard = 4,
    Profile = 5,
    MiniLeaderboard = 6,
    Journey = 7,
}

public enum SharingPhase
{
    Started = 0,
    Completed = 1,
    FacedError = 2,
}

/// <summary>The tracker id that invite links shared from a placement carry.</summary>
public sealed class SharingPlacementId
{
    public SharingPlacement Placement;
    public string Id = "";
}
