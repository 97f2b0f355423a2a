namespace Quillmoor.PlayerInfo;

/// <summary>
/// What cloud save and the leaderboard caches need of the sign-in layer, which starts later: its state, read through
/// these functions, and its events, raised here by the composition. Identity types are the sign-in layer's numbers
/// (anonymous 0, Google 1, Facebook 2, platform account 3, Apple 4). Until the sign-in layer is joined, the player is
/// anonymous and nothing is raised.
/// </summary>
public static class SignInLinks
{
    public const int Anonymous = 0;

    static readonly string[] IdentityNames = ["Anonymous", "Google", "Facebook", "PlatformAccount", "Apple"];

    /// <summary>The stored identity's service is current, has its stored token and completed its sign-in.</summary>
    public static Func<bool> SignedInWithToken { get; set; } = static () => false;

    /// <summary>The stored identity is a linked account (not anonymous) that the linking layer still holds.</summary>
    public static Func<bool> UserKnowinglyAuthenticated { get; set; } = static () => false;

    /// <summary>The stored identity type.</summary>
    public static Func<int> IdentityType { get; set; } = static () => Anonymous;

    /// <summary>
    /// The sign-in layer took a completed sign-in; the argument is its identity type, which is by then the stored one,
    /// signed in with its token.
    /// </summary>
    public static event Action<int>? OnSignedIn;

    /// <summary>An account link went away; the argument is its identity type.</summary>
    public static event Action<int>? OnUnlinked;

    /// <summary>Another account's login completed: the backend player is about to change.</summary>
    public static event Action? OnPlayerChanging;

    public static void RaiseSignedIn(int identityType) => Raise(OnSignedIn, identityType);

    public static void RaiseUnlinked(int identityType) => Raise(OnUnlinked, identityType);

    public static void RaisePlayerChanging()
    {
        foreach (var listener in OnPlayerChanging?.GetInvocationList() ?? [])
            Guard(() => ((Action)listener)());
    }

    public static string IdentityName(int identityType) =>
        identityType >= 0 && identityType < IdentityNames.Length ? IdentityNames[identityType] : identityType.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static void Raise(Action<int>? handlers, int argument)
    {
        foreach (var listener in handlers?.GetInvocationList() ?? [])
            Guard(() => ((Action<int>)listener)(argument));
    }

    // One listener's fault must not keep the others from hearing of a player change.
    static void Guard(Action call)
    {
        try { call(); }
        catch (Exception e) { Analytics.MyDebug.LogException(e, "A sign-in listener failed"); }
    }
}
