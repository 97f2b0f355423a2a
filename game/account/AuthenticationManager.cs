/*
 * Runs the sign-in state machine over three services, one per identity kind. InitializeService
 * leads to SignIn, directly or through OnInitialized; SignInAsync then signs in with the stored
 * token or opens a web login, whose completion leads back to SignIn. SignInSuccess makes the
 * service current, stores the identity and raises OnSignedIn. Two nullable fields guard the flow:
 * _currentAuthOperation while a sign-in runs, _pendingRegistration while an account is being
 * linked. Each way out must clear what it set, or new links and the periodic retry stay blocked; a
 * time-out covers answers that do not come.
 */
using Engine;
using Engine.Scheduling;
using Quillmoor.Analytics;
using Quillmoor.Authentication.Services;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication;
using Quillmoor.RemoteConfig.Models.AuthConfig;
using static Quillmoor.Authentication.KnownExceptions;
using AuthType = Quillmoor.Authentication.Services.AuthenticationService.AuthType;

namespace Quillmoor.Authentication;

/// <summary>
/// The game's sign-in layer. It keeps one identity per device (anonymous, Google or Apple), signs it in at every
/// start, links and unlinks accounts on request and announces each change. It never talks to the backend itself:
/// it drives the three sign-in services and reacts to their events. All state is class-level; the live component
/// only hosts the time-out and retry routines, the per-frame call and the list of services.
/// </summary>
public sealed class AuthenticationManager : Component
{
    const float AuthTimeoutSeconds = 30f;

    public static AuthenticationManager? Instance { get; private set; }

    /// <summary>
    /// Filled in OnCreate of the live copy; a duplicate's list stays empty.
    /// </summary>
    List<AuthenticationService> _authenticationServices = [];

    /// <summary>
    /// The service that last completed a sign-in. It stays current while another one is being
    /// signed in, and is replaced only in SignInSuccessAsync.
    /// </summary>
    static AuthenticationService? _currentService;
    /// <summary>
    /// Goes false as soon as a token or anonymous sign-in begins, so a current service alone does
    /// not mean that the player is signed in.
    /// </summary>
    static bool _signedIn;
    /// <summary>
    /// The kind now being signed in, or null when none is.
    /// </summary>
    static AuthType? _currentAuthOperation;
    /// <summary>
    /// The account kind being linked, or null. It is set before _currentAuthOperation, as the
    /// service may first have to initialize.
    /// </summary>
    static AuthType? _pendingRegistration;
    static Routine? _authTimeoutRoutine;
    static Routine? _periodicRetryRoutine;

    public static event Action<UserInfo>? OnSignedIn;
    public static event Action<AuthType>? OnSignedOut;
    public static event Action? OnPlayerChanging;
    public static event Action<AuthenticationKnownErrorCode>? OnError;

    /// <summary>The signed-in player's summary; null before the first sign-in of the run and after a sign-out.</summary>
    public static UserInfo? CurrentPlayerInfo { get; private set; }

    public static AuthType IdentityType
    {
        get => AuthenticationPlayerPrefs.IdentityType;
        set => AuthenticationPlayerPrefs.IdentityType = value;
    }

    /// <summary>A service is current, its stored token is not empty and its sign-in completed.</summary>
    public static bool SignedInWithToken =>
        _currentService != null && !string.IsNullOrEmpty(_currentService.ExternalToken) && _signedIn;

    /// <summary>The player chose an account: the stored identity is not anonymous and, once the links are known, one exists.</summary>
    public static bool UserKnowinglyAuthenticated
    {
        get
        {
            if (IdentityType == AuthType.Anonymous) return false;
            // Until the links are loaded the stored identity decides alone, so a linked player is
            // not shown as unlinked at start-up.
            if (!SocialAuthentication.Ready) return true;
            return SocialAuthentication.LinkedInfo is { Count: > 0 };
        }
    }

    /// <summary>
    /// True while an account's sign-in is running, or once an account's service is current. The
    /// services read it through NonAnonymousActive.
    /// </summary>
    public static bool SigningInOrHasNonAnonymousService =>
        _currentAuthOperation is { } op && op != AuthType.Anonymous
        || _currentService != null && _currentService.IdentityType != AuthType.Anonymous;

    public static string CurrentExternalToken => _currentService?.ExternalToken ?? "";

    public static bool Registering => _pendingRegistration.HasValue;

