using Engine;
using Engine.Device;
using Engine.Scheduling;
using Quillmoor.Analytics;

namespace Quillmoor.Consents;

/// <summary>
/// The tracking-authorization step. Off iOS it answers "not determined" (0) at once; on iOS it asks the player
/// through the tracking service and answers the chosen status. The first manager of the run stays; later copies
/// destroy themselves.
/// </summary>
public class ContextScreenManager : Component
{
    static ContextScreenManager? _instance;
    static bool _attInProgress;

    /// <summary>The screen shown before the system prompt, while it is up.</summary>
    public Node? ContextScreen { get; set; }

    /// <summary>The tracking service; set by the host on builds that have one.</summary>
    public static ITrackingTransparency? TrackingService { get; set; }

    public static ITrackingTransparency? AppTrackingTransparencyManager { get; private set; }

    public static int LastATTStatus { get; private set; }

    public static event Action<int>? OnAuthorizationDecided;

    protected override void OnCreate()
    {
        if (_instance.Exists() && _instance != this)
        {
            Node.Destroy();
            return;
        }
        _instance = this;
    }

    protected override void OnStart() => CreateManager();

    protected override void OnUpdate()
    {
        if (_instance == this) AppTrackingTransparencyManager?.Update();
    }

    public static void CreateManager()
    {
        if (AppTrackingTransparencyManager == null && TrackingService is { IsSupported: true } service) AppTrackingTransparencyManager = service;
    }

    public static void HandleAskingForATTAuthorization()
    {
        if (!_instance.Exists())
        {
            MyDebug.LogError("No ContextScreenManager found in the scene.");
            ATTResponse(0);
            return;
        }
        if (_attInProgress)
        {
            MyDebug.LogWarning("ATT flow already in progress.");
            return;
        }
        if (_instance!.ContextScreen != null)
        {
            MyDebug.LogWarning("ContextScreen already running.");
            return;
        }
        MyDebug.Info("Checking for ATT Authorization");
        CreateManager();
        if (Platform.Current == Engine.Device.RuntimePlatform.IPhonePlayer && AppTrackingTransparencyManager != null)
        {
            _attInProgress = true;
            try
            {
                AppTrackingTransparencyManager.RequestAuthorization(status => MainThread.Run(() => ATTResponse(status)));
            }
            catch (Exception e)
            {
                MyDebug.LogWarning("Tracking authorization request failed: " + e.Message);
                ATTResponse(0);
            }
            return;
        }
        CheckATTStatus();
    }

    public static void CheckATTStatus()
    {
        MyDebug.Info("Tracking authorization is only asked for on iOS; answering not determined.");
        ATTResponse(0);
    }

    public static void ATTResponse(int status)
    {
        _attInProgress = false;
        LastATTStatus = status;
        OnAuthorizationDecided?.Invoke(status);
    }
}
