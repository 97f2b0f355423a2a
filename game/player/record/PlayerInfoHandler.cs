using Engine.Storage;
using Quillmoor.Analytics;

namespace Quillmoor.PlayerInfo;

/// <summary>
/// The static store of the player record. It loads the record once per process on first use and writes the whole
/// record back after every change, or once at the end of a <see cref="BatchSaves"/> scope. Every operation runs on the main thread, begins by making sure
/// the record is loaded, and raises its events synchronously before its save.
/// </summary>
public static partial class PlayerInfoHandler
{
    public const string SaveKey = "User0";
    public const int MAXSnapshotCount = 3;
    const string LoadTag = "[PlayerPublicProfileSaveDataKey] ";

    static PlayerInfo? current;
    static bool loaded;
    static readonly RecordText<PlayerInfo> recordText = new(RecordContracts.PlayerInfo);

    /// <summary>Raised after every save.</summary>
    public static event Action? OnPlayerInfoUpdate;

    /// <summary>Raised with the number of snapshots now stored, after one was added or rewound.</summary>
    public static event Action<int>? OnSnapshotsChange;

    /// <summary>The one in-memory record. Read it freely; change it only through the operations of this class.</summary>
    public static PlayerInfo CurrentPlayerInfo
    {
        get
        {
            Load();
            return current!;
        }
    }

    public static void Load()
    {
        if (loaded) return;
        // The run's ad and offer rules are taken here, before this run's configuration can arrive: a run plays by
        // what the last one stored, and a brand-new player by the defaults.
        global::Ads.RulesConstants.Take();
        var text = Prefs.GetString(SaveKey, "");
        if (string.IsNullOrEmpty(text))
        {
            MyDebug.Info(LoadTag + "No saved player data found, creating new PlayerInfo if needed");
            current ??= NewRecord();
        }
        else
        {
            var damage = new List<string>();
            try
            {
                var stored = StoredRecord.Read(text, damage);
                if (stored != null)
                {
                    current = stored;
                    MyDebug.Verbose(LoadTag + "Player data loaded successfully - " + $"Name: '{stored.Name}', Score: {stored.TopScore}");
                }
                else
                {
                    MyDebug.LogError(LoadTag + "Loaded player data appears to be invalid, creating new PlayerInfo - " + text);
                    SetAsideStoredText();
                    current = NewRecord();
                }
            }
            catch (Exception e)
            {
                MyDebug.LogError(LoadTag + "Failed to load player info - " + text + " - " + e.Message + " - " + e.StackTrace);
                SetAsideStoredText();
                if (current != null) MyDebug.Verbose("CurrentPlayerInfo already set in memory after load exception; preserving it.");
                else current = NewRecord();
            }

            // A damaged part costs only itself; the text as it was is kept beside the preferences.
            if (damage.Count > 0)
            {
                MyDebug.LogError(LoadTag + "Dropped the damaged parts of the stored player data and kept the rest: " + string.Join("; ", damage));
                SetAsideStoredText();
            }
        }

        if (current == null)
        {
            MyDebug.LogWarning(LoadTag + "CurrentPlayerInfo was null after loading, creating new instance");
            current = NewRecord();
        }

        // A stored list written as null reads as an empty one, and empty entries of a damaged text are dropped.
        current.Snapshots ??= [];
        current.occasionalOfferHistory ??= [];
        current.Snapshots.RemoveAll(static s => s == null);
        current.occasionalOfferHistory.RemoveAll(static h => h == null);
        current.PurchaseHistory?.RemoveAll(static p => p == null);
        loaded = true;
        DecrementSessionToShowSpecialGemsProduct();
    }

    // The stored text is overwritten with the first change; a copy of a text that could not be read whole stays.
    static void SetAsideStoredText()
    {
        if (Prefs.SetAside(SaveKey) is { } file) MyDebug.LogWarning(LoadTag + "The stored player data as it was is kept in " + file);
    }