    static bool SigningIn => _currentAuthOperation.HasValue;

    protected override void OnCreate()
    {
        if (Instance.Exists() && Instance != this)
        {
            // Only the live copy owns the services and the listeners; this one leaves them alone.
            Node.Destroy();
            return;
        }
        Instance = this;
        SceneManager.DontDestroyOnLoad(Node);
        _authenticationServices = [new AnonymousKelpAuthenticationService(), new GoogleKelpAuthenticationService(), new AppleKelpAuthenticationService()];
        AuthenticationService.NonAnonymousActive = static () => SigningInOrHasNonAnonymousService;
        WarningManager.ListenToSignInErrors();
        // The state is static and outlives the component, but OnDestroy stops the time-out that
        // would have released it. Without this reset, an operation cut off that way would block
        // the retry loop and every new link.
        if (SigningIn || Registering)
        {
            MyDebug.LogWarning($"Resetting stuck authentication state (signing in: {_currentAuthOperation?.ToString() ?? "none"}, registering: {_pendingRegistration?.ToString() ?? "none"})");
            ResetSigningInState();
            ResetRegistering();
        }
        // Removing first keeps each handler on the static events once, even if an earlier
        // subscription is still there.
        UnsubscribeFromAuthService();
        SubscribeToAuthService();
        // The loop waits before its first try, so it does not compete with the start made on the
        // next line.
        StartPeriodicRetry();
        InitializeSavedService();
    }

    protected override void OnUpdate()
    {
        if (Instance != this) return;
        foreach (var service in _authenticationServices) service.UpdateEvents();
    }

    protected override void OnDestroy()
    {
        // A duplicate that destroys itself ends up here too, and must not take down the live
        // copy's subscriptions and routines.
        if (Instance != this) return;
        UnsubscribeFromAuthService();
        StopPeriodicRetry();
        ClearAuthTimeoutRoutine();
        Instance = null;
    }

    static void SubscribeToAuthService()
    {
        AuthenticationService.OnSignedIn += SignInSuccess;
        AuthenticationService.SignInFailed += SignInFailed;
        // Carries on what InitializeService began: the service reports that it is ready, and the
        // sign-in follows.
        AuthenticationService.OnInitialized += SignIn;
        AuthenticationService.OnWebLoginFailed += LoginFailed;
        AuthenticationService.OnWebLoginCompleted += LoginCompleted;
        AuthenticationService.OnAccessRevoked += OnLinkRemoved;
        AuthenticationService.OnUnlinked += OnLinkRemoved;
        AuthenticationService.OnException += SendComingException;
    }

    static void UnsubscribeFromAuthService()
    {
        AuthenticationService.OnSignedIn -= SignInSuccess;
        AuthenticationService.SignInFailed -= SignInFailed;
        AuthenticationService.OnInitialized -= SignIn;
        AuthenticationService.OnWebLoginFailed -= LoginFailed;
        AuthenticationService.OnWebLoginCompleted -= LoginCompleted;
        AuthenticationService.OnAccessRevoked -= OnLinkRemoved;
        AuthenticationService.OnUnlinked -= OnLinkRemoved;
        AuthenticationService.OnException -= SendComingException;
        // This handler is added only by RegisterNewService, for the length of a registration, so
        // it has no counterpart in SubscribeToAuthService.
        AuthenticationService.OnInitializationFailed -= InitFailed;
    }

    static void SendComingException(AuthenticationKnownErrorCode code) => SendErrorMessage(code, "");

    /// <summary>
    /// Without a live component the list is empty, so lookups return null and callers take their
    /// no-service path.
    /// </summary>
    static List<AuthenticationService> Services => Instance.Exists() ? Instance!._authenticationServices : [];

    internal static AuthenticationService? GetAuthenticationServiceForAuthType(AuthType type) =>
        Services.FirstOrDefault(s => s.IdentityType == type);

    /// <summary>Starts the stored identity's service; an identity kind without a service starts the anonymous one.</summary>
    internal static void InitializeSavedService()
    {
        var service = GetAuthenticationServiceForAuthType(IdentityType);
        if (service == null)
        {
            MyDebug.LogWarning($"No sign-in service for the stored identity {IdentityType}; signing in anonymously");
            service = GetAuthenticationServiceForAuthType(AuthType.Anonymous);
            if (service == null) return;
        }
        InitializeService(service);
    }

