using Engine;
using Engine.Storage;

namespace Quillmoor.Messaging;

/// <summary>The push service's side that this game uses: its readiness, new registration tokens and incoming messages.</summary>
public interface IPushMessaging
{
    bool IsInitializationComplete { get; }
    event Action? OnInitialized;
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
/// Connects to the push service once it is initialised, keeps the latest registration token and logs incoming
/// messages. The token itself is never logged.
/// </summary>
public sealed class FirebaseMessaging : Component
{
    /// <summary>The push service; none on a platform without one.</summary>
    public static IPushMessaging? Service { get; set; }

    IPushMessaging? connected;

    protected override void OnStart()
    {
        if (Service is not { } service) return;
        if (service.IsInitializationComplete) OnFirebaseInitialized();
        else service.OnInitialized += OnFirebaseInitialized;
    }

    void OnFirebaseInitialized()
    {
        try
        {
            connected = Service;
            if (connected == null) return;
            connected.TokenReceived += OnTokenReceived;
            connected.MessageReceived += OnMessageReceived;
        }
        catch (Exception e)
        {
            Log.Warning("FirebaseMessaging initialization failed: " + e.Message);
        }
    }

    protected override void OnDestroy()
    {
        try
        {
            if (Service != null) Service.OnInitialized -= OnFirebaseInitialized;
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
        Log.Info("Received a push registration token.");
        FirebaseMessagingPrefs.FCMToken = token;
    });

    static void OnMessageReceived(string sender) => Log.Info("Received a new message from: " + sender);
}
