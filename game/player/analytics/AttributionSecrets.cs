using System.Text.Json;
using System.Text.Json.Serialization;
using Glintrow;
using Quillmoor.Analytics.BuildData.Constants;
using Quillmoor.Analytics.Services;

namespace Scripts.Analytics;

/// <summary>
/// The attribution service's app secret for each store, a setting that ships with the build; the service starts with
/// the secret of the store in use. Nothing here writes a secret to a log.
/// </summary>
public static class AttributionSecrets
{
    public const string AssetPath = "settings/AttributionSecrets.json";

    /// <summary>The secrets by store; a store name this build does not know is left out with an error line.</summary>
    public static Dictionary<Store, AdTraceSecretInfo> Load()
    {
        var secrets = new Dictionary<Store, AdTraceSecretInfo>();
        if (!Assets.Exists(AssetPath)) return secrets;
        Dictionary<string, AdTraceSecretInfo>? stored;
        try { stored = JsonSerializer.Deserialize(Assets.Text(AssetPath), AttributionSecretsJson.Default.DictionaryStringAdTraceSecretInfo); }
        catch (JsonException e)
        {
            // Where the text went wrong, and nothing of what it holds.
            Quillmoor.Analytics.MyDebug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "The attribution secrets could not be read (line {0}, at {1}).", e.LineNumber + 1, e.Path));
            return secrets;
        }
        foreach (var (name, secret) in stored ?? [])
        {
            if (Enum.TryParse<Store>(name, ignoreCase: false, out var store) && Enum.IsDefined(store)) secrets[store] = secret;
            else Quillmoor.Analytics.MyDebug.LogError("The attribution secrets name a store that does not exist: " + name);
        }
        return secrets;
    }
}

[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(Dictionary<string, AdTraceSecretInfo>))]
internal sealed partial class AttributionSecretsJson : JsonSerializerContext;
