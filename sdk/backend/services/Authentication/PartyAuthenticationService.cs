/*
 * Implements the sign-in services: one for the device's own backend player and two, Google and
 * Apple, for accounts linked to that player. The linked ones share a base that listens to the
 * static events of SocialAuthentication, keeps those of its own party and passes them on as
 * AuthenticationService events. The usual path is Initialize, then LoginWithWeb to obtain a link
 * and its token, then SignInToSpecificService, which makes the stored token the session token.
 * Results arrive through events, while the returned tasks are already completed. Detach ends a
 * linked service's listening.
 */
using Quillmoor.Analytics;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data;
using static Quillmoor.Authentication.KnownExceptions;
using ThirdParty = Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data.Constants.ThirdParty;

namespace Quillmoor.Authentication.Services;

/// <summary>The device's backend player, signed in as soon as the backend is ready.</summary>
public sealed class AnonymousKelpAuthenticationService : AuthenticationService
{
    public override bool Initialized => KelpServices.Ready;
    public override AuthType IdentityType => AuthType.Anonymous;

    public override Task Initialize()
    {
        // Declared before the lambdas are assigned, because each of them has to name both in order
        // to unhook them.
        Action? ready = null;
        Action<KelpException>? failed = null;
        ready = () =>
        {
            // Whichever outcome comes first removes both hooks, so one Initialize call reports
            // only once.
            KelpServices.OnServicesReady -= ready;
            KelpServices.OnInitializationFailed -= failed;
            RaiseInitialized(this);
        };
        failed = e =>
        {
            KelpServices.OnServicesReady -= ready;
            KelpServices.OnInitializationFailed -= failed;
            MyDebug.Info("Initialization failed: " + e.Message);
            RaiseInitializationFailed(this, KelpTools.ConvertKelpExceptionToKnownErrorCode(e.ErrorCode));
        };
        KelpServices.OnServicesReady += ready;
        KelpServices.OnInitializationFailed += failed;
        KelpServices.InitializeAsync();
        return Task.CompletedTask;
    }

    public override Task SignInToSpecificService()
    {
        UnprotectedSignInAnonymously(this);
        var uuid = KelpServices.UserInfo.uuid;
        // If the backend has no uuid yet, the session token becomes null and the stored token "";
        // ProcessAnonymousAuthentication fills both in once the backend is ready.
        SessionToken = uuid;
        ExternalToken = uuid ?? "";
        return Task.CompletedTask;
    }

    public override void LoginWithWeb()
    {
        MyDebug.Verbose("Login with web is not supported for anonymous authentication.");
        ExternalToken = "ParjqonazPvyfq";
        RaiseWebLoginCompleted(this);
    }

    /// <summary>
    /// The device's own player has no link to remove, so the request is answered with OnException
    /// and OnUnlinked is not raised.
    /// </summary>
    public override void UnLink() => RaiseException(AuthenticationKnownErrorCode.InvalidRequest);
    public override void UpdateEvents() { }
    public override UserInfo GetUserInfo() => KelpTools.GetUserInfoFromKelp();
}

/// <summary>
/// An outside account (Google or Apple) linked to the backend player through the account-linking layer. Its
/// external token is the link's app-party id.
/// </summary>
public abstract class PartyAuthenticationService : AuthenticationService
{
    /// <summary>
    /// The linking layer's events are common to all parties; the handlers below drop those whose
    /// party differs from this one.
    /// </summary>
    protected abstract ThirdParty Party { get; }
    /// <summary>
    /// Used in log lines only.
    /// </summary>
    protected abstract string Name { get; }

    protected PartyAuthenticationService()
    {
        // These static events hold a reference to the service, so it goes on answering them until
        // Detach, even when nothing else uses it.
        SocialAuthentication.OnLinkSuccessCallback -= LoginCompletedHandler;
        SocialAuthentication.OnLinkSuccessCallback += LoginCompletedHandler;
        SocialAuthentication.OnLinkFailureCallback -= LoginFailedHandler;
        SocialAuthentication.OnLinkFailureCallback += LoginFailedHandler;
        SocialAuthentication.OnUnlinkFailureCallback -= UnlinkFailedHandler;
        SocialAuthentication.OnUnlinkFailureCallback += UnlinkFailedHandler;
        SocialAuthentication.OnUnlinkSuccessCallback -= UnlinkedHandler;
        SocialAuthentication.OnUnlinkSuccessCallback += UnlinkedHandler;
        SocialAuthentication.OnAccessRevoked -= AccessRevokedHandler;
        SocialAuthentication.OnAccessRevoked += AccessRevokedHandler;
    }

