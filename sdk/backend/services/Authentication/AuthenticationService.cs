/*
 * Defines what an identity provider must offer and runs the anonymous sign-in that rests on the
 * backend client. UnprotectedSignInAnonymously finishes at once when KelpServices is ready;
 * otherwise it hooks the ready and failure events, starts the backend and finishes in the
 * callback. Completion fills the tokens, fetches unread notices and then raises OnSignedIn or
 * SignInFailed. Session token, notices and callbacks are static, so the service objects share
 * them. KelpTools translates the backend's error codes and player record for this layer.
 */
using System.Globalization;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using static Quillmoor.Authentication.KnownExceptions;
using CoreNotification = Quillmoor.Kelp.Core.User.Authentication.Data.Notification;
using CoreSignIn = Quillmoor.Kelp.Core.User.Authentication;

namespace Quillmoor.Authentication.Services;

/// <summary>
/// One identity provider as the authentication manager drives it. The class-level events carry every service's
/// reports back; the base also carries the anonymous sign-in, which the anonymous service uses.
/// </summary>
public abstract class AuthenticationService
{
    /// <summary>The identity kinds. The member names are part of stored keys and log lines.</summary>
    public enum AuthType
    {
        /// <summary>
        /// These numbers are what AuthenticationPlayerPrefs.IdentityType stores, so they must stay
        /// fixed as well as the names.
        /// </summary>
        Anonymous = 0,
        Google = 1,
        Facebook = 2,
        PlatformAccount = 3,
        Apple = 4,
    }

    static bool _anonymousSignInInFlight;
    /// <summary>
    /// The two delegates are kept because unhooking needs the same instances that were hooked; a
    /// lambda written out again would not match.
    /// </summary>
    static Action? _onAnonymousSignInSuccess;
    static Action<KelpException>? _onAnonymousSignInFailure;

    /// <summary>
    /// The events are static, so a listener hears from all services and tells them apart by the
    /// argument, and it stays hooked until it removes itself.
    /// </summary>
    public static event Action<AuthenticationService>? OnSignedIn;
    public static event Action<AuthenticationService, AuthenticationKnownErrorCode>? SignInFailed;
    public static event Action<AuthType>? OnUnlinked;
    public static event Action<AuthenticationService>? OnInitialized;
    public static event Action<AuthenticationService, AuthenticationKnownErrorCode>? OnInitializationFailed;
    public static event Action<AuthType>? OnAccessRevoked;
    public static event Action<AuthenticationService, AuthenticationKnownErrorCode>? OnWebLoginFailed;
    public static event Action<AuthenticationService>? OnWebLoginCompleted;
    public static event Action<AuthenticationKnownErrorCode>? OnException;

    /// <summary>The running session's token: the player id when anonymous, the link's app-party id otherwise.</summary>
    public static string? SessionToken { get; set; }

    /// <summary>
    /// A new sign-in replaces the list instead of emptying it, so a reference taken earlier goes on
    /// showing the old notices.
    /// </summary>
    public static List<Notification> Notifications { get; private set; } = [];

    /// <summary>
    /// Whether a sign-in of another kind runs or such a service is current; the authentication manager supplies it.
    /// While it holds, an anonymous sign-in neither starts nor completes.
    /// </summary>
    public static Func<bool> NonAnonymousActive { get; set; } = static () => false;

    public abstract bool Initialized { get; }
    public abstract AuthType IdentityType { get; }
    /// <summary>
    /// The outcome comes through OnInitialized or OnInitializationFailed; the Kelp services return
    /// an already completed task, so awaiting it does not mean that the service is ready.
    /// </summary>
    public abstract Task Initialize();
    public abstract void LoginWithWeb();
    /// <summary>
    /// Here too the result is reported by OnSignedIn or SignInFailed, not by the task.
    /// </summary>
    public abstract Task SignInToSpecificService();
    public abstract void UpdateEvents();
    public abstract UserInfo GetUserInfo();
    public abstract void UnLink();

