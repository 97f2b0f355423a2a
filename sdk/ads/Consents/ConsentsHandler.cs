/*
 * HandleATTAuthorization starts the flow and passes to ContextScreenManager, whose answer comes
 * back to HandleGoogleUMP. That asks the consent service for its state under a time limit, and
 * OnConsentInfoUpdated then shows the form or goes straight on. All endings meet in Decide, which
 * schedules AuthorizationDecided to set the flag and raise the event. Progress is kept in static
 * fields, but the routines run on the one kept component, so it must exist before the flow is
 * started.
 */
using Engine;
using Engine.Scheduling;
using Quillmoor.Analytics;

namespace Quillmoor.Consents;

/// <summary>
/// Runs the consent flow once per run: first tracking authorization, then the consent form where the law asks for
/// it. The flow ends in a decision on an answer, a failure or a time-out, and <see cref="OnAuthorizationDecided"/>
/// is raised on the next frame. A failing consent service counts as "nothing required", so the game goes on; an
/// answer that comes after the time-out decides again.
/// </summary>
public class ConsentsHandler : Component
{
    static ConsentsHandler? _instance;
    /// <summary>
    /// Set by the first accepted request and not reset here, so later calls to
    /// HandleATTAuthorization return without effect.
    /// </summary>
    static bool _processStarted;
    /// <summary>
    /// Becomes true in AuthorizationDecided and is not set back, even when a late answer decides
    /// again.
    /// </summary>
    static bool _isAuthorizationDecided;
    static bool _debug;
    static string? _debugDeviceID;

    public string debugDeviceID = "";
    public bool debugMode;
    public int debugATTStatus;
    public bool askOnStart;
    public float umpTimeoutSeconds = 15;

    /// <summary>
    /// The running time limit, or null once it has expired or been stopped.
    /// </summary>
    Routine? _timeoutRoutine;

    /// <summary>The consent service; set by the host. Without one every step fails and counts as "nothing required".</summary>
    public static IConsentPlatform? Platform { get; set; }

    public static event Action? OnAuthorizationDecided;

    /// <summary>The consent form covers the game, from its showing until the player has answered it.</summary>
    public static bool IsFormShowing { get; private set; }

    /// <summary>
    /// Throws when no service is set. Each use in this class sits inside a try whose catch supplies
    /// the fallback, and new uses need the same.
    /// </summary>
    static IConsentPlatform Service => Platform ?? throw new InvalidOperationException("no consent service in this build");

    protected override void OnCreate()
    {
        if (_instance.Exists() && _instance != this)
        {
            Node.Destroy();
            return;
        }
        if (AnalyticsPlayerPrefs.UserDebugMode)
        {
            MyDebug.LogWarning("General debug mode, make sure to disable it before release");
            _debug = true;
        }
        _instance = this;
        SceneManager.DontDestroyOnLoad(Node);
        // Either the stored user debug mode or the component's own switch turns debugging on.
        _debug = _debug || debugMode;
        _debugDeviceID = debugDeviceID;
    }

    protected override void OnStart()
    {
        // The instance check keeps a copy awaiting destruction from starting the flow.
        if (_instance == this && askOnStart) HandleATTAuthorization();
    }

    public static void HandleATTAuthorization()
    {
        if (!_instance.Exists())
        {
            MyDebug.LogError("No ConsentsHandler found in the scene.");
            return;
        }
        if (_processStarted) return;
        _processStarted = true;
        if (_isAuthorizationDecided) return;
        ContextScreenManager.OnAuthorizationDecided -= _instance!.HandleGoogleUMP;
        // The listener must be on before the call below, because off iOS the answer 0 arrives
        // inside that very call.
        ContextScreenManager.OnAuthorizationDecided += _instance.HandleGoogleUMP;
        ContextScreenManager.HandleAskingForATTAuthorization();
    }

    public static bool IsAuthorizationDecided()
    {
        try
        {
            // The form query serves the log line alone; if it throws, the returned flag is
            // unaffected.
            MyDebug.Verbose(string.Format("IsAuthorizationDecided: {0} Form required: {1}", _isAuthorizationDecided, Service.IsFormRequired()));
        }
        catch (Exception e)
        {
            MyDebug.LogWarning("Google UMP IsFormRequired check failed: " + e.Message + ". Assuming no form required.");
        }
        return _isAuthorizationDecided;
    }

