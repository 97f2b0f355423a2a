/*
 * Holds one player's record and works out which parts of it an update has to send. The Record and
 * Change methods edit the record in place and return it, so that calls can be chained; Copy gives
 * a second record to edit, and GetChangedFields, called on the stored record, compares the edited
 * one with it. Custom and reserved properties share one map and are told apart by key prefix
 * alone; the reserved ones are compared with the set kept in UserPlayerPrefs. Field names double
 * as update keys, so renaming a field changes what is sent.
 */
using Engine.Storage;
using Newtonsoft.Json.Linq;
using Quillmoor.Kelp.Core.Data;

namespace Quillmoor.Kelp.Core.User;

/// <summary>
/// The backend's record of the player. Its <see cref="uuid"/> is the player id used by every service. JSON names
/// are the field names; absent members stay empty.
/// </summary>
public class UserInfo
{
    public string? bundle;
    public string? country;
    public string? avatar_asset;
    public string? created_at;
    public string? current_build;
    public string? name;
    /// <summary>
    /// GetChangedFields compares this by reference: another Properties object counts as a change
    /// even with equal contents, while an edit inside a shared object goes unnoticed.
    /// </summary>
    public Properties? properties;
    /// <summary>
    /// Holds the player's own keys and the reserved-prefix keys side by side; GetChangedFields
    /// leaves it out of its field loop and compares it key by key.
    /// </summary>
    public Dictionary<string, object?>? custom_properties;
    public string? username;
    public string? uuid;
    public List<AppParty>? linkable_parties;

    /// <summary>
    /// Derived from properties and so kept out of the JSON; being a property, it is also passed
    /// over by the field loop of GetChangedFields.
    /// </summary>
    [Newtonsoft.Json.JsonIgnore]
    public string? RealtimeCountry => properties?.quillmoor_country_realtime;

    /// <summary>A deep copy, except that the copy shares this record's properties object and party list.</summary>
    public UserInfo Copy()
    {
        // The JSON round trip gives the copy its own custom-property map, but it can change the
        // boxed type of a number (an int may come back as a long), which SameValue allows for.
        var copy = JsonGeneral.FromJson<UserInfo>(JsonGeneral.ToJson(this)) ?? new UserInfo();
        // Sharing these two objects makes GetChangedFields see them as unchanged, since it
        // compares them by reference; the round trip alone would have made new objects that count
        // as changes.
        copy.properties = properties;
        copy.linkable_parties = linkable_parties;
        return copy;
    }

    /// <summary>
    /// Checks in a fixed order and throws at the first empty member, so a record lacking both uuid
    /// and name is reported for its uuid only.
    /// </summary>
    public void Validate()
    {
        if (string.IsNullOrEmpty(uuid)) throw new InvalidOperationException("uuid is required");
        if (string.IsNullOrEmpty(username)) throw new InvalidOperationException("username is required");
        if (string.IsNullOrEmpty(name)) throw new InvalidOperationException("name is required");
    }

    /// <summary>Takes another player's identity (avatar, name, username, uuid); everything else stays.</summary>
    public UserInfo ChangeUser(UserInfo newUser)
    {
        // Runs before the first assignment, so a rejected newUser leaves this record untouched.
        // The avatar is not checked, and a null one replaces the present avatar.
        newUser.Validate();
        avatar_asset = newUser.avatar_asset;
        name = newUser.name;
        username = newUser.username;
        uuid = newUser.uuid;
        return this;
    }

    /// <summary>
    /// Copies only region values that are not null, so a record without them erases nothing. The
    /// realtime country is written into the existing properties object, and a record that shares
    /// this object through Copy sees it too.
    /// </summary>
    public UserInfo ChangeRegionInfo(UserInfo comingUser)
    {
        if (comingUser.country != null) country = comingUser.country;
        if (comingUser.properties?.quillmoor_country_realtime is { } realtime)
        {
            properties ??= new Properties();
            properties.quillmoor_country_realtime = realtime;
        }
        return this;
    }

    public UserInfo RecordName(string value) { name = value; return this; }
    public UserInfo RecordUsername(string value) { username = value; return this; }
    public UserInfo RecordAvatarAsset(string value) { avatar_asset = value; return this; }

    public UserInfo RecordCustomProperty(string key, object? value)
    {
        // Refusing the prefix here keeps a caller's key from being taken for a reserved one, which
        // GetChangedFields would compare with a different baseline and report in sentInternal.
        if (key.StartsWith(Properties.KeysPrefix, StringComparison.Ordinal))
            throw new ArgumentException($"Property key '{key}' is reserved for SDK use. Custom property keys cannot start with '{Properties.KeysPrefix}'.", nameof(key));
        SetCustom(key, value);
        return this;
    }

