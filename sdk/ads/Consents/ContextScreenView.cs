using Engine;
using Engine.Device;

namespace Quillmoor.Consents.ContextScreenAssets.Scripts;

/// <summary>The screen that explains the tracking request before the system asks.</summary>
public static class ContextScreenView
{
    // Field-like events add and remove their listeners with an atomic compare-and-swap, so any thread may do so.
    public static event Action? OnSentTrackingAuthorizationRequest;

    public static event Action<int>? OnATTResponse;

    public static void RequestAuthorizationTracking()
    {
        OnSentTrackingAuthorizationRequest?.Invoke();
        if (Platform.Current != RuntimePlatform.IPhonePlayer) AuthorizationTrackingReceived(ConsentsHandler.GetDebugATTStatus());
    }

    public static void AuthorizationTrackingReceived(int status)
    {
        Log.Info($"Tracking status received: {status}");
        OnATTResponse?.Invoke(status);
    }
}
