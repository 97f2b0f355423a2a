/*
 * Saving swaps the cached instance and writes its JSON to Prefs, so later readers get the new
 * configuration without a reload.
 */
using Engine;
using Engine.Storage;

namespace Quillmoor.RemoteConfig.Models.DifficultyConfig;

/// <summary>Keeps the difficulty configuration under "QM_RemoteConfig_difficulty_config", read once and cached.</summary>
public static class DifficultyConfigPlayerPrefs
{
    const string Key = "QM_RemoteConfig_difficulty_config";
    static DifficultyConfig? _currentInstance;

    public static string DifficultyConfigRemoteConfigKey => "difficulty_config";

    public static DifficultyConfig CurrentInstance => _currentInstance ??= Read();

    public static void Save(DifficultyConfig config) => DifficultyConfig = config;

    static DifficultyConfig DifficultyConfig
    {
        get => CurrentInstance;
        set
        {
            // Keeps the caller's object itself, not a copy: later changes to it show in
            // CurrentInstance but stay unstored until the next Save.
            _currentInstance = value;
            Prefs.SetString(Key, value.ToJson());
        }
    }

    /// <summary>
    /// Unreadable stored text is logged and gives the built-in configuration.
    /// </summary>
    static DifficultyConfig Read() => DifficultyConfig.FromJson(Prefs.GetString(Key, ""), static message => Log.Error(message));
}
