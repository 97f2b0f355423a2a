using Newtonsoft.Json.Linq;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.PlayerInfo;
using KelpCloudSave = Quillmoor.Kelp.CloudSave.CloudSave;

namespace Quillmoor.CloudSave;

/// <summary>
/// Decides, for the signed-in identity, whether this device may upload its progress or must first read the cloud
/// copy: an identity already reconciled here (<see cref="CloudSavePlayerPrefs.SyncedIdentityType"/>) may upload, a new
/// one loads. It also wraps the cloud save of one JSON text per key behind the sign-in checks. One provider lives per
/// start of the cloud-save component; its two flags are only ever set.
/// </summary>
public sealed class CloudSaveProvider : IDisposable
{
    readonly List<Action> readinessHandlers = [];

    public bool ISCloudSaveInitialized { get; private set; }

    public bool FreeToSaveToCloud { get; private set; }

    public bool FreeToLoadFromCloud { get; private set; }

    public event Action? OnFreeToSaveToCloud;

    public event Action? OnFreeToLoadFromCloud;

    public event Action<string>? OnCloudSaveLoaded;

    public CloudSaveProvider()
    {
        if (SignInLinks.SignedInWithToken()) HandleSaveAndLoadEvents(SignInLinks.IdentityType());
        SignInLinks.OnSignedIn += OnSignIn;
        SignInLinks.OnUnlinked += OnUnlink;
    }

    public void Dispose()
    {
        SignInLinks.OnSignedIn -= OnSignIn;
        SignInLinks.OnUnlinked -= OnUnlink;
        KelpServices.OnServicesReady -= OnKelpServicesReady;
        foreach (var handler in readinessHandlers) KelpServices.OnServicesReady -= handler;
        readinessHandlers.Clear();
    }

    /// <summary>The identity decision: upload for the reconciled identity, load first for a new one.</summary>
    public void HandleSaveAndLoadEvents(int authType)
    {
        MyDebug.Info("--------> CloudSave Initializing <--------");
        if (authType == CloudSavePlayerPrefs.SyncedIdentityType)
        {
            ISCloudSaveInitialized = true;
            FreeToSaveToCloud = true;
            RaiseWhenReady(() => OnFreeToSaveToCloud?.Invoke());
        }
        else
        {
            // Nothing is uploaded for this identity until its cloud copy has been looked at.
            CloudSavePlayerPrefs.SyncedIdentityType = SignInLinks.Anonymous;
            ISCloudSaveInitialized = true;
            FreeToLoadFromCloud = true;
            RaiseWhenReady(() => OnFreeToLoadFromCloud?.Invoke());
        }
    }

    // Now when the backend is ready, and again at every later readiness (it is announced anew after a player change).
    void RaiseWhenReady(Action raise)
    {
        if (KelpServices.Ready) raise();
        else
        {
            readinessHandlers.Add(raise);
            KelpServices.OnServicesReady += raise;
        }
    }

    public void OnSignIn(int authType)
    {
        if (authType == SignInLinks.Anonymous)
        {
            MyDebug.Info("--------> Ignoring Anonymous Identity Type <--------");
            return;
        }

        if (KelpServices.Ready)
        {
            HandleSaveAndLoadEvents(authType);
            return;
        }

        MyDebug.Verbose("--------> KelpServices not ready, deferring CloudSave init <--------");
        KelpServices.OnServicesReady -= OnKelpServicesReady;
        KelpServices.OnServicesReady += OnKelpServicesReady;
    }

    public void OnKelpServicesReady()
    {
        KelpServices.OnServicesReady -= OnKelpServicesReady;
        if (!SignInLinks.SignedInWithToken())
        {
            MyDebug.Verbose("--------> Skipping CloudSave init after Kelp ready: no signed-in token <--------");
            return;
        }

        MyDebug.Verbose("--------> KelpServices ready, proceeding with deferred CloudSave init <--------");
        HandleSaveAndLoadEvents(SignInLinks.IdentityType());
    }

    public void OnUnlink(int authType)
    {
        if (authType == CloudSavePlayerPrefs.SyncedIdentityType) CloudSavePlayerPrefs.SyncedIdentityType = SignInLinks.Anonymous;
    }

    public bool CanSync()
    {
        if (!SignInLinks.UserKnowinglyAuthenticated())
        {
            MyDebug.Info("--------> Anonymous Identity Type <--------");
            return false;
        }

        if (!SignInLinks.SignedInWithToken())
        {
            MyDebug.LogWarning("--------> Not Signed In <--------");
            return false;
        }

        if (!ISCloudSaveInitialized)
        {
            MyDebug.LogWarning("--------> CloudSave Not Initialized <--------");
            return false;
        }

        return true;
    }

    /// <summary>Uploads <paramref name="json"/> as a private text record; a refused gate calls neither callback.</summary>
    public async Task SaveSingleJson(string key, string json, Action<string>? onSuccess, Action? onFail)
    {
        if (!CanSync()) return;
        try
        {
            await KelpCloudSave.SaveAsync(key, json, false);
        }
        catch (Exception e)
        {
            MyDebug.LogWarning("Saving " + key + " to the cloud failed: " + e);
            onFail?.Invoke();
            return;
        }

        SetSyncedIdentity();
        onSuccess?.Invoke(json);
    }

    /// <summary>Loads a record of the player's own as text (a text record gives its content); a refused gate calls neither callback.</summary>
    public async Task LoadJson(string key, Action<string>? onSuccess, Action<Exception>? onFail)
    {
        if (!CanSync()) return;
        try
        {
            var record = await KelpCloudSave.LoadAsync(key);
            MyDebug.Verbose($"--------> CloudSave Loaded: {record.key} <--------");
            var text = record.value is { Type: JTokenType.String } s ? (string)s! : record.value?.ToString(Newtonsoft.Json.Formatting.None) ?? "";
            OnCloudSaveLoaded?.Invoke(text);
            onSuccess?.Invoke(text);
        }
        catch (KelpNotFoundException e)
        {
            MyDebug.Info("--------> Key Not Found <-------- " + e);
            onFail?.Invoke(e);
        }
        catch (KelpException e) when (e.ErrorCode == KelpExceptionErrorCode.NotReady)
        {
            MyDebug.LogWarning("--------> Service Not Ready <-------- " + e);
            onFail?.Invoke(e);
        }
        catch (Exception e)
        {
            MyDebug.LogError("--------> CloudSave Error <-------- " + e);
            onFail?.Invoke(e);
        }
    }

    public static void SetSyncedIdentity()
    {
        var identity = SignInLinks.IdentityType();
        MyDebug.Verbose($"--------> Setting Synced Identity: {SignInLinks.IdentityName(identity)} <--------");
        CloudSavePlayerPrefs.SyncedIdentityType = identity;
        CloudSaveMiddleware.ReleaseHeldPrizes();
    }
}