    /// <summary>Forgets this provider's stored token.</summary>
    public virtual Task DeInitialize()
    {
        AuthenticationPlayerPrefs.SetExternalToken(IdentityType, null);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Written straight to the preferences, so it outlives the run, unlike SessionToken. It reads
    /// as "" when nothing is stored.
    /// </summary>
    public string ExternalToken
    {
        get => AuthenticationPlayerPrefs.GetExternalToken(IdentityType);
        set => AuthenticationPlayerPrefs.SetExternalToken(IdentityType, value);
    }

    /// <summary>
    /// Ends only the running session; the stored external token remains and can serve a later
    /// sign-in.
    /// </summary>
    public static void SignOut() => SessionToken = null;

    public static void ResetAnonymousSignInFlag() => _anonymousSignInInFlight = false;

    internal static bool AnonymousSignInInFlight => _anonymousSignInInFlight;

    /// <summary>
    /// C# lets only the declaring class raise an event, so derived services report through these
    /// methods.
    /// </summary>
    protected static void RaiseSignedIn(AuthenticationService s) => Listeners.Raise(OnSignedIn, s);
    protected static void RaiseSignInFailed(AuthenticationService s, AuthenticationKnownErrorCode c) => Listeners.Raise(SignInFailed, s, c);
    protected static void RaiseUnlinked(AuthType t) => Listeners.Raise(OnUnlinked, t);
    protected static void RaiseInitialized(AuthenticationService s) => Listeners.Raise(OnInitialized, s);
    protected static void RaiseInitializationFailed(AuthenticationService s, AuthenticationKnownErrorCode c) => Listeners.Raise(OnInitializationFailed, s, c);
    protected static void RaiseAccessRevoked(AuthType t) => Listeners.Raise(OnAccessRevoked, t);
    protected static void RaiseWebLoginFailed(AuthenticationService s, AuthenticationKnownErrorCode c) => Listeners.Raise(OnWebLoginFailed, s, c);
    protected static void RaiseWebLoginCompleted(AuthenticationService s) => Listeners.Raise(OnWebLoginCompleted, s);
    protected static void RaiseException(AuthenticationKnownErrorCode c) => Listeners.Raise(OnException, c);

    /// <summary>Starts the anonymous sign-in for <paramref name="service"/>; it completes once the backend is ready.</summary>
    public static void UnprotectedSignInAnonymously(AuthenticationService service)
    {
        if (_anonymousSignInInFlight)
        {
            MyDebug.Verbose("Anonymous sign-in already in flight; ignoring duplicate call");
            return;
        }
        // An anonymous sign-in must not displace an account that is current or being signed in;
        // the call then returns without raising any event.
        if (NonAnonymousActive())
        {
            MyDebug.Verbose("Anonymous sign-in blocked: Non-anonymous authentication is active");
            return;
        }
        MyDebug.Verbose("Starting anonymous sign-in process");
        _anonymousSignInInFlight = true;
        // Notices of an earlier attempt are dropped, so that what is listed afterwards belongs to
        // this one.
        Notifications = [];
        if (KelpServices.Ready)
        {
            _ = AnonymousSignInSucceeded(service);
            return;
        }
        // Unhooks callbacks left from an earlier wait; otherwise one ready signal would complete
        // two sign-ins.
        CleanupAnonymousSignInCallbacks();
        _onAnonymousSignInSuccess = () => _ = AnonymousSignInSucceeded(service);
        _onAnonymousSignInFailure = e => AnonymousSignInFailed(service, e);
        KelpServices.OnServicesReady += _onAnonymousSignInSuccess;
        KelpServices.OnInitializationFailed += _onAnonymousSignInFailure;
        // Started only after both hooks are in place, so an outcome reported during this call is
        // not missed.
        KelpServices.InitializeAsync();
    }

    static void CleanupAnonymousSignInCallbacks()
    {
        _anonymousSignInInFlight = false;
        // The fields are set to null after unhooking, so calling this again, or with nothing
        // hooked, does no harm.
        if (_onAnonymousSignInSuccess != null) KelpServices.OnServicesReady -= _onAnonymousSignInSuccess;
        if (_onAnonymousSignInFailure != null) KelpServices.OnInitializationFailed -= _onAnonymousSignInFailure;
        _onAnonymousSignInSuccess = null;
        _onAnonymousSignInFailure = null;
    }

    static async Task AnonymousSignInSucceeded(AuthenticationService service)
    {
        // Unhooks first, so that a later ready event cannot run the same sign-in again.
        CleanupAnonymousSignInCallbacks();
        // Asked a second time because another kind of sign-in may have begun while the backend was
        // starting.
        if (NonAnonymousActive())
        {
            MyDebug.Verbose("Anonymous sign-in success callback: Skipping because non-anonymous authentication is now active");
            return;
        }
        MyDebug.Verbose("Anonymous sign-in success callback: Proceeding with anonymous authentication");
        try
        {
            await ProcessAnonymousAuthentication(service);
            RaiseSignedIn(service);
        }
        catch (CoreSignIn.AuthenticationException e)
        {
            // The notices that came with the refusal are put in place before the event, so a
            // SignInFailed listener can already read them.
            Notifications = Convert(e.Notifications);
            MyDebug.Info("Anonymous authentication failed: " + e.Message);
            RaiseSignInFailed(service, AuthenticationKnownErrorCode.Unknown);
        }
        catch (Exception e)
        {
            MyDebug.Info("Anonymous authentication error: " + e.Message);
            RaiseSignInFailed(service, AuthenticationKnownErrorCode.Unknown);
        }
    }

    static void AnonymousSignInFailed(AuthenticationService service, KelpException error)
    {
        CleanupAnonymousSignInCallbacks();
        MyDebug.Info($"Anonymous sign-in failed: {error.ErrorCode} - {error.Message}");
        RaiseSignInFailed(service, KelpTools.ConvertKelpExceptionToKnownErrorCode(error.ErrorCode));
    }

    static async Task ProcessAnonymousAuthentication(AuthenticationService service)
    {
        var uuid = KelpServices.UserInfo.uuid;
        // Keeps a session token that is already set. The external token is likewise filled only
        // when empty, with "" standing for a missing uuid.
        SessionToken ??= uuid;
        if (string.IsNullOrEmpty(service.ExternalToken)) service.ExternalToken = uuid ?? "";
        // Awaited before OnSignedIn is raised, so listeners find the notices loaded; it also means
        // that a failed fetch turns the sign-in into a SignInFailed.
        await LoadNotificationsIfNeeded();
    }

    static async Task LoadNotificationsIfNeeded()
    {
        var last = CoreSignIn.AuthenticationService.LastNotificationDate;
        if (last == null) return;
        // A date the backend sent in no readable form announces nothing new.
        if (!long.TryParse(last, NumberStyles.Integer, CultureInfo.InvariantCulture, out var date)) return;
        // Fetches only when something is newer than the last read: with 200 read, a last date of
        // 200 stops here and 201 goes on to the request.
        if (GetLastNotificationReadDate() >= date) return;
        var notices = await CoreSignIn.AuthenticationService.GetNotificationsAsync();
        Notifications = Convert(notices);
    }

    static long GetLastNotificationReadDate()
    {
        var read = AuthenticationPlayerPrefs.LastNotificationReadDate;
        MyDebug.Verbose("Notification read date: " + read);
        return read;
    }

    /// <summary>
    /// Copies each notice into this layer's own type; a null sequence gives an empty list.
    /// </summary>
    static List<Notification> Convert(IEnumerable<CoreNotification>? notices) =>
        notices?.Select(n => new Notification
        {
            Message = n.Message,
            CaseId = n.CaseId,
            PlayerId = n.PlayerId,
            ProjectId = n.ProjectId,
            CreatedAt = n.CreatedAt,
            Id = n.Id,
        }).ToList() ?? [];

    /// <summary>The pending notice created first; among equals, the earliest in the list.</summary>
    public static Notification? GetOldestNotification()
    {
        if (Notifications is not { Count: > 0 } list) return null;
        Notification? oldest = null;
        var least = long.MaxValue;
        foreach (var n in list)
        {
            // A notice without a readable creation time comes after every dated one.
            var at = long.TryParse(n.CreatedAt, NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? t : long.MaxValue;
            // The null test lets the first notice in even when its time is long.MaxValue, and the
            // strict comparison keeps the earlier of equals: for 50, 30, 30 the second notice
            // wins.
            if (oldest == null || at < least) (oldest, least) = (n, at);
        }
        return oldest;
    }

    public static void OnNotificationRead(Notification notice)
    {
        MyDebug.Info("Notification read: " + notice.Message);
        var read = GetLastNotificationReadDate();
        if (!long.TryParse(notice.CreatedAt, NumberStyles.Integer, CultureInfo.InvariantCulture, out var at)) return;
        // The stored date only moves forward: reading notice 300 and then notice 100 leaves it at
        // 300.
        if (at > read)
        {
            MyDebug.Verbose("Notification read date: " + at);
            AuthenticationPlayerPrefs.LastNotificationReadDate = at;
        }
        Notifications.Remove(notice);
    }
}

/// <summary>Conversions between the backend client and the sign-in layer.</summary>
public static class KelpTools
{
    /// <summary>
    /// Codes 0 to 5 and 50 to 59 keep their number, so both enums must agree in these ranges: 53
    /// stays 53. 62 and 63 are mapped by name, and others, such as 10 or 60, become Unknown.
    /// </summary>
    public static AuthenticationKnownErrorCode ConvertKelpExceptionToKnownErrorCode(KelpExceptionErrorCode code) => (int)code switch
    {
        >= 0 and <= 5 or >= 50 and <= 59 => (AuthenticationKnownErrorCode)(int)code,
        62 => AuthenticationKnownErrorCode.Canceled,
        63 => AuthenticationKnownErrorCode.NotReady,
        _ => AuthenticationKnownErrorCode.Unknown,
    };

    /// <summary>The summary of the stored backend player; it shares the record's custom-property map.</summary>
    public static UserInfo GetUserInfoFromKelp()
    {
        // A record without custom properties gets a new empty map, which is not tied to the
        // record.
        var user = KelpServices.UserInfo;
        return new UserInfo
        {
            name = user.name,
            username = user.username,
            uuid = user.uuid,
            custom_properties = user.custom_properties ?? [],
        };
    }
}
