using Engine;
using Engine.Storage;
using Quillmoor.Analytics;
using Quillmoor.CloudSave;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Leaderboard;
using Quillmoor.PlayerInfo;
using Quillmoor.PlayerInfo.Scripts;
using KelpCloudSave = Quillmoor.Kelp.CloudSave.CloudSave;

/// <summary>
/// Mirrors the progress of a linked account to the private cloud record "PlayerData". An identity new on this device
/// first reads the cloud copy; when it differs from the local record the player is asked whether to restore it
/// (<see cref="OnPlayerInfoFound"/>), and until the player answers nothing is uploaded over it. Also runs the forced
/// restore from "PlayerDataForce" and removes the player's old leaderboard scores after an account is found. All
/// state is static; the component only ties the operations to its scene's life.
/// </summary>
public sealed class CloudSaveMiddleware : Component
{
    public const string PlayerSaveDataKey = "PlayerData";
    public const string ForceSaveDataKey = "PlayerDataForce";
    const string CachedDataKey = "QM_CloudSave_PlayerData";
    const string DeletingOldScoreKey = "DeletingOldScore";
    const string SeenDataKey = "QM_CloudSave_SeenData";

    static CloudSaveProvider? _saveProvider;
    static CloudPlayerInfo? _playerInfo;

    /// <summary>The cloud copy differs from the local record; the restore prompt opens on it.</summary>
    public static event Action<CloudPlayerInfo>? OnPlayerInfoFound;

    /// <summary>The local record was replaced from the cloud; the menu reloads on it.</summary>
    public static event Action? OnCloudDataRestored;

    /// <summary>The cloud copy waiting for the player's answer, if any.</summary>
    public static CloudPlayerInfo? PendingCloudRecord => _playerInfo;

    internal static CloudSaveProvider? Provider => _saveProvider;

    static readonly List<Action> _heldPrizes = [];

    /// <summary>
    /// A linked account is signed in whose cloud copy this device has not answered for: the copy is being looked at,
    /// is offered, or was put off with "Later". Gems paid now would be undone by the answer (the copy's balance
    /// replaces this one, or the larger of the two is kept), so the passes that pay prizes by themselves wait for it.
    /// </summary>
    public static bool AwaitingAnswer =>
        SignInLinks.UserKnowinglyAuthenticated() && CloudSavePlayerPrefs.SyncedIdentityType != SignInLinks.IdentityType();

    /// <summary>
    /// Whether a prize may be paid now. While an answer is awaited it may not: <paramref name="pass"/> is kept (once)
    /// and runs again when the cloud copy has been answered for, or the account is unlinked.
    /// </summary>
    public static bool MayPayPrizes(Action pass)
    {
        if (!AwaitingAnswer) return true;
        if (!_heldPrizes.Contains(pass))
        {
            _heldPrizes.Add(pass);
            MyDebug.Info("A prize waits until the cloud copy of this account is answered for.");
        }

        return false;
    }

    /// <summary>The line that tells a player who asked for a prize that it waits for the cloud copy's answer.</summary>
    public const string PrizeWaitsTerm = "Msg/PrizeWaitsForAnswer";

    /// <summary>
    /// A player asked for a prize that waits for the answer: says so, and asks the question again when a copy is
    /// waiting for it (one put off with "Later").
    /// </summary>
    public static void AskForAnswer()
    {
        WarningManager.Instance?.ShowWarning(PrizeWaitsTerm);
        if (_playerInfo is { } pending) OnPlayerInfoFound?.Invoke(pending);
    }

    /// <summary>Runs the prize passes held while an answer was awaited, once none is awaited any more.</summary>
    internal static void ReleaseHeldPrizes()
    {
        if (_heldPrizes.Count == 0 || AwaitingAnswer) return;
        var held = _heldPrizes.ToList();
        _heldPrizes.Clear();
        foreach (var pass in held)
        {
            try { pass(); }
            catch (Exception e) { MyDebug.LogException(e, "A prize pass held for the cloud copy's answer failed"); }
        }
    }

    public static bool DeletingOldScore
    {
        get => Prefs.GetInt(DeletingOldScoreKey) == 1;
        set => Prefs.SetInt(DeletingOldScoreKey, value ? 1 : 0);
    }