    public UserInfo RecordInternalProperty(string key, object? value)
    {
        // Adds the prefix only when it is missing: "level" becomes "quillmoor_level", and
        // "quillmoor_level" stays as it is.
        if (!key.StartsWith(Properties.KeysPrefix, StringComparison.Ordinal)) key = Properties.KeysPrefix + key;
        SetCustom(key, value);
        return this;
    }

    // Copy on write: another record may share the old map.
    void SetCustom(string key, object? value) =>
        custom_properties = new Dictionary<string, object?>(custom_properties ?? [], StringComparer.Ordinal) { [key] = value };

    /// <summary>
    /// What an update must send to turn the stored record (this) into <paramref name="userInfo"/>: changed plain
    /// fields, and changed custom properties under "properties". <paramref name="sentInternal"/> receives the
    /// reserved-prefix properties that the update would record as sent.
    /// </summary>
    public Dictionary<string, object?> GetChangedFields(UserInfo userInfo, out Dictionary<string, object?> sentInternal)
    {
        var changes = new Dictionary<string, object?>(StringComparer.Ordinal);
        sentInternal = new Dictionary<string, object?>(StringComparer.Ordinal);
        // Reflection takes in the public instance fields, so a field added to this class joins the
        // update under its own name without further code.
        foreach (var field in typeof(UserInfo).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            if (field.Name == nameof(custom_properties)) continue;
            var mine = field.GetValue(userInfo);
            // Null and empty text mean "nothing to say" rather than "clear it", so an update
            // cannot blank a stored field. The other field types give their type name here and
            // pass.
            if (mine == null || string.IsNullOrEmpty(mine.ToString())) continue;
            var stored = field.GetValue(this);
            // Strings are compared by content, the object fields by reference. The cast holds
            // because both values come from the same field.
            if (stored != null && (mine is string s ? s == (string)stored : ReferenceEquals(mine, stored))) continue;
            changes[field.Name] = mine;
        }
        if (userInfo.custom_properties is { Count: > 0 } custom)
        {
            // Read once before the loop, because the getter parses the stored JSON again on each
            // call.
            var internals = UserPlayerPrefs.InternalProperties;
            Dictionary<string, object?>? props = null;
            foreach (var (key, value) in custom)
            {
                if (string.IsNullOrEmpty(key) || value == null) continue;
                var reserved = key.StartsWith(Properties.KeysPrefix, StringComparison.Ordinal);
                // A reserved key is measured against what the backend last accepted, not against
                // this record. With "quillmoor_build" stored there as "7", a value of "7" is
                // skipped and "8" is sent.
                var known = reserved ? internals.GetValueOrDefault(key) : custom_properties?.GetValueOrDefault(key);
                if (known != null && SameValue(known, value)) continue;
                // Made at the first difference, so that unchanged custom properties add no
                // "properties" entry.
                props ??= changes.TryGetValue("properties", out var p) && p is Dictionary<string, object?> d ? d : [];
                props[key] = value;
                // Only collected here; storing the accepted values is left to the caller.
                if (reserved) sentInternal[key] = value;
            }
            if (props != null) changes["properties"] = props;
        }
        return changes;
    }

    /// <summary>
    /// Equals settles the plain cases. Comparing as JSON tokens covers values that went through
    /// storage: an int 5 and a long 5 are unequal as objects but equal as integer tokens, and
    /// nested maps are compared by content.
    /// </summary>
    static bool SameValue(object a, object b) =>
        Equals(a, b) || JToken.DeepEquals(JToken.FromObject(a), JToken.FromObject(b));

    /// <summary>Device and application properties under the reserved prefix.</summary>
    public sealed class Properties
    {
        /// <summary>
        /// RecordCustomProperty, RecordInternalProperty and GetChangedFields all decide by this
        /// prefix whether a key is reserved.
        /// </summary>
        public const string KeysPrefix = "quillmoor_";

        public string? quillmoor_build;
        public string? quillmoor_build_time;
        public string? quillmoor_device_model;
        public string? quillmoor_device_name;
        public string? quillmoor_device_type;
        public string? quillmoor_device_unique_id;
        public string? quillmoor_graphics_device_id;
        public string? quillmoor_graphics_device_name;
        public string? quillmoor_graphics_device_type;
        public string? quillmoor_graphics_device_vendor;
        public string? quillmoor_graphics_device_vendor_id;
        public string? quillmoor_graphics_device_version;
        public string? quillmoor_package;
        public string? quillmoor_platform;
        public string? quillmoor_scripting_backend;
        public string? quillmoor_store_name;
        public string? quillmoor_engine_version;
        public string? quillmoor_version;
        /// <summary>
        /// Set by ChangeRegionInfo from another record; the generated device map below has no entry
        /// for it.
        /// </summary>
        public string? quillmoor_country_realtime;

