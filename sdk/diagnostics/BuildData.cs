using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Quillmoor.Analytics.BuildData.Constants;

namespace Quillmoor.Analytics.BuildData;

/// <summary>The build settings "QM_Build_Settings": the store, build number and build time stamped by the build.</summary>
public sealed class BuildData
{
    public const string AssetName = "QM_Build_Settings";

    [JsonConverter(typeof(StringEnumConverter))]
    public Store StoreName;

    /// <summary>Read by the build pipeline only.</summary>
    public bool EnforceStoreOnBuild;

    /// <summary>Read by the build pipeline only.</summary>
    public bool PreserveStoreAfterBuild;

    public string BuildNumber = "";

    /// <summary>"yyyy/MM/dd-HH:mm:ss".</summary>
    public string LastBuildTime = "";

    public string ScriptingBackend = "";
}