    protected override void OnStart()
    {
        MyDebug.Verbose("Initializing CloudSave");
        _ = TryRemovingOldScore();
        _saveProvider?.Dispose();
        _saveProvider = new CloudSaveProvider();
        SignInLinks.OnUnlinked -= OnUserUnlinked;
        SignInLinks.OnUnlinked += OnUserUnlinked;
        SignInLinks.OnPlayerChanging -= FlushCachedData;
        SignInLinks.OnPlayerChanging += FlushCachedData;

        // A provider already free when it was made has raised that before anyone listened: act on it now. Listen
        // in every case, for a later sign-in on this provider (a new identity again) raises the events anew.
        _saveProvider.OnFreeToSaveToCloud -= SavePlayerInfoToCloud;
        _saveProvider.OnFreeToSaveToCloud += SavePlayerInfoToCloud;
        _saveProvider.OnFreeToLoadFromCloud -= ReplacePlayerInfoToDevice;
        _saveProvider.OnFreeToLoadFromCloud += ReplacePlayerInfoToDevice;
        if (_saveProvider.FreeToSaveToCloud) SavePlayerInfoToCloud();
        if (_saveProvider.FreeToLoadFromCloud) ReplacePlayerInfoToDevice();
    }

    protected override void OnEnable()
    {
        PlayerInfoHandler.OnProgressReset -= SavePlayerInfoToCloud;
        PlayerInfoHandler.OnProgressReset += SavePlayerInfoToCloud;
    }

    protected override void OnDisable() => PlayerInfoHandler.OnProgressReset -= SavePlayerInfoToCloud;

    protected override void OnDestroy()
    {
        SignInLinks.OnUnlinked -= OnUserUnlinked;
        SignInLinks.OnPlayerChanging -= FlushCachedData;
    }

    /// <summary>
    /// Uploads the progress when it changed since the last upload. Only while the signed-in identity is the one this
    /// device has reconciled with: a provider that was free to save stays so for its life, but after an unlink and a
    /// new link the cloud copy must be answered for first. One upload runs at a time; a request meanwhile runs once
    /// more after it.
    /// </summary>
    public static void SavePlayerInfoToCloud()
    {
        var provider = _saveProvider;
        if (provider is not { FreeToSaveToCloud: true }) return;
        if (!Reconciled())
        {
            MyDebug.Info("PlayerInfo is not saved: the cloud copy of this identity has not been answered for");
            return;
        }

        if (_upload is { IsCompleted: false })
        {
            _uploadAgain = true;
            return;
        }

        _upload = Upload(provider);
    }

    static Task? _upload;
    static bool _uploadAgain;

    // Counts the flushes: an answer that comes after one belongs to the player or the link left behind.
    static int _flushes;

    static bool Reconciled() => CloudSavePlayerPrefs.SyncedIdentityType == SignInLinks.IdentityType();

    /// <summary>
    /// Another device of the account may have written the cloud copy since this one last saw it, so the copy is read
    /// before it is written over. A copy other than the one this device last took in is merged into the record
    /// (<see cref="CloudPlayerInfo.Merged"/>) and the merge goes up: neither device's purchases, gems or best leave the
    /// account. The copy about to go up counts as seen before the request leaves, so that an answer lost after the
    /// service stored it does not make this device's own copy look like another's.
    /// </summary>
    static async Task Upload(CloudSaveProvider provider)
    {
        try { await UploadEachAsked(provider); }
        catch (Exception e) { MyDebug.LogException(e, "Saving PlayerInfo to Cloud failed"); }
    }

    static async Task UploadEachAsked(CloudSaveProvider provider)
    {
        do
        {
            _uploadAgain = false;
            MyDebug.Info("Saving PlayerInfo to Cloud");
            if (UnchangedSinceUpload(CloudPlayerInfo.GetCurrentPlayerInfo()) || !provider.CanSync()) return;

            var flushes = _flushes;
            string? text = null;
            var readable = true;
            await provider.LoadJson(PlayerSaveDataKey, t => text = t, e => readable = e is KelpNotFoundException);
            if (!readable || flushes != _flushes || !Reconciled()) return;

            if (ParseCopy(text) is { } cloud) TakeInAnotherDevicesCopy(cloud);
            var json = JsonRecord.ToJson(CloudPlayerInfo.GetCurrentPlayerInfo());
            Prefs.SetString(SeenDataKey, json);
            await provider.SaveSingleJson(PlayerSaveDataKey, json, CacheSaved, null);
        }
        while (_uploadAgain);
    }

