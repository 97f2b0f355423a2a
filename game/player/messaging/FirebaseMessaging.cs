using Engine;
using Engine.Storage;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Constants.ErrorSeverity;
using Quillmoor.Analytics.Services;

namespace Quillmoor.Messaging;

/// <summary>
/// The push service's side that this game uses: new registration tokens and incoming messages. It may call from a
/// thread of its own.
/// </summary>
public interface IPushMessaging
{
    /// <summary>The device's registration token, raised once the service has one and again whenever it changes.</summary>
    event Action<string>? TokenReceived;

    /// <summary>A message while running, with its sender.</summary>
    event Action<string>? MessageReceived;
}

/// <summary>The device's push registration token, picked up by the remote-configuration request as "fcm_token".</summary>
public static class FirebaseMessagingPrefs
{
    public const string Prefix = "QM_Messaging_";

    public static string FCMToken
    {
        get => Prefs.GetString(Prefix + "FCMToken");
        set => Prefs.SetString(Prefix + "FCMToken", value ?? "");
    }
}

/// <summary>
/// Connects to the push service once the Firebase analytics provider is initialised, keeps the latest registration
/// token and logs incoming messages. The token itself is never logged.
/// </summary>
public sealed class FirebaseMessaging : Component
{
    /// <summary>The push service; the composition root installs it. None on a platform without one.</summary>
    public static IPushMessaging? Service { get; set; }

    IPushMessaging? connected;

    protected override void OnStart()
    {
        if (FirebaseEvents.IsInitializationComplete) OnFirebaseInitialized();
        else FirebaseEvents.OnInitialized += OnFirebaseInitialized;
    }

    void OnFirebaseInitialized()
    {
        FirebaseEvents.OnInitialized -= OnFirebaseInitialized;
        if (IsDestroyed || connected != null || Service is not { } service) return;
        try
        {
            service.TokenReceived += OnTokenReceived;
            service.MessageReceived += OnMessageReceived;
            connected = service;
        }
        catch (Exception e)
        {
            MyDebug.LogWarning("FirebaseMessaging initialization failed: " + e.Message);
        }
    }

    protected override void OnDestroy()
    {
        try
        {
            FirebaseEvents.OnInitialized -= OnFirebaseInitialized;
            if (connected != null)
            {
                connected.TokenReceived -= OnTokenReceived;
                connected.MessageReceived -= OnMessageReceived;
            }
        }
        catch (Exception) { }
    }

    // The push service may call from its own thread; the preferences are written on the main thread.
    static void OnTokenReceived(string token) => Engine.Scheduling.MainThread.Run(() =>
    {
        MyDebug.Log("Received a push registration token.", QuillmoorErrorSeverity.DebugSeverity);
        FirebaseMessagingPrefs.FCMToken = token;
    });

    static void OnMessageReceived(string sender) =>
        Engine.Scheduling.MainThread.Run(() => MyDebug.Log("Received a new message from: " + sender, QuillmoorErrorSeverity.DebugSeverity));
}