    internal static void InitializeService(AuthenticationService service)
    {
        MyDebug.Verbose($"Initializing {service.IdentityType}");
        // Both branches end in SignIn: at once here, or through OnInitialized after Initialize.
        if (service.Initialized)
        {
            MyDebug.Verbose($"Service already initialized, calling SignIn for {service.IdentityType}");
            SignIn(service);
            return;
        }
        MyDebug.Verbose($"Service not initialized, calling Initialize() for {service.IdentityType}");
        _ = service.Initialize();
    }

    static void SignIn(AuthenticationService service) => _ = SignInAsync(service);

    static async Task SignInAsync(AuthenticationService service)
    {
        var type = service.IdentityType;
        // Initialization is over for this attempt, so its failure handler is taken off again.
        AuthenticationService.OnInitializationFailed -= InitFailed;
        if (!service.Initialized)
        {
            MyDebug.LogError($"Service not initialized: {type}");
            ResetSigningInState();
            ClearAuthTimeoutRoutine();
            return;
        }
        // An anonymous sign-in that becomes ready after the player chose to link, say from a
        // retry, would compete with the link for the same state. It is dropped here.
        if (Registering && type == AuthType.Anonymous && IdentityType == AuthType.Anonymous)
        {
            MyDebug.Verbose("Skipping anonymous sign-in because an external registration is in progress");
            return;
        }
        // The service is already current, so the attempt ends here and frees the state and the
        // timer.
        if (_currentService != null && _currentService.IdentityType == type)
        {
            MyDebug.Verbose("SignIn early return: Already signed in, clearing _signingIn flag");
            ResetSigningInState();
            ClearAuthTimeoutRoutine();
            return;
        }
        // Set before any await, so that a second request arriving meanwhile sees the operation and
        // is turned away.
        SetSigningIn(type);
        StartAuthTimeoutRoutine(type);
        try
        {
            if (type == AuthType.Anonymous)
            {
                // The old session ends before the new sign-in. From here until SignInSuccess the
                // player counts as not signed in.
                _signedIn = false;
                AuthenticationService.SignOut();
                await service.SignInToSpecificService();
            }
            else if (string.IsNullOrEmpty(service.ExternalToken))
            {
                MyDebug.Info("External token is empty, logging in with web");
                // There is no token yet, so the web login has to come first, and the present
                // session is kept meanwhile. Its answer arrives as LoginCompleted or LoginFailed;
                // the former calls SignIn again, which then finds the token, takes the last branch
                // and gets a fresh time-out.
                service.LoginWithWeb();
            }
            else
            {
                _signedIn = false;
                AuthenticationService.SignOut();
                MyDebug.Info($"ST does not exist, signing in with {type}");
                await service.SignInToSpecificService();
            }
        }
        catch (Exception e)
        {
            MyDebug.LogWarning(new InvalidOperationException($"Error specific signing in with {type} -- {e.Message}", e));
            ResetSigningInState();
            ClearAuthTimeoutRoutine();
        }
    }

    static void SignInSuccess(AuthenticationService service) => _ = SignInSuccessAsync(service);

    static async Task SignInSuccessAsync(AuthenticationService service)
    {
        MyDebug.Info($"Signed in with {service.IdentityType}");
        // An anonymous sign-in that finishes late must not replace an account that is already
        // signed in.
        if (_currentService != null && _currentService.IdentityType != AuthType.Anonymous && service.IdentityType == AuthType.Anonymous)
        {
            MyDebug.Verbose($"SignInSuccess: Ignoring anonymous sign-in because {_currentService.IdentityType} is already signed in");
            return;
        }
        // The old service shuts down before the new one takes its place. If that fails, the switch
        // is abandoned and the old service stays current.
        if (_currentService is { } old)
        {
            try { await old.DeInitialize(); }
            catch (Exception e)
            {
                SignInFailed(old, AuthenticationKnownErrorCode.ServiceUnavailable);
                MyDebug.LogWarning($"Failed to deinitialize {old.IdentityType} -- {e.Message}");
                return;
            }
        }
        // Everything is stored and both operation fields are cleared before OnSignedIn is raised,
        // because listeners such as AccountArea read IdentityType and Registering in their
        // handlers.
        ResetRegistering();
        _currentService = service;
        _signedIn = true;
        ResetSigningInState();
        ClearAuthTimeoutRoutine();
        IdentityType = service.IdentityType;
        CurrentPlayerInfo = service.GetUserInfo();
        AuthenticationPlayerPrefs.SetCachedPlayer(CurrentPlayerInfo);
        AuthenticationPlayerPrefs.CachedPlayerId = CurrentPlayerInfo.uuid ?? "";
        Listeners.Raise(OnSignedIn, CurrentPlayerInfo);
    }