    /// <summary>Stops listening to the linking layer; the manager calls it on a service it no longer uses.</summary>
    public void Detach()
    {
        // Mirrors the constructor: a handler hooked there has to be removed here as well, or a
        // replaced service would still write tokens and raise events.
        SocialAuthentication.OnLinkSuccessCallback -= LoginCompletedHandler;
        SocialAuthentication.OnLinkFailureCallback -= LoginFailedHandler;
        SocialAuthentication.OnUnlinkFailureCallback -= UnlinkFailedHandler;
        SocialAuthentication.OnUnlinkSuccessCallback -= UnlinkedHandler;
        SocialAuthentication.OnAccessRevoked -= AccessRevokedHandler;
    }

    /// <summary>
    /// A player record without a party list, or with an empty one, counts as not linkable.
    /// </summary>
    protected bool PartyIsLinkable =>
        KelpServices.UserInfo.linkable_parties is { } parties && parties.Any(p => p.party.ToThirdParty() == Party);

    protected void CheckLinkableAndRaise()
    {
        try
        {
            // Thrown inside the try so that a missing party takes the same logging and code
            // conversion as an error from the linking layer.
            if (!PartyIsLinkable) throw new KelpException("Party unavailable", KelpExceptionErrorCode.ServiceUnavailable);
            // Comes before the event, so that a listener that reads Initialized already gets true.
            MarkInitialized();
            RaiseInitialized(this);
        }
        catch (KelpException e)
        {
            MyDebug.Info("Initialization failed: " + e.Message);
            RaiseInitializationFailed(this, KelpTools.ConvertKelpExceptionToKnownErrorCode(e.ErrorCode));
        }
        catch (Exception e)
        {
            MyDebug.Info("Initialization failed: " + e.Message);
            RaiseInitializationFailed(this, AuthenticationKnownErrorCode.Unknown);
        }
    }

    protected abstract void MarkInitialized();

    public override void LoginWithWeb()
    {
        // A link is attached to a backend player, so without a uuid there is nothing to link to
        // and the login fails before any request.
        if (KelpServices.UserInfo.uuid == null)
        {
            MyDebug.LogWarning(Name + " Login failed: user uuid is null");
            RaiseWebLoginFailed(this, AuthenticationKnownErrorCode.ClientInvalidUserState);
            return;
        }
        var linked = SocialAuthentication.LinkedInfo.FirstOrDefault(l => l.Party == Party);
        if (linked != null)
        {
            MyDebug.Info(Name + " already linked, skipping LoginWithWeb and invoking OnWebLoginCompleted");
            // Treats the existing link like a fresh one: the token is stored again and completion
            // is raised without a new web step.
            LoginCompletedHandler(linked);
            return;
        }
        // The answer comes later, through LoginCompletedHandler or LoginFailedHandler.
        SocialAuthentication.Link(Party);
    }

    void LoginCompletedHandler(LinkPostResponse link)
    {
        if (link.Party != Party) return;
        // A link without an app-party id is stored as "", which SignInToSpecificService later
        // refuses with InvalidToken.
        ExternalToken = link.detail?.app_party?.id ?? "";
        SessionToken = ExternalToken;
        RaiseWebLoginCompleted(this);
    }

    void LoginFailedHandler(ThirdParty party, KelpException error)
    {
        if (party != Party) return;
        RaiseWebLoginFailed(this, KelpTools.ConvertKelpExceptionToKnownErrorCode(error.ErrorCode));
    }

    void UnlinkedHandler(UnlinkResponse response)
    {
        // A response without detail or app party gives null here, which differs from any party, so
        // it is ignored.
        if (response.detail?.app_party?.party != Party) return;
        MyDebug.Verbose(Name + " Unlinked");
        DropLink();
    }

    /// <summary>
    /// Shared by a confirmed unlink and by a sign-in that finds its link gone. The token is removed
    /// before OnUnlinked, so listeners no longer find it.
    /// </summary>
    void DropLink()
    {
        ExternalToken = "";
        AuthenticationPlayerPrefs.SetExternalToken(IdentityType, null);
        RaiseUnlinked(IdentityType);
    }

    void UnlinkFailedHandler(ThirdParty party, KelpException error)
    {
        if (party != Party) return;
        RaiseException(KelpTools.ConvertKelpExceptionToKnownErrorCode(error.ErrorCode));
    }