    public static bool IsGDPRConsentGranted()
    {
        try
        {
            // Where GDPR does not apply the answer is true without asking further; where it
            // applies, the service's CanShowAds decides. A failing check gives true.
            return !Service.IsGdprRequired() || Service.CanShowAds();
        }
        catch (Exception e)
        {
            MyDebug.LogWarning("Google UMP consent check failed: " + e.Message + ". Defaulting to granted.");
            return true;
        }
    }

    public static void SetTargetChildren(bool coppaFlag)
    {
        try { Service.SetTargetChildren(coppaFlag); }
        catch (Exception e) { MyDebug.LogWarning("Google UMP SetTargetChildren failed: " + e.Message + ". COPPA flag not set."); }
    }

    public static int GetDebugATTStatus() => _instance.Exists() ? _instance!.debugATTStatus : 0;

    public static Node? GetTransform()
    {
        if (_instance.Exists()) return _instance!.Node;
        MyDebug.LogError("No ConsentsHandler found in the scene.");
        return null;
    }

    /// <summary>
    /// The tracking status is not used: whichever way the player answered, the consent step
    /// follows. Once a decision stands, a further tracking answer is ignored.
    /// </summary>
    void HandleGoogleUMP(int status)
    {
        if (_isAuthorizationDecided) return;
        MyDebug.Info("Handling Google UMP");
        if (_debug)
        {
            try
            {
                Service.SetDebugLogging(true);
                Service.SetDebugMode(_debugDeviceID ?? "", forceReset: true, debugGeography: false);
            }
            catch (Exception e)
            {
                MyDebug.LogWarning("Google UMP debug setup failed: " + e.Message + ". Continuing without debug mode.");
            }
        }
        try
        {
            // The time limit starts before the service is called, so a service that calls back
            // immediately finds a routine to stop.
            _timeoutRoutine = StartRoutine(Timeout());
            Service.Initialize(OnConsentInfoUpdated);
        }
        catch (Exception e)
        {
            // Stopped first, so the time limit does not go on running beside the decision made
            // here.
            StopTimeout();
            MyDebug.LogWarning("Google UMP initialization failed: " + e.Message + ". Proceeding without Google consent.");
            Decide();
        }
    }

    /// <summary>
    /// The limit covers the wait for this callback, not the player's time on the form. A callback
    /// after the time-out still comes through here, so it can show the form and decide again.
    /// </summary>
    void OnConsentInfoUpdated(int consentStatus)
    {
        StopTimeout();
        try
        {
            if (Service.IsFormRequired())
            {
                // Set before ShowForm, so a form that is answered during the call ends with false
                // rather than being overwritten with true.
                IsFormShowing = true;
                Service.ShowForm(() =>
                {
                    IsFormShowing = false;
                    Decide();
                });
            }
            else Decide();
        }
        catch (Exception e)
        {
            IsFormShowing = false;
            MyDebug.LogWarning("Google UMP form handling failed: " + e.Message + ". Proceeding without consent form.");
            Decide();
        }
    }

    IEnumerator<object?> Timeout()
    {
        yield return Wait.Seconds(umpTimeoutSeconds);
        // Cleared because the routine is ending by itself, leaving StopTimeout no finished routine
        // to stop.
        _timeoutRoutine = null;
        if (_isAuthorizationDecided) yield break;
        // The invariant culture writes 1.5 with a point in the log whatever the device's language.
        MyDebug.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Google UMP did not respond within {0}s. Proceeding without consent form (Google servers likely unreachable).", umpTimeoutSeconds));
        Decide();
    }

    void StopTimeout()
    {
        StopRoutine(_timeoutRoutine);
        _timeoutRoutine = null;
    }

    // Decisions reach listeners from the frame loop, never from inside a consent-service callback.
    void Decide()
    {
        // A late callback may reach a destroyed component, which then makes no decision.
        if (IsDestroyed) return;
        Invoke(AuthorizationDecided, 0);
    }

    void AuthorizationDecided()
    {
        // The flag is set before the event, so a listener that asks IsAuthorizationDecided gets
        // true. When AdManager.Initialize swaps its listeners during this raise, the new one first
        // runs at the next decision, since a raise works on the delegate list it began with.
        _isAuthorizationDecided = true;
        OnAuthorizationDecided?.Invoke();
    }
}