    static bool UnchangedSinceUpload(CloudPlayerInfo current)
    {
        try
        {
            if (LoadCachedData() is { } cached && cached.Equals(current))
            {
                MyDebug.Info("PlayerInfo is same as Cached Data - No Need to Save: " + JsonRecord.ToJson(cached));
                return true;
            }
        }
        catch (Exception e) { MyDebug.LogException(e, ""); }

        return false;
    }

    static CloudPlayerInfo? ParseCopy(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try { return ReadCopy(text); }
        catch (Exception e)
        {
            // An unreadable copy is no copy: the local record goes up over it.
            MyDebug.LogError("Failed to Parse PlayerInfo from Cloud: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The service's copy, checked as the stored record is: a damaged part (a number that cannot be read, a board whose
    /// size does not match its cells, a balance below zero) is dropped and logged, and the rest comes in. Throws when
    /// the text is no record at all.
    /// </summary>
    static CloudPlayerInfo? ReadCopy(string text)
    {
        var damage = new List<string>();
        var copy = StoredRecord.ReadCloudCopy(text, damage);
        if (damage.Count > 0)
            MyDebug.LogError("Dropped the damaged parts of the cloud copy and kept the rest: " + string.Join("; ", damage) + " - " + text);
        return copy;
    }

    static void TakeInAnotherDevicesCopy(CloudPlayerInfo cloud)
    {
        var seen = LoadSeenData();
        var local = CloudPlayerInfo.GetCurrentPlayerInfo();
        if (cloud.Equals(seen) || cloud.Equals(local)) return;
        var merged = CloudPlayerInfo.Merged(local, cloud, seen);
        MyDebug.Info("Another device wrote the cloud copy since this one saw it; merging it: " + JsonRecord.ToJson(cloud));
        // The merge and the copy it took in are one save: a kill cannot leave the one without the other, which
        // would merge the other device's gems a second time or drop them.
        Prefs.Together(() =>
        {
            PlayerInfoHandler.TakeMergedCopy(merged);
            SetSeen(cloud);
        });
    }

    /// <summary>The copy this device last took in: the one it last sent, answered for, merged or found equal.</summary>
    static CloudPlayerInfo? LoadSeenData()
    {
        try
        {
            var text = Prefs.GetString(SeenDataKey);
            return string.IsNullOrEmpty(text) ? LoadCachedData() : JsonRecord.FromJson<CloudPlayerInfo>(text);
        }
        catch (Exception e)
        {
            MyDebug.LogException(e, "The cloud copy last seen could not be read");
            return null;
        }
    }

    static void SetSeen(CloudPlayerInfo copy) => Prefs.SetString(SeenDataKey, JsonRecord.ToJson(copy));

    public static void ReplacePlayerInfoToDevice()
    {
        MyDebug.Info("Replacing PlayerInfo to Device");
        if (_saveProvider is { } provider) _ = provider.LoadJson(PlayerSaveDataKey, AskPlayerToReplaceLocalData, OnLoadFail);
    }

    public static void AskPlayerToReplaceLocalData(string json)
    {
        try
        {
            _playerInfo ??= ReadCopy(json);
            SetProfileOnly();
        }
        catch (Exception e)
        {
            MyDebug.LogError("Failed to Parse PlayerInfo from Cloud: " + e.Message);
            CloudSaveProvider.SetSyncedIdentity();
            SavePlayerInfoToCloud();
            return;
        }

        // SetProfileOnly has thrown unless a record is pending.
        var pending = _playerInfo!;
        if (pending.Equals(CloudPlayerInfo.GetCurrentPlayerInfo()))
        {
            MyDebug.Info("PlayerInfo is same as Local Data - No Need to Replace");
            SetSeen(pending);
            CloudSaveProvider.SetSyncedIdentity();
            return;
        }

        OnPlayerInfoFound?.Invoke(pending);
    }

    public static void OnLoadFail(Exception failure)
    {
        if (failure is KelpNotFoundException)
        {
            // The account had no copy: this device's record is what it takes up. A copy another device puts up
            // meanwhile is merged with this one before anything goes over it.
            SetSeen(CloudPlayerInfo.GetCurrentPlayerInfo());
            CloudSaveProvider.SetSyncedIdentity();
            SavePlayerInfoToCloud();
            return;
        }

        MyDebug.LogError("Failed to Load from Cloud: " + failure.Message);
    }

    /// <summary>The backend player is known: refresh the profile mirror and remove the scores of the player left behind.</summary>
    public static void SetProfileOnly()
    {
        if (_playerInfo == null)
        {
            MyDebug.LogError("PlayerInfo is null - Cannot Replace Local Data");
            throw new NullReferenceException("PlayerInfo is null");
        }

        PlayerInfoHandler.SetProfile(KelpServices.UserInfo, null);
        DeletingOldScore = true;
        _ = TryRemovingOldScore();
    }

    /// <summary>The player takes the cloud progress. Fails, keeping the prompt's record, when any step fails.</summary>
    public static async Task PlayerAcceptedToReplaceLocalData()
    {
        var pending = _playerInfo ?? throw NoPendingRecord();
        await DeleteOldScores();
        PlayerInfoHandler.ReplacePlayerInfo(pending, identityOnly: false);
        SetSeen(pending);
        CloudSaveProvider.SetSyncedIdentity();
        OnCloudDataRestored?.Invoke();
        _playerInfo = null;
    }

    /// <summary>The player keeps the local progress; only the larger gem balance and the purchases are taken over.</summary>
    public static Task PlayerRejectedToReplaceLocalData()
    {
        var pending = _playerInfo ?? throw NoPendingRecord();
        PlayerInfoHandler.ReplacePlayerInfo(pending, identityOnly: true);
        SetSeen(pending);
        CloudSaveProvider.SetSyncedIdentity();
        _playerInfo = null;
        return Task.CompletedTask;
    }

    static NullReferenceException NoPendingRecord()
    {
        MyDebug.LogError("PlayerInfo is null - Cannot Replace Local Data");
        return new NullReferenceException("PlayerInfo is null");
    }

    public static async Task DeleteOldScores()
    {
        await LeaderboardServiceProvider.DeleteScore(PlayerInfoHandler.LeaderboardID);
        await WeeklyLeaderboardServiceProvider.DeleteScore(PlayerInfoHandler.WeeklyLeaderboardID);
    }

    public static async Task TryRemovingOldScore()
    {
        if (!DeletingOldScore) return;
        try
        {
            await DeleteOldScores();
            DeletingOldScore = false;
        }
        catch (Exception e) { MyDebug.LogWarning("Failed to Delete Old Score: " + e.Message); }
    }

    /// <summary>
    /// Applies the values forced from outside once: the record is written back empty before it is applied. Every
    /// failure ends in a warning; the task itself never fails.
    /// </summary>
    public static async Task ForceRestoreData()
    {
        if (_saveProvider == null)
        {
            ShowWarning("CloudSaveProvider is null - Cannot Force Show Restore Panel");
            return;
        }

        try
        {
            var record = await KelpCloudSave.LoadAsync(ForceSaveDataKey);
            await KelpCloudSave.SaveAsync(ForceSaveDataKey, new ForceSyncInfo(), false);
            var text = record.value is { Type: Newtonsoft.Json.Linq.JTokenType.String } s ? (string)s! : record.value?.ToString(Newtonsoft.Json.Formatting.None) ?? "";
            var forced = JsonRecord.FromJson<ForceSyncInfo>(text);
            if (forced == null || forced.IsEmpty) throw new KelpNotFoundException("ForceSyncInfo is empty");
            PlayerInfoHandler.ReplaceForcedInfo(forced);
            OnCloudDataRestored?.Invoke();
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or System.Text.Json.JsonException)
        {
            MyDebug.LogException(e, "Failed to Parse ForceSyncInfo from Cloud");
            ShowWarning("Msg/AuthenticationError/ServiceUnavailable");
        }
        catch (KelpNotFoundException e)
        {
            MyDebug.Info("Failed to Load from Cloud: " + e.Message);
            ShowWarning("Msg/NotFound");
        }
        catch (Exception e)
        {
            MyDebug.LogError("Failed to Load from Cloud: " + e.Message);
            ShowWarning("Please check your internet connection");
        }
    }

    static void ShowWarning(string message) => WarningManager.Instance?.ShowWarning(message, "");

    public static void OnUserUnlinked(int authType)
    {
        FlushCachedData();
        ReleaseHeldPrizes();
    }

    public static void FlushCachedData()
    {
        MyDebug.Verbose("Flushing cached CloudSave data");
        Prefs.DeleteKey(CachedDataKey);
        Prefs.DeleteKey(SeenDataKey);
        _playerInfo = null;
        _flushes++;
    }

    public static CloudPlayerInfo? LoadCachedData()
    {
        var text = Prefs.GetString(CachedDataKey);
        return string.IsNullOrEmpty(text) ? null : JsonRecord.FromJson<CloudPlayerInfo>(text);
    }

    public static void CacheSaved(string json) => Prefs.SetString(CachedDataKey, json);
}
