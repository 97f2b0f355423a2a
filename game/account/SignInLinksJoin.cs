using Quillmoor.Authentication.Services;
using Quillmoor.PlayerInfo;

namespace Quillmoor.Authentication;

/// <summary>Gives cloud save and the leaderboard caches the sign-in layer's state and events.</summary>
public static class SignInLinksJoin
{
    static bool joined;

    /// <summary>Joins the links; every scene joins them, and joining again changes nothing.</summary>
    public static void Join()
    {
        if (!joined)
        {
            joined = true;
            SignInLinks.SignedInWithToken = static () => AuthenticationManager.SignedInWithToken;
            SignInLinks.UserKnowinglyAuthenticated = static () => AuthenticationManager.UserKnowinglyAuthenticated;
            SignInLinks.IdentityType = static () => (int)AuthenticationManager.IdentityType;
        }

        // A sign-in is passed on once the manager has taken it: a listener that reads the state above then finds the
        // new identity stored and signed in, not the one it replaces.
        AuthenticationManager.OnSignedIn -= RelaySignedIn;
        AuthenticationManager.OnSignedIn += RelaySignedIn;
        AuthenticationService.OnUnlinked -= RelayUnlinked;
        AuthenticationService.OnUnlinked += RelayUnlinked;
        AuthenticationManager.OnPlayerChanging -= SignInLinks.RaisePlayerChanging;
        AuthenticationManager.OnPlayerChanging += SignInLinks.RaisePlayerChanging;
    }

    static void RelaySignedIn(UserInfo player) => SignInLinks.RaiseSignedIn((int)AuthenticationManager.IdentityType);

    static void RelayUnlinked(AuthenticationService.AuthType type) => SignInLinks.RaiseUnlinked((int)type);
}
