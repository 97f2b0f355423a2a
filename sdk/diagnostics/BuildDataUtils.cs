using System.Globalization;
using System.Reflection;
using Newtonsoft.Json;
using Quillmoor.Analytics.BuildData.Constants;

namespace Quillmoor.Analytics.BuildData;

/// <summary>
/// Reads the build settings. The settings are a JSON resource named "QM_Build_Settings.json" embedded in the entry
/// assembly, or whatever <see cref="Loader"/> returns (the host and tests set it).
/// </summary>
public static class BuildDataUtils
{
    const string Unknown = "Unknown";

    static BuildData? _buildSettings;

    /// <summary>Loads the settings; null when the build carries none.</summary>
    public static Func<BuildData?> Loader { get; set; } = LoadEmbedded;

    /// <summary>True inside the authoring tools, where a build store is not yet stamped.</summary>
    public static bool IsEditor { get; set; }

    public static string GetUserBuildNumber() => OrUnknown(Cached()?.BuildNumber);

    public static string GetScriptingBackend() => OrUnknown(Cached()?.ScriptingBackend);

    /// <summary>The build time, read afresh; <see cref="DateTime.MinValue"/> when missing or malformed.</summary>
    public static DateTime GetBuildDate()
    {
        var text = Load()?.LastBuildTime;
        // Invariant culture: under a Persian or other non-Gregorian calendar the digits would be read as another year.
        return text != null && DateTime.TryParseExact(text, "yyyy/MM/dd-HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
            ? date
            : DateTime.MinValue;
    }

    public static Store GetBuildStore()
    {
        var store = Cached()?.StoreName ?? Store.Unknown;
        if (store != Store.Unknown) return store;
        if (!IsEditor) LogConsole.Error("Store name is not set in BuildData");
        return Store.Unknown;
    }

    /// <summary>Forgets the loaded settings so that the next read loads them again.</summary>
    public static void Reload() => _buildSettings = null;

    static BuildData? Cached() => _buildSettings ??= Load();

    static BuildData? Load()
    {
        try { return Loader(); }
        catch (Exception e) when (e is JsonException or IOException)
        {
            LogConsole.Error($"{BuildData.AssetName} could not be read: {e.Message}");
            return null;
        }
    }

    static string OrUnknown(string? value) => string.IsNullOrEmpty(value) ? Unknown : value;

    static BuildData? LoadEmbedded()
    {
        var assembly = Assembly.GetEntryAssembly();
        using var stream = assembly?.GetManifestResourceStream(BuildData.AssetName + ".json");
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    public static BuildData? Parse(string json) => JsonConvert.DeserializeObject<BuildData>(json);
}
