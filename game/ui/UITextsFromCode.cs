/// <summary>The texts that code hands to toasts, loading overlays and status lines, and the compliment terms.</summary>
public static class UITextsFromCode
{
    /// <summary>
    /// WarningManager tells a term from plain text only by asking GameText.HasTerm, not by a prefix
    /// such as Msg/. A mistyped key therefore counts as plain text: the toast shows the key itself
    /// and, outside English, sends it to be translated.
    /// </summary>
    public const string PurchaseProcessingTerm = "Processing Purchase";
    public const string PurchaseTimeoutTerm = "Processing Purchase";
    public const string LeaderboardLoadingTerm = "Msg/Leaderboard Loading";
    /// <summary>
    /// Plain text must be written in English, because the toast passes "en" as the source language
    /// when it asks for a translation. As a toast message these 37 characters stay for 1 + 0.04 *
    /// 37 = 2.48 seconds.
    /// </summary>
    public const string AdNotReadyDescription = "Please check your internet connection";
    public const string AdNotReadyTitle = "Ad not ready!";
    public const string AdRewardFailedTitle = "Reward failed!";
    public const string AdRewardFailedDescription = "Please watch the full ad to get the reward";
    public const string DebugExceptionDescription = "Debug exception sent";
    /// <summary>
    /// Takes three numbers, each padded to at least two digits: 1, 2 and 3 give 01:02:03, while 100
    /// in the first place keeps its three digits.
    /// </summary>
    public const string NextRewardTime = "{0:00}:{1:00}:{2:00}";
    public const string LeaderboardNameTerm = "You";
    public const string WeeklyRewardCongratulations = "Msg/WeeklyRewardCongratulations";
    public const string LeaderboardUnavailableTerm = "Msg/LeaderboardUnavailable";
    public const string LeaderboardNameSaveWentWrong = "Msg/LeaderboardNameSaveWentWrong";
    public const string YouHaveTheLatestVersion = "Msg/YouHaveTheLatestVersion";
    public const string ShopUnavailableTerm = "Msg/Shop Unavailable";
    public const string TokenCopiedTerm = "Token copied";
    /// <summary>
    /// Fill {0} before handing this to the toast, since ShowWarning does no formatting and looks up
    /// or translates the string exactly as it receives it.
    /// </summary>
    public const string WillApplyAfterRestart = "{0} set. Will apply after next opening";
    public const string NameCannotBeEmpty = "Name cannot be empty";
    public const string NameCannotBeLongerThanNCharacters = "Msg/NameCannotBeLongerThanNCharacters";
    public const string NameCannotBeShorterThanNCharacters = "Msg/NameCannotBeShorterThanNCharacters";
    public const string NameCanOnlyContainLettersAndNumbers = "Msg/NameCanOnlyContainLettersAndNumbers";
    public const string NotEnoughGemsMessage = "Msg/NotEnoughGems";
    public const string SomeThingWentWrong = "Msg/SomeThingWentWrong";
    public const string SuccessfullyCompleted = "Msg/SuccessfullyCompleted";
    public const string NotFound = "Msg/NotFound";
    public const string PleaseWait = "Msg/PleaseWait";
    public const string ProcessingPurchase = "Msg/ProcessingPurchase";
    public const string DisableVPN = "Msg/DisableVPN";
    public const string FetchingData = "Msg/Fetching";
    public const string FetchFailed = "Msg/FetchFailed";
    public const string UserNotFoundError = "Profile/UserNotFoundError";
    public const string NoFriend = "Msg/NoFriend";
    public const string SelfFriendshipNotAllowed = "Msg/SelfFriendshipNotAllowed";
    public const string FriendNotFound = "Msg/FriendNotFound";
    public const string FriendExist = "Msg/FriendExist";
    public const string NoInternetConnection = "Please check your internet connection";
    public const string SignedOut = "Msg/SignedOut";
    public const string AuthenticationErrorTitle = "Title/AuthenticationError";

    /// <summary>The toast term of each sign-in error code.</summary>
    public static readonly IReadOnlyDictionary<Quillmoor.Authentication.KnownExceptions.AuthenticationKnownErrorCode, string> AuthenticationErrorMessages =
        AuthenticationErrorTerms.Build();

    /// <summary>
    /// Pick by Count rather than a fixed number, so that the list can grow; the valid indexes now
    /// run from 0 to 7.
    /// </summary>
    public static readonly IReadOnlyList<string> Compliments =
        ["Amazing", "Exceptional", "Glorious", "Unbelievable", "Fabulous", "Celestial", "Marvellous", "Outstanding"];
}