    void AccessRevokedHandler(ThirdParty party)
    {
        if (party != Party) return;
        // Removes the token as an unlink does, but raises its own event so that listeners can tell
        // a withdrawn permission from an unlink.
        AuthenticationPlayerPrefs.SetExternalToken(IdentityType, null);
        RaiseAccessRevoked(IdentityType);
    }

    public override Task SignInToSpecificService()
    {
        var token = ExternalToken;
        // Tested before the token is used. Until the linking layer is ready the links are unknown,
        // and the stored token is accepted as it stands.
        if (!string.IsNullOrEmpty(token) && LinkRemovedElsewhere)
        {
            // The account was unlinked on another device: the token kept here names a link that no longer exists.
            MyDebug.Info(Name + " is no longer linked to this player; dropping the stored identity");
            // OnUnlinked is the only report in this case; neither OnSignedIn nor SignInFailed
            // follows.
            DropLink();
            return Task.CompletedTask;
        }
        if (!string.IsNullOrEmpty(token))
        {
            SessionToken = token;
            RaiseSignedIn(this);
        }
        else
        {
            MyDebug.LogWarning(Name + " SignIn Failed: ExternalToken is null");
            // Signing in only reuses a stored token and opens no login; LoginWithWeb is the step
            // that obtains one.
            RaiseSignInFailed(this, AuthenticationKnownErrorCode.InvalidToken);
        }
        return Task.CompletedTask;
    }

    /// <summary>The player's links are known and none of them is of this party.</summary>
    bool LinkRemovedElsewhere => SocialAuthentication.Ready && !SocialAuthentication.LinkedInfo.Exists(l => l.Party == Party);

    /// <summary>
    /// Only sends the request; the token stays until UnlinkedHandler sees the confirmation, and a
    /// failure leaves it in place.
    /// </summary>
    public override void UnLink() => SocialAuthentication.Unlink(Party);

    public override void UpdateEvents() => SocialAuthentication.UpdateSpecific(Party);

    public override UserInfo GetUserInfo() => KelpTools.GetUserInfoFromKelp();
}

/// <summary>
/// Initializes through local callbacks guarded by a flag of their own for each call, where the
/// Apple service uses methods and an instance field.
/// </summary>
public sealed class GoogleKelpAuthenticationService : PartyAuthenticationService
{
    /// <summary>
    /// Static, so a new service object counts as initialized when an earlier one was, until
    /// DeInitialize clears it.
    /// </summary>
    static bool _isInitialized;

    internal static void ResetForTests() => _isInitialized = false;

    public override bool Initialized => _isInitialized;
    public override AuthType IdentityType => AuthType.Google;
    protected override ThirdParty Party => ThirdParty.google;
    protected override string Name => "Google";
    protected override void MarkInitialized() => _isInitialized = true;

    public override Task Initialize()
    {
        MyDebug.Verbose("GoogleKelpAuthenticationService.Initialize() called");
        try
        {
            // Shortcut for a party already listed in the player record: it needs only a ready
            // linking layer and no check after the event.
            if (PartyIsLinkable)
            {
                if (!SocialAuthentication.Ready)
                {
                    MyDebug.Verbose("Fast path detected but SocialAuthentication not initialized; invoking SocialAuthentication.Initialize() first");
                    SocialAuthentication.Initialize(null);
                }
                // Tested again because Initialize may finish later; if it is still not ready,
                // control falls through to the event path below.
                if (SocialAuthentication.Ready)
                {
                    MyDebug.Verbose("Google already present in linkable_parties; fast-initializing without waiting for SocialAuthentication events");
                    _isInitialized = true;
                    RaiseInitialized(this);
                    return Task.CompletedTask;
                }
            }
        }
        catch (Exception e)
        {
            // An error in the shortcut is only logged, and the event path then gets its turn.
            MyDebug.Info("Fast init inspection failed (non-fatal): " + e.Message);
        }
        Action? success = null;
        Action<KelpException>? failure = null;
        // The outcome can arrive twice, once by event during Initialize and once by the direct
        // call after it; the flag lets only the first one through.
        var answered = false;
        success = () =>
        {
            if (answered) return;
            answered = true;
            MyDebug.Verbose("GoogleKelpAuthenticationService - SocialAuthentication.OnInitializationSuccess triggered");
            SocialAuthentication.OnInitializationSuccess -= success;
            SocialAuthentication.OnInitializationFailed -= failure;
            CheckLinkableAndRaise();
        };
        failure = e =>
        {
            if (answered) return;
            answered = true;
            MyDebug.Info("GoogleKelpAuthenticationService - SocialAuthentication.OnInitializationFailed triggered: " + e.Message);
            SocialAuthentication.OnInitializationSuccess -= success;
            SocialAuthentication.OnInitializationFailed -= failure;
            RaiseInitializationFailed(this, KelpTools.ConvertKelpExceptionToKnownErrorCode(e.ErrorCode));
        };
        SocialAuthentication.OnInitializationSuccess += success;
        SocialAuthentication.OnInitializationFailed += failure;
        MyDebug.Verbose("GoogleKelpAuthenticationService calling SocialAuthentication.Initialize()");
        SocialAuthentication.Initialize(null);
        // Covers a layer that was ready beforehand and may raise no event. If the event did come,
        // answered is true and this call does nothing.
        if (SocialAuthentication.Ready) success();
        return Task.CompletedTask;
    }

