using Quillmoor.Analytics;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.AuthPlatforms;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data;
using Platform = Engine.Device.Platform;
using RuntimePlatform = Engine.Device.RuntimePlatform;
using ThirdParty = Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data.Constants.ThirdParty;

namespace Quillmoor.Kelp.Core.User.ThirdPartyAuthentication;

/// <summary>
/// Account linking. Once the backend client is ready it loads the sign-in settings, builds the platform sign-in
/// adapters, fetches the player's links and becomes ready; then it links a party (platform sign-in, then the
/// link request), unlinks one (once at a time per party, retried silently at the next start when it fails) and
/// follows revoked access. Every outcome is told through the static callbacks, on the main thread.
/// </summary>
public static class SocialAuthentication
{
    static List<ThirdPartySettings>? _thirdPartySettings;
    static List<IPlatformAuthentication> _availableHandlers = [];
    static bool _isInitializing;
    static bool _initialized;
    static List<LinkPostResponse> _myLinks = [];
    static readonly Dictionary<ThirdParty, bool> _unlinkInProgress = [];

    public static Action? OnInitializationSuccess { get; set; }
    public static Action<KelpException>? OnInitializationFailed { get; set; }
    public static Action<LinkPostResponse>? OnLinkSuccessCallback { get; set; }
    public static Action<ThirdParty, KelpException>? OnLinkFailureCallback { get; set; }
    public static Action<UnlinkResponse>? OnUnlinkSuccessCallback { get; set; }
    public static Action<ThirdParty, KelpException>? OnUnlinkFailureCallback { get; set; }
    public static Action<LinkGetResponse>? OnGetAllLinksSuccessCallback { get; set; }
    public static Action<ThirdParty, KelpException>? OnGetAllLinksFailureCallback { get; set; }
    public static Action<ThirdParty>? OnAccessRevoked { get; set; }

    public static bool Ready => KelpServices.Ready && _initialized;

    /// <summary>A copy of the known links (the records are shared).</summary>
    public static List<LinkPostResponse> LinkedInfo => [.. _myLinks];

    /// <summary>Sets up linking; null settings load the records of the resource folder.</summary>
    public static void Initialize(List<ThirdPartySettings>? settings)
    {
        if (Ready || _isInitializing) return;
        _thirdPartySettings = settings;
        _isInitializing = true;
        _initialized = false;
        KelpServices.WhenReady(KelpInitSuccess, KelpInitFailed);
    }

    static void UnlistenCore() => KelpServices.StopWaiting(KelpInitSuccess, KelpInitFailed);

    static void KelpInitSuccess()
    {
        UnlistenCore();
        _thirdPartySettings ??= ThirdPartySettings.LoadAll();
        if (_thirdPartySettings.Count == 0)
        {
            // Nothing could be linked; set-up stops here rather than announce a success after this failure.
            FireInitFailed(new KelpException("No Third Party Settings found", KelpExceptionErrorCode.NotReady));
            return;
        }
        _availableHandlers = [];
        foreach (var settings in _thirdPartySettings)
        {
            try
            {
                if (GetAuthHandler(settings) is { } handler) _availableHandlers.Add(handler);
            }
            catch (KelpException e)
            {
                MyDebug.LogWarning($"No sign-in adapter for {settings.ThirdParty}: {e.Message}");
            }
        }
        IPlatformAuthentication.OnAccessRevoked -= AccessRevoked;
        IPlatformAuthentication.OnAccessRevoked += AccessRevoked;
        IPlatformAuthentication.OnSignInSuccessCallback -= OnSigninSuccess;
        IPlatformAuthentication.OnSignInSuccessCallback += OnSigninSuccess;
        if (OnLinkFailureCallback is { } linkFailures)
        {
            IPlatformAuthentication.OnSignInFailureCallback -= linkFailures;
            IPlatformAuthentication.OnSignInFailureCallback += linkFailures;
        }
        OnGetAllLinksSuccessCallback -= OnGetAllLinksSuccess;
        OnGetAllLinksSuccessCallback += OnGetAllLinksSuccess;
        OnGetAllLinksFailureCallback -= OnGetAllLinksFailure;
        OnGetAllLinksFailureCallback += OnGetAllLinksFailure;
        GetLinks();
    }

    static void KelpInitFailed(KelpException? error)
    {
        UnlistenCore();
        _isInitializing = false;
        FireInitFailed(error ?? new KelpException("Initialization failed", KelpExceptionErrorCode.Unknown));
    }

    static void FireInitFailed(KelpException error)
    {
        _isInitializing = false;
        _initialized = false;
        Listeners.Raise(OnInitializationFailed, error);
    }