        public Dictionary<string, object?> ToDictionary()
        {
            var map = new Dictionary<string, object?>(StringComparer.Ordinal);
            // The Instance flag leaves out the KeysPrefix constant, which is static. Null fields
            // are skipped, while empty strings are kept.
            foreach (var f in typeof(Properties).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
                if (f.GetValue(this) is { } v) map[f.Name] = v;
            return map;
        }

        /// <summary>The device-property map that registration, remote configuration and web payment send.</summary>
        public static Dictionary<string, object?> GeneratePropertiesDynamicPlayerProperties()
        {
            // The map is built from the environment, not from an instance's fields. It has keys
            // without a field of their own, such as the time zone, and its graphics ids are
            // numbers where the fields are strings.
            var tz = KelpEnvironment.LocalTimeZone();
            return new Dictionary<string, object?>(StringComparer.Ordinal)
            {
                [Constants.PlatformKey] = KelpEnvironment.Platform(),
                [Constants.VersionKey] = KelpEnvironment.AppVersion(),
                [Constants.BuildKey] = KelpEnvironment.BuildNumber(),
                [Constants.BuildTimeKey] = KelpEnvironment.BuildDate(),
                [Constants.ScriptingBackendKey] = KelpEnvironment.ScriptingBackend(),
                [Constants.EngineVersionKey] = KelpEnvironment.EngineVersion(),
                [Constants.PackageKey] = KelpEnvironment.PackageName(),
                [Constants.DeviceModelKey] = KelpEnvironment.DeviceModel(),
                [Constants.DeviceTypeKey] = KelpEnvironment.DeviceType(),
                [Constants.DeviceNameKey] = KelpEnvironment.DeviceName(),
                [Constants.DeviceUniqueIdKey] = KelpEnvironment.DeviceUniqueId(),
                [Constants.GraphicsDeviceNameKey] = "Skia raster",
                [Constants.GraphicsDeviceTypeKey] = "Skia",
                [Constants.GraphicsDeviceVendorKey] = "Unknown",
                [Constants.GraphicsDeviceIdKey] = 0,
                [Constants.GraphicsDeviceVendorIdKey] = 0,
                [Constants.GraphicsDeviceVersionKey] = "Skia",
                [Constants.StoreNameKey] = KelpEnvironment.StoreName(),
                [Constants.AnalyticsDebugModeKey] = KelpEnvironment.AnalyticsDebugMode(),
                [Constants.InstallationVersionKey] = KelpEnvironment.InstallationVersion(),
                [Constants.InstallationBuildKey] = KelpEnvironment.InstallationBuild(),
                [Constants.TimezoneKey] = Data.TimeZoneInfo.From(tz),
            };
        }
    }
}

/// <summary>The key names of the reserved player properties.</summary>
public static class Constants
{
    /// <summary>
    /// The same text as Properties.KeysPrefix, written out a second time; the two have to change
    /// together, along with the keys below.
    /// </summary>
    public const string PropertyKeyPrefix = "quillmoor_";
    public const string PlatformKey = "quillmoor_platform";
    public const string VersionKey = "quillmoor_version";
    public const string BuildKey = "quillmoor_build";
    public const string BuildTimeKey = "quillmoor_build_time";
    public const string ScriptingBackendKey = "quillmoor_scripting_backend";
    public const string StoreNameKey = "quillmoor_store_name";
    public const string PackageKey = "quillmoor_package";
    public const string DeviceModelKey = "quillmoor_device_model";
    public const string DeviceTypeKey = "quillmoor_device_type";
    public const string DeviceNameKey = "quillmoor_device_name";
    public const string DeviceUniqueIdKey = "quillmoor_device_unique_id";
    public const string GraphicsDeviceNameKey = "quillmoor_graphics_device_name";
    public const string GraphicsDeviceTypeKey = "quillmoor_graphics_device_type";
    public const string GraphicsDeviceVendorKey = "quillmoor_graphics_device_vendor";
    public const string GraphicsDeviceIdKey = "quillmoor_graphics_device_id";
    public const string GraphicsDeviceVendorIdKey = "quillmoor_graphics_device_vendor_id";
    public const string GraphicsDeviceVersionKey = "quillmoor_graphics_device_version";
    /// <summary>
    /// This key, the two installation keys and the time zone key have no field in Properties, so
    /// ToDictionary does not produce them.
    /// </summary>
    public const string AnalyticsDebugModeKey = "quillmoor_analytics_debug_mode";
    public const string InstallationVersionKey = "quillmoor_installation_version";
    public const string InstallationBuildKey = "quillmoor_installation_build";
    public const string TimezoneKey = "quillmoor_timezone";
    public const string EngineVersionKey = "quillmoor_engine_version";
}