    public override Task DeInitialize()
    {
        // Clears the flag for all instances, then the base deletes the stored token.
        _isInitialized = false;
        return base.DeInitialize();
    }
}

/// <summary>
/// Differs from the Google service in three ways: a finished initialization is simply reported
/// again, repeated calls reuse the same hooks, and UpdateEvents waits for initialization.
/// </summary>
public sealed class AppleKelpAuthenticationService : PartyAuthenticationService
{
    static bool _isInitialized;
    /// <summary>
    /// True while this instance waits for the linking layer; it does the work of the answered flag
    /// in the Google service.
    /// </summary>
    bool listening;

    public override bool Initialized => _isInitialized;
    public override AuthType IdentityType => AuthType.Apple;
    protected override ThirdParty Party => ThirdParty.apple;
    protected override string Name => "Apple";
    protected override void MarkInitialized() => _isInitialized = true;

    public override Task Initialize()
    {
        try
        {
            if (PartyIsLinkable)
            {
                if (!SocialAuthentication.Ready)
                {
                    MyDebug.Verbose("Apple fast path detected but SocialAuthentication not initialized; invoking SocialAuthentication.Initialize() first");
                    SocialAuthentication.Initialize(null);
                }
                if (SocialAuthentication.Ready)
                {
                    MyDebug.Verbose("Apple already present in linkable_parties; fast-initializing without waiting for SocialAuthentication events");
                    _isInitialized = true;
                    RaiseInitialized(this);
                    return Task.CompletedTask;
                }
            }
        }
        catch (Exception e)
        {
            MyDebug.Info("Apple fast init inspection failed (non-fatal): " + e.Message);
        }
        // Reached when the shortcut did not apply; an earlier success is reported again without
        // asking the linking layer.
        if (_isInitialized)
        {
            RaiseInitialized(this);
            return Task.CompletedTask;
        }
        // Removing before adding keeps a second Initialize on this instance from hooking the
        // methods twice and reporting twice.
        SocialAuthentication.OnInitializationSuccess -= OnLinkingReady;
        SocialAuthentication.OnInitializationFailed -= OnLinkingFailed;
        SocialAuthentication.OnInitializationSuccess += OnLinkingReady;
        SocialAuthentication.OnInitializationFailed += OnLinkingFailed;
        // Set before Initialize, so that a callback arriving during that call can clear it and the
        // direct call two lines on is skipped.
        listening = true;
        SocialAuthentication.Initialize(null);
        if (SocialAuthentication.Ready && listening) OnLinkingReady();
        return Task.CompletedTask;
    }

    void OnLinkingReady()
    {
        // Stops first, so that an Initialize started by a listener of the coming event finds clean
        // hooks and its own listening flag is not reset afterwards.
        StopListening();
        CheckLinkableAndRaise();
    }

    void OnLinkingFailed(KelpException e)
    {
        StopListening();
        MyDebug.Info($"Initialization failed: {e.ErrorCode} - {e.Message}");
        RaiseInitializationFailed(this, KelpTools.ConvertKelpExceptionToKnownErrorCode(e.ErrorCode));
    }

    void StopListening()
    {
        listening = false;
        SocialAuthentication.OnInitializationSuccess -= OnLinkingReady;
        SocialAuthentication.OnInitializationFailed -= OnLinkingFailed;
    }

    public override void UpdateEvents()
    {
        // Before initialization the request is dropped without a report.
        if (_isInitialized) base.UpdateEvents();
    }

    public override Task DeInitialize()
    {
        _isInitialized = false;
        return base.DeInitialize();
    }

    internal static void ResetForTests() => _isInitialized = false;
}