    static void FireInitSuccess()
    {
        _isInitializing = false;
        if (Ready) return;
        _initialized = true;
        foreach (var party in LinkingPlayerPrefs.SilentUnlinkQueue) Unlink(party);
        Listeners.Raise(OnInitializationSuccess);
    }

    static void OnGetAllLinksSuccess(LinkGetResponse? response)
    {
        _myLinks = response?.linked_accounts ?? [];
        foreach (var link in _myLinks)
            if (link.Party is { } party) LinkingPlayerPrefs.SetUserId(party, link.social_account_info?.social_account_id);
        FireInitSuccess();
    }

    static void OnGetAllLinksFailure(ThirdParty party, KelpException error) => FireInitFailed(error);

    public static void GetLinks() => _ = GetLinksAsync();

    static async Task GetLinksAsync()
    {
        if (!KelpServices.Ready)
        {
            MyDebug.LogWarning("Social Authentication not initialized");
            Listeners.Raise(OnGetAllLinksFailureCallback, ThirdParty.none, new KelpException("Social Authentication not initialized", KelpExceptionErrorCode.NotReady));
            return;
        }
        try
        {
            var response = await ThirdPartyAPIHandler.GetLinks();
            RaiseOrThrow(OnGetAllLinksSuccessCallback, response);
        }
        catch (KelpException e)
        {
            Listeners.Raise(OnGetAllLinksFailureCallback, ThirdParty.none, e);
        }
        catch (Exception e)
        {
            MyDebug.LogWarning("Getting the links failed: " + e.Message);
            Listeners.Raise(OnGetAllLinksFailureCallback, ThirdParty.none, new KelpException(e.Message, KelpExceptionErrorCode.Unknown));
        }
    }

    /// <summary>Signs in with the party on this device, then links that account to the player.</summary>
    public static void Link(ThirdParty party)
    {
        string message;
        KelpExceptionErrorCode code;
        if (!Ready) (message, code) = ("Social Authentication not initialized", KelpExceptionErrorCode.NotReady);
        else if (!IsPartyAvailable(party)) (message, code) = ("Party not available", KelpExceptionErrorCode.ServiceUnavailable);
        else if (GetConfigFile(party) is not { } settings) (message, code) = ("Settings not found", KelpExceptionErrorCode.ServiceUnavailable);
        else
        {
            IPlatformAuthentication? handler;
            try { handler = GetAuthHandler(settings); }
            catch (KelpException e) { handler = null; MyDebug.LogWarning(e.Message); }
            if (handler != null)
            {
                handler.Authenticate();
                return;
            }
            (message, code) = ("No sign-in for " + party + " on this platform", KelpExceptionErrorCode.ServiceUnavailable);
        }
        MyDebug.LogWarning(message);
        Listeners.Raise(OnLinkFailureCallback, party, new KelpException(message, code));
    }

    static void OnSigninSuccess(LinkAccountInfo account, ThirdPartySettings settings) => _ = LinkSignedInAccount(account, settings);

    static async Task LinkSignedInAccount(LinkAccountInfo account, ThirdPartySettings settings)
    {
        var party = settings.ThirdParty;
        MyDebug.Info("Linking user with " + party);
        try
        {
            var response = await ThirdPartyAPIHandler.Link(account, settings);
            _myLinks.RemoveAll(l => l.Party == party);
            _myLinks.Add(response);
            LinkingPlayerPrefs.SetUserId(party, account.social_account_id);
            // The party is linked again: a retry of an earlier failed unlink would now remove this link.
            LinkingPlayerPrefs.DequeueSilentUnlink(party);
            RaiseOrThrow(OnLinkSuccessCallback, response);
        }
        catch (KelpException e)
        {
            MyDebug.LogWarning("Linking failed: " + e.Message);
            Listeners.Raise(OnLinkFailureCallback, party, e);
        }
        catch (Exception e)
        {
            MyDebug.LogWarning("Linking failed: " + e.Message);
            Listeners.Raise(OnLinkFailureCallback, party, new KelpException(e.Message, KelpExceptionErrorCode.Unknown));
        }
    }

    public static void Unlink(ThirdParty party)
    {
        MyDebug.Verbose($"SocialAuthentication.Unlink called for {party}");
        lock (_unlinkInProgress)
        {
            if (_unlinkInProgress.GetValueOrDefault(party))
            {
                MyDebug.LogWarning($"Unlink already in progress for {party}, ignoring duplicate request");
                return;
            }
            _unlinkInProgress[party] = true;
        }
        _ = UnlinkAsync(party);
    }

