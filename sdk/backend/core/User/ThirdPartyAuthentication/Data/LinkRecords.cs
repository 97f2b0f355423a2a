using Quillmoor.Kelp.Core.Data;

namespace Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data;

public static class Constants
{
    /// <summary>An outside identity provider; the same numbers as the player record's party type.</summary>
    public enum ThirdParty
    {
        google = 0,
        facebook = 1,
        platform = 2,
        apple = 3,
        none = 4,
    }

    public enum LinkStatus
    {
        AlreadyLinked = 0,
        LinkCreated = 1,
        LinkFound = 2,
        LinkDeleted = 3,
        AnotherLinkExists = 4,
        LinkNotFound = 5,
        PartyNotFound = 6,
    }
}

public static class ThirdPartyExtensions
{
    public static Constants.ThirdParty ToThirdParty(this ThirdPartyType type) =>
        (int)type is >= 0 and <= 3 ? (Constants.ThirdParty)(int)type : Constants.ThirdParty.none;

    public static ThirdPartyType ToThirdPartyType(this Constants.ThirdParty party) =>
        (int)party is >= 0 and <= 3 ? (ThirdPartyType)(int)party : ThirdPartyType.none;
}

/// <summary>The party of a link record.</summary>
public sealed class AppParty
{
    public string? id;
    public Constants.ThirdParty party;
}

/// <summary>An account at an outside provider, as the platform sign-in found it.</summary>
public sealed class LinkAccountInfo
{
    public string? social_account_id = "";
    public string? email = "";
    public string? name = "";
    public string? last_name = "";
    public string? display_name = "";
    public string? profile_picture = "";

    /// <summary>Provider-specific JSON text, passed through to the backend.</summary>
    public string? extra_data = "";
}

public sealed class LinkStatusResponse
{
    public Constants.LinkStatus code;
    public string? message;
    public AppParty? app_party;
}

/// <summary>One link of the player.</summary>
public sealed class LinkPostResponse
{
    public LinkStatusResponse? detail;
    public LinkAccountInfo? social_account_info;
    public AlternateUser? alternate_user;

    /// <summary>The link's party; none for a record the backend sent without one.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public Constants.ThirdParty? Party => detail?.app_party?.party;
}

public sealed class LinkGetResponse
{
    public LinkStatusResponse? detail;
    public List<LinkPostResponse>? linked_accounts;
}

public sealed class UnlinkResponse
{
    public LinkStatusResponse? detail;
}

/// <summary>The player who owns an outside account, with that player's tokens.</summary>
public sealed class AlternateUser : UserInfo
{
    public TokenData? tokens;
}
