using Quillmoor.Authentication.Services;
using Quillmoor.PlayerInfo;

namespace Quillmoor.Authentication;

/// <summary>Gives cloud save and the leaderboard caches the sign-in layer's state and events.</summary>
public static class SignInLinksJoin
{
    static bool joined;

    public static void Join()
    {
        if (joined) return;
        joined = true;
        SignInLinks.SignedInWithToken = static () => AuthenticationManager.SignedInWithToken;
        SignInLinks.UserKnowinglyAuthenticated = static () => AuthenticationManager.UserKnowinglyAuthenticated;
        SignInLinks.IdentityType = static () => (int)AuthenticationManager.IdentityType;
        AuthenticationService.OnSignedIn += static service => SignInLinks.RaiseSignedIn((int)service.IdentityType);
        AuthenticationService.OnUnlinked += static type => SignInLinks.RaiseUnlinked((int)type);
        AuthenticationManager.OnPlayerChanging += SignInLinks.RaisePlayerChanging;
    }
}