    /// <summary>Starts linking an account of <paramref name="authType"/>; failures arrive as <see cref="OnError"/>.</summary>
    public static void RegisterNewService(AuthType authType)
    {
        MyDebug.Info($"Registering new service: {authType}");
        // A player may tap Google while the start-up's anonymous sign-in is still running. That
        // sign-in is given up in favour of the link; otherwise the next check would refuse the tap
        // with AnotherOngoingInstance.
        if (SigningIn && !Registering && authType != AuthType.Anonymous && IdentityType == AuthType.Anonymous)
        {
            MyDebug.Verbose($"Overriding in-flight anonymous sign-in to register {authType}");
            ResetSigningInState();
            ClearAuthTimeoutRoutine();
            AuthenticationService.ResetAnonymousSignInFlag();
        }
        if (SigningIn || Registering)
        {
            MyDebug.LogWarning($"Cannot register {authType} - authentication operation already in progress (signing in: {SigningIn}, registering: {Registering})");
            SendErrorMessage(AuthenticationKnownErrorCode.AnotherOngoingInstance, "Authentication operation already in progress. Please wait.");
            return;
        }
        // Linking the kind that is already signed in is a conflict, not a repeat sign-in.
        if (SignedInWithToken && authType == IdentityType)
        {
            MyDebug.LogWarning($"Already registered check - SignedInWithToken: {SignedInWithToken}, authType: {authType}, IdentityType: {IdentityType}");
            SendErrorMessage(AuthenticationKnownErrorCode.Conflict, $"Already registered with {IdentityType}");
            return;
        }
        var service = GetAuthenticationServiceForAuthType(authType);
        if (service == null)
        {
            MyDebug.LogWarning($"Service not found for {authType}");
            SendErrorMessage(AuthenticationKnownErrorCode.ServiceUnavailable, $"Service not found for {authType}");
            return;
        }
        RegisterNewService(service);
    }

    static void RegisterNewService(AuthenticationService service)
    {
        var type = service.IdentityType;
        // Set before InitializeService, which may reach SignIn at once; the check there that drops
        // anonymous sign-ins depends on it.
        SetRegistering(type);
        // Removing a handler that is absent does nothing, so each pair leaves exactly one
        // subscription, however many attempts came before.
        AuthenticationService.OnInitialized -= SignIn;
        AuthenticationService.OnInitialized += SignIn;
        AuthenticationService.OnInitializationFailed -= InitFailed;
        AuthenticationService.OnInitializationFailed += InitFailed;
        // Looks at the current service itself, so it also catches one that holds a token while
        // _signedIn is false.
        if (_currentService != null && _currentService.IdentityType == type && !string.IsNullOrEmpty(_currentService.ExternalToken))
        {
            ResetRegistering();
            SendErrorMessage(AuthenticationKnownErrorCode.Conflict, $"Service already registered: {type}");
            return;
        }
        if (_currentService == null) MyDebug.Verbose($"No current service. Directly initializing {type} as first provider.");
        InitializeService(service);
    }

    static void LoginCompleted(AuthenticationService service)
    {
        var name = service.GetType().Name;
        MyDebug.Verbose("Login completed for " + name);
        // A time-out may have cleared the registration while the player was still in the browser.
        // Setting it again makes the check below pass for every account login.
        if (service.IdentityType != AuthType.Anonymous) SetRegistering(service.IdentityType);
        // Raised before the sign-in, while the previous player's data is still in place.
        Listeners.Raise(OnPlayerChanging);
        // A login that completes after the time-out still continues: the account is linked by now, so the
        // identity must follow it rather than be left half switched.
        if (SigningIn || Registering)
        {
            MyDebug.Verbose("LoginCompleted: Continuing sign-in flow for " + name);
            SignIn(service);
        }
        else
        {
            MyDebug.Verbose("LoginCompleted: Sign-in not in progress, clearing timeout for " + name);
            ClearAuthTimeoutRoutine();
        }
    }