    static async Task UnlinkAsync(ThirdParty party)
    {
        try
        {
            if (!Ready)
            {
                MyDebug.LogWarning("Social Authentication not initialized");
                Listeners.Raise(OnUnlinkFailureCallback, party, new KelpException("Social Authentication not initialized", KelpExceptionErrorCode.NotReady));
                return;
            }
            var settings = GetConfigFile(party)
                ?? throw new KelpException($"No sign-in settings for {party} on this platform", KelpExceptionErrorCode.ServiceUnavailable);
            MyDebug.Verbose($"Calling ThirdPartyAPIHandler.Unlink for {party}");
            var response = await ThirdPartyAPIHandler.Unlink(settings);
            MyDebug.Verbose($"ThirdPartyAPIHandler.Unlink completed for {party}. Response: {Engine.Storage.JsonGeneral.ToJson(response)}");
            _myLinks.RemoveAll(l => l.Party == party);
            LinkingPlayerPrefs.SetUserId(party, "");
            RaiseOrThrow(OnUnlinkSuccessCallback, response);
        }
        catch (KelpException e)
        {
            MyDebug.LogWarning($"Unlink failed for {party}: {e.Message}");
            LinkingPlayerPrefs.EnqueueSilentUnlink(party);
            Listeners.Raise(OnUnlinkFailureCallback, party, e);
        }
        catch (Exception e)
        {
            MyDebug.LogWarning($"Unlink failed for {party} with unexpected error: {e.Message}");
            LinkingPlayerPrefs.EnqueueSilentUnlink(party);
            Listeners.Raise(OnUnlinkFailureCallback, party, new KelpException(e.Message, KelpExceptionErrorCode.Unknown));
        }
        finally
        {
            lock (_unlinkInProgress) _unlinkInProgress[party] = false;
            MyDebug.Verbose($"UnlinkAsync completed for {party}, cleared in-progress flag");
        }
    }

    static void AccessRevoked(ThirdPartySettings settings)
    {
        var party = settings.ThirdParty;
        MyDebug.Info("Access revoked for " + party);
        LinkingPlayerPrefs.SetUserId(party, "");
        LinkingPlayerPrefs.RemoveLink(party);
        Listeners.Raise(OnAccessRevoked, party);
        Unlink(party);
    }

    public static void Update()
    {
        foreach (var handler in _availableHandlers) handler.Update();
    }

    public static void UpdateSpecific(ThirdParty party)
    {
        foreach (var handler in _availableHandlers)
            if (handler.ThirdPartySettings.ThirdParty == party) handler.Update();
    }

    static bool IsPartyAvailable(ThirdParty party) =>
        GetConfigFile(party) != null
        && UserPlayerPrefs.UserInfo.linkable_parties is { } parties
        && parties.Any(p => p.party.ToThirdParty() == party);

    static ThirdPartySettings? GetConfigFile(ThirdParty party) =>
        _thirdPartySettings?.FirstOrDefault(s => s.ThirdParty == party && s.Platform == Platform.Current);

    static IPlatformAuthentication? GetAuthHandler(ThirdPartySettings settings) => settings.ThirdParty switch
    {
        ThirdParty.google => Platform.Current switch
        {
            RuntimePlatform.IPhonePlayer => new GoogleIOSAuthentication(settings),
            RuntimePlatform.Android => new GoogleAndroidAuthentication(settings),
            _ => new GoogleOtherPlatformAuthentication(settings),
        },
        ThirdParty.apple => new AppleSignIn(settings),
        ThirdParty.facebook or ThirdParty.platform or ThirdParty.none => null,
        _ => throw new KelpException("Unsupported third party", KelpExceptionErrorCode.ServiceUnavailable),
    };

    // A success listener that fails with a backend error turns the success into that failure.
    static void RaiseOrThrow<T>(Action<T>? handlers, T argument) => handlers?.Invoke(argument);

    /// <summary>Back to the state of a new process; for tests.</summary>
    internal static void ResetForTests()
    {
        UnlistenCore();
        _thirdPartySettings = null;
        _availableHandlers = [];
        _isInitializing = false;
        _initialized = false;
        _myLinks = [];
        lock (_unlinkInProgress) _unlinkInProgress.Clear();
        OnInitializationSuccess = null;
        OnInitializationFailed = null;
        OnLinkSuccessCallback = null;
        OnLinkFailureCallback = null;
        OnUnlinkSuccessCallback = null;
        OnUnlinkFailureCallback = null;
        OnGetAllLinksSuccessCallback = null;
        OnGetAllLinksFailureCallback = null;
        OnAccessRevoked = null;
        IPlatformAuthentication.OnSignInSuccessCallback = null;
        IPlatformAuthentication.OnAccessRevoked = null;
        IPlatformAuthentication.OnSignInFailureCallback = null;
    }
}
