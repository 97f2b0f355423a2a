using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine.Storage;

namespace Quillmoor.PlayerInfo;

/// <summary>
/// The player record's contract, made by the compiler: the record is read once and written after every move, and a
/// contract made at run time would reach its members by reflection, boxing every number on every save. It reads and
/// writes exactly the text of <see cref="JsonRecord"/>, whose settings it takes.
/// </summary>
static partial class RecordContracts
{
    static readonly JsonSerializerOptions Options = new(JsonRecord.Options) { TypeInfoResolver = Generated.Default };

    public static readonly JsonTypeInfo<PlayerInfo> PlayerInfo = (JsonTypeInfo<PlayerInfo>)Options.GetTypeInfo(typeof(PlayerInfo));

    /// <summary>The cloud copy of an account's progress, read by the same rules.</summary>
    public static readonly JsonTypeInfo<Scripts.CloudPlayerInfo> CloudCopy = (JsonTypeInfo<Scripts.CloudPlayerInfo>)Options.GetTypeInfo(typeof(Scripts.CloudPlayerInfo));

    /// <summary>Makes the contract ready and reads and writes a record once, off the main thread.</summary>
    public static void Prepare() => JsonSerializer.Deserialize(JsonSerializer.Serialize(new PlayerInfo(), PlayerInfo), PlayerInfo);

    [JsonSerializable(typeof(PlayerInfo))]
    [JsonSerializable(typeof(Scripts.CloudPlayerInfo))]
    sealed partial class Generated : JsonSerializerContext;
}
