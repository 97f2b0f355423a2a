using Glintrow.Server.Storage;

namespace Glintrow.Server.RemoteConfig;

/// <summary>
/// The editable configuration file "remote-config.json" of the data folder, read afresh for every request so that an edit
/// shows on the next fetch. Its top-level sections ("remote_configs", "exchange_rates" ...) go out as they stand.
/// </summary>
internal sealed class RemoteConfigFile(string path) : EditableJsonFile(path, FileName, "remote-config.sample.json")
{
    public const string FileName = "remote-config.json";
}
