/*
 * Builds the JSON views of a PlayerRow. Full is the owner's view, used by the player endpoints and
 * the configuration fetch, and Public holds just the four fields others may see. The stored
 * property texts go through ParseObject, which PlayerStore also uses before merging changes; Full
 * then narrows the device properties with TextProperties but passes the custom ones whole.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glintrow.Server.Players;

/// <summary>The player record as the client reads it, whole for its owner and public for everyone else.</summary>
internal static class PlayerJson
{
    /// <summary>The device properties the client's record holds, all as text; anything else stays on the server.</summary>
    private static readonly string[] ClientProperties =
    [
        "quillmoor_build", "quillmoor_build_time", "quillmoor_device_model", "quillmoor_device_name", "quillmoor_device_type",
        "quillmoor_device_unique_id", "quillmoor_graphics_device_id", "quillmoor_graphics_device_name",
        "quillmoor_graphics_device_type", "quillmoor_graphics_device_vendor", "quillmoor_graphics_device_vendor_id",
        "quillmoor_graphics_device_version", "quillmoor_package", "quillmoor_platform", "quillmoor_scripting_backend",
        "quillmoor_store_name", "quillmoor_engine_version", "quillmoor_version", "quillmoor_country_realtime",
    ];

    public static JsonObject Full(PlayerRow player) => new()
    {
        ["bundle"] = player.Bundle,
        ["country"] = player.Country,
        ["avatar_asset"] = player.AvatarAsset,
        ["created_at"] = player.CreatedAt,
        ["current_build"] = player.CurrentBuild,
        ["name"] = player.Name,
        ["properties"] = TextProperties(ParseObject(player.Properties)),
        ["custom_properties"] = ParseObject(player.CustomProperties),
        ["username"] = player.Username,
        ["uuid"] = player.Uuid,
        ["linkable_parties"] = Auth.SocialParty.LinkableJson(),
    };

    /// <summary>What any signed-in player may see of another.</summary>
    public static JsonObject Public(PlayerRow player) => new()
    {
        ["uuid"] = player.Uuid,
        ["username"] = player.Username,
        ["name"] = player.Name,
        ["avatar_asset"] = player.AvatarAsset,
    };

    /// <summary>
    /// Valid JSON that is not an object, such as "[]" or "null", gives an empty object, while
    /// malformed text throws. Each call builds a new tree, so callers may change it or attach it to
    /// an answer.
    /// </summary>
    public static JsonObject ParseObject(string text) =>
        JsonNode.Parse(text) as JsonObject ?? [];

    private static JsonObject TextProperties(JsonObject stored)
    {
        var properties = new JsonObject();
        foreach (var name in ClientProperties)
        {
            // A missing entry and a stored JSON null both come out as null here and match no case
            // below, so the name is left out.
            var value = stored[name];
            switch (value?.GetValueKind())
            {
                case JsonValueKind.String:
                    properties[name] = value.GetValue<string>();
                    break;
                // Numbers and booleans become their JSON text, so 60 is sent as "60" and true as
                // "true". Objects and arrays match no case and are dropped.
                case JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False:
                    properties[name] = value.ToJsonString();
                    break;
            }
        }
        return properties;
    }
}