    static PlayerInfo NewRecord() => new()
    {
        RemainingInterstitialToShowNoAdsSpecial = global::Ads.RulesConstants.InterstitialsToShowNoAdsSpecialInitValue,
        RemainingSessionsToShowSpecialGems = global::Ads.RulesConstants.SessionsToShowSpecialGems,
        GamePlayTimeToShowSpecialGemsProduct = global::Ads.RulesConstants.PlayTimeThresholdToShowSpecialPackInitValue,
    };

    static int batchDepth;
    static bool savePending;

    /// <summary>
    /// Gathers the saves of several changes made together into one, when the returned scope ends: a move changes
    /// the record a handful of times within one frame, and each save writes the whole record. The scope saves even
    /// when the work inside it throws; scopes may nest, and the outermost one saves.
    /// </summary>
    public static SaveBatch BatchSaves()
    {
        batchDepth++;
        return new SaveBatch();
    }

    /// <summary>The scope of <see cref="BatchSaves"/>; disposing it ends the scope.</summary>
    public readonly struct SaveBatch : IDisposable
    {
        public void Dispose()
        {
            if (batchDepth == 0 || --batchDepth > 0 || !savePending) return;
            Save();
        }
    }

    internal static void Save()
    {
        if (!loaded || current == null) return;
        if (batchDepth > 0)
        {
            savePending = true;
            return;
        }
        savePending = false;
        // The text is built in kept buffers and stored only when it changed.
        // A sealed key's stored text is not the plain text, so it is always written again.
        var stored = Prefs.Sealer is { } sealer && sealer.Seals(SaveKey) ? null : Prefs.Raw(SaveKey);
        if (recordText.IfChanged(current, stored) is { } text) Prefs.SetString(SaveKey, text);
        Prefs.Save();
        OnPlayerInfoUpdate?.Invoke();
    }

    /// <summary>Replaces the record by a new one and saves it.</summary>
    public static void Reset()
    {
        Load();
        current = NewRecord();
        Save();
    }

    public static void AddSnapShot(GameSnapshot snapshot)
    {
        var info = CurrentPlayerInfo;
        info.Snapshots.Add(snapshot);
        while (info.Snapshots.Count > MAXSnapshotCount) info.Snapshots.RemoveAt(0);
        OnSnapshotsChange?.Invoke(info.Snapshots.Count);
        Save();
    }

    /// <summary>
    /// Puts <paramref name="snapshot"/> in the place of the latest one (or stores it when none is), so that bringing the
    /// stored board to a new shape keeps the history before it and adds no extra undo step.
    /// </summary>
    public static void ReplaceLatestSnapshot(GameSnapshot snapshot)
    {
        var snapshots = CurrentPlayerInfo.Snapshots;
        if (snapshots.Count == 0)
        {
            AddSnapShot(snapshot);
            return;
        }

        snapshots[^1] = snapshot;
        Save();
    }

    /// <summary>The latest snapshot, or a new default one (not stored) when none is.</summary>
    public static GameSnapshot GetLatestSnapshot()
    {
        var snapshots = CurrentPlayerInfo.Snapshots;
        return snapshots.Count > 0 ? snapshots[^1] : new GameSnapshot();
    }

    /// <summary>Drops the latest snapshot and returns the one before it; with fewer than two stored, changes nothing.</summary>
    public static GameSnapshot RewindToPreviousSnapshot()
    {
        var snapshots = CurrentPlayerInfo.Snapshots;
        if (snapshots.Count < 2) return new GameSnapshot();
        snapshots.RemoveAt(snapshots.Count - 1);
        OnSnapshotsChange?.Invoke(snapshots.Count);
        Save();
        return snapshots[^1];
    }

    internal static void ResetSnapshots()
    {
        CurrentPlayerInfo.Snapshots.Clear();
        Save();
    }

    public static int GetSnapShotCount() => CurrentPlayerInfo.Snapshots.Count;
}