    static void LoginFailed(AuthenticationService service, AuthenticationKnownErrorCode code)
    {
        MyDebug.Info($"Login failed for {service.GetType().Name} {code}");
        // Only a failed account login is reported to the player; an anonymous one just frees the
        // state.
        if (service.IdentityType != AuthType.Anonymous)
        {
            ResetRegistering();
            SendErrorMessage(code, $"Failed to login with {service.IdentityType}");
        }
        ResetSigningInState();
        ClearAuthTimeoutRoutine();
    }

    static void SignInFailed(AuthenticationService service, AuthenticationKnownErrorCode code)
    {
        MyDebug.Info($"Sign in failed - {service.IdentityType}");
        ResetSigningInState();
        ClearAuthTimeoutRoutine();
        // A failure of the anonymous or the stored identity's service stays silent, since the
        // retry loop looks after those. With Anonymous stored and Google being linked, a Google
        // failure passes this line, ends the registration and is reported.
        if (service.IdentityType == AuthType.Anonymous || service.IdentityType == IdentityType) return;
        ResetRegistering();
        SendErrorMessage(code, $"Failed to sign in with {service.IdentityType}");
    }

    static void InitFailed(AuthenticationService service, AuthenticationKnownErrorCode code)
    {
        // Serves a single registration; the next one adds it again.
        AuthenticationService.OnInitializationFailed -= InitFailed;
        MyDebug.Info($"Failed to initialize {service.IdentityType} -- {code}");
        ResetSigningInState();
        ClearAuthTimeoutRoutine();
        // An anonymous failure leaves the pending registration alone, as it belongs to another
        // service.
        if (service.IdentityType == AuthType.Anonymous) return;
        ResetRegistering();
        SendErrorMessage(code, $"Failed to initialize {service.IdentityType}");
    }

    /// <summary>Unlinks the stored identity's account; the answer comes back through the services.</summary>
    public static void UnRegisterService()
    {
        var type = IdentityType;
        if (type == AuthType.Anonymous)
        {
            MyDebug.Info("No service to unregister");
            return;
        }
        MyDebug.Info($"Unregistering service: {type}");
        var service = GetAuthenticationServiceForAuthType(type);
        if (service == null)
        {
            SendErrorMessage(AuthenticationKnownErrorCode.NotFound, $"Service not found: {type}");
            return;
        }
        // Nothing changes here yet: the identity and token are cleared in OnLinkRemoved, once the
        // service raises OnUnlinked.
        service.UnLink();
    }

    static void OnLinkRemoved(AuthType type)
    {
        MyDebug.Info($"Link removed for {type}");
        ResetSigningInState();
        ResetRegistering();
        ClearAuthTimeoutRoutine();
        // A link other than the stored identity's was removed, so only its token is forgotten and
        // the present player stays signed in.
        if (type != IdentityType)
        {
            AuthenticationPlayerPrefs.SetExternalToken(type, null);
            Listeners.Raise(OnSignedOut, type);
            return;
        }
        AuthenticationService.SignOut();
        // Not awaited, so the shutdown may still be running when the anonymous sign-in starts; its
        // failure is only logged.
        if (_currentService is { } current) _ = DeInitializeQuietly(current);
        // Must be cleared before the anonymous sign-in below, because SignInSuccessAsync ignores
        // an anonymous success while an account's service is current.
        _currentService = null;
        _signedIn = false;
        AuthenticationService.ResetAnonymousSignInFlag();
        CurrentPlayerInfo = null;
        ResetRegistering();
        AuthenticationPlayerPrefs.SetCachedPlayer(null);
        AuthenticationPlayerPrefs.CachedPlayerId = "";
        AuthenticationPlayerPrefs.SetExternalToken(type, null);
        // Set before OnSignedOut, so that listeners already read the anonymous identity, and
        // before InitializeSavedService, which picks its service by it.
        IdentityType = AuthType.Anonymous;
        AuthenticationPlayerPrefs.LastNotificationReadDate = 0;
        Listeners.Raise(OnSignedOut, type);
        // Last, so that the anonymous sign-in starts from cleared state instead of leaving the
        // game without a player.
        InitializeSavedService();
    }

    static async Task DeInitializeQuietly(AuthenticationService service)
    {
        try { await service.DeInitialize(); }
        catch (Exception e) { MyDebug.LogWarning($"Failed to deinitialize {service.IdentityType} -- {e.Message}"); }
    }

