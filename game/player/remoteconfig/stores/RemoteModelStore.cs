using Engine.Storage;
using Quillmoor.Analytics;
using Quillmoor.PlayerInfo;

namespace Quillmoor.RemoteConfig;

/// <summary>
/// Keeps one configuration model as general-serialiser JSON under "QM_RemoteConfig_" + its remote key. The model is
/// read once and cached; after that only a write replaces it. A stored list or nested record replaces the default one
/// as a whole; a member the text lacks keeps its default. Unreadable text gives the defaults and an error line, and
/// stays stored until the next write.
/// </summary>
internal sealed class RemoteModelStore<T>(string remoteKey, Func<T> defaults) where T : class
{
    T? current;

    public string RemoteKey { get; } = remoteKey;

    public string PrefsKey => RemoteConfigPlayerPrefs.Prefix + RemoteKey;

    /// <summary>The text to read when nothing is stored; without it the defaults are used.</summary>
    public Func<string?>? FallbackText { get; init; }

    /// <summary>A failed write keeps the key's earlier value instead of storing the defaults.</summary>
    public bool KeepStoredOnWriteFailure { get; init; }

    public T CurrentInstance => current ?? Read();

    string ModelName => typeof(T).Name;

    public T Read()
    {
        var result = ReadUncached(out var failed);
        if (failed) return current ??= defaults();
        current ??= result;
        return result;
    }

    /// <summary>Reads the stored model without touching the cache; <paramref name="failed"/> tells an unreadable text.</summary>
    public T ReadUncached(out bool failed)
    {
        failed = false;
        var text = Prefs.HasKey(PrefsKey) ? Prefs.GetString(PrefsKey) : null;
        MyDebug.Verbose($"Stored {ModelName}: {text}");
        if (string.IsNullOrEmpty(text)) text = FallbackText?.Invoke();
        if (string.IsNullOrEmpty(text)) return defaults();
        try
        {
            return JsonGeneral.FromJson<T>(text) ?? defaults();
        }
        catch (Exception e)
        {
            MyDebug.LogError($"Failed to read the stored {ModelName} ({e.Message}): {text}");
            failed = true;
            return defaults();
        }
    }

    /// <summary>Stores <paramref name="model"/> (the defaults for none) and makes that very object the current one.</summary>
    public void Save(T? model)
    {
        model ??= defaults();
        try
        {
            var text = JsonGeneral.ToJson(model);
            MyDebug.Verbose($"Saving {ModelName}: {text}");
            Prefs.SetString(PrefsKey, text);
            current = model;
        }
        catch (Exception e)
        {
            MyDebug.LogError($"Failed to save {ModelName}: {e.Message}");
            var fallback = KeepStoredOnWriteFailure ? ReadUncached(out _) : defaults();
            current = defaults();
            Prefs.SetString(PrefsKey, JsonGeneral.ToJson(fallback));
        }
    }
}