    internal static void SendErrorMessage(AuthenticationKnownErrorCode code, string extraMessage)
    {
        // Logging is wrapped on its own so that a failure in it cannot keep OnError from being
        // raised.
        try
        {
            var stack = Environment.StackTrace;
            if (stack.Length > 2500) stack = stack[..2500];
            var line = $"Error: {extraMessage} - {code} -- {stack}";
            // Unknown, transport and time-out errors are logged as information, the other codes as
            // warnings.
            if (code is AuthenticationKnownErrorCode.Unknown or AuthenticationKnownErrorCode.TransportError or AuthenticationKnownErrorCode.Timeout)
                MyDebug.Info(line);
            else
                MyDebug.LogWarning(line);
        }
        catch (Exception e)
        {
            MyDebug.LogWarning("Error while logging error: " + e.Message);
        }
        Listeners.Raise(OnError, code);
    }

    static void SetSigningIn(AuthType type) => _currentAuthOperation = type;
    static void ResetSigningInState() => _currentAuthOperation = null;
    static void SetRegistering(AuthType type) => _pendingRegistration = type;
    static void ResetRegistering() => _pendingRegistration = null;

    static void StartAuthTimeoutRoutine(AuthType type)
    {
        // One timer at most: each new step of a sign-in replaces the previous one and starts its
        // 30 seconds afresh.
        ClearAuthTimeoutRoutine();
        // Routines run on the live component, so without one there is no time-out.
        if (!Instance.Exists()) return;
        _authTimeoutRoutine = Instance!.StartRoutine(AuthTimeout(type));
    }

    static IEnumerator<object?> AuthTimeout(AuthType type)
    {
        yield return Wait.Seconds(AuthTimeoutSeconds);
        // If the operation has already ended, the timer has nothing to release.
        if (SigningIn)
        {
            MyDebug.Info($"Authentication timeout for {type} - forcing reset of _signingIn flag");
            ResetSigningInState();
            if (type != AuthType.Anonymous)
            {
                // The link buttons follow registering: a time-out must release them too.
                ResetRegistering();
                // The text spells out the seconds, so it has to change together with
                // AuthTimeoutSeconds.
                SendErrorMessage(AuthenticationKnownErrorCode.Timeout, $"Authentication for {type} timed out after 30 seconds");
            }
        }
        _authTimeoutRoutine = null;
    }

    static void ClearAuthTimeoutRoutine()
    {
        _authTimeoutRoutine?.Stop();
        _authTimeoutRoutine = null;
    }

    static void StartPeriodicRetry()
    {
        StopPeriodicRetry();
        if (!Instance.Exists()) return;
        _periodicRetryRoutine = Instance!.StartRoutine(PeriodicRetryLoop());
    }

    static IEnumerator<object?> PeriodicRetryLoop()
    {
        // One wait serves every round while the configured delay stays the same.
        Wait? pause = null;
        double pauseSeconds = 0;
        while (true)
        {
            // Read anew each round, so a changed configuration takes effect after the current
            // wait. A delay of 0 or less becomes 1 second, which keeps the loop from running every
            // frame.
            var seconds = Math.Max(1, AuthConfigPlayerPrefs.CurrentInstance.retryDelay);
            if (pause == null || seconds != pauseSeconds) (pause, pauseSeconds) = (Wait.Seconds(seconds), seconds);
            yield return pause;
            // Retries only when nothing is in progress and no sign-in stands: after a failed
            // start, for example, but not while a web login is open.
            if (!SigningIn && !Registering && (_currentService == null || !_signedIn))
            {
                MyDebug.Verbose("Periodic retry: Attempting to initialize authentication services");
                InitializeSavedService();
            }
        }
    }

    static void StopPeriodicRetry()
    {
        _periodicRetryRoutine?.Stop();
        _periodicRetryRoutine = null;
    }

    /// <summary>Forgets the class-level state, as a new process would start; for tests.</summary>
    internal static void ResetForTests()
    {
        // Clears the fields and drops the listeners of the public events; the stored identity and
        // the live component are left as they are.
        _currentService = null;
        _signedIn = false;
        _currentAuthOperation = null;
        _pendingRegistration = null;
        CurrentPlayerInfo = null;
        OnSignedIn = null;
        OnSignedOut = null;
        OnPlayerChanging = null;
        OnError = null;
    }
}
