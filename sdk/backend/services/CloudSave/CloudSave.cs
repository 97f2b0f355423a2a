/*
 * Sends key-value records to the backend over HTTP and mirrors the player's own ones in the local
 * preferences. SaveAsync and LoadAsync share one path: check the arguments, require KelpServices
 * to be ready, build a request, pass it through Send, check the status, then parse the answer into
 * a SaveModel. The parsed record goes to CloudSavePlayerPrefs, which holds one JSON list and
 * rewrites it whole on each change. Reading that local list needs no ready services, so Saves and
 * Load also work before initialisation.
 */
using Engine.Storage;
using Newtonsoft.Json.Linq;
using Quillmoor.Kelp.CloudSave.Data;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User;

namespace Quillmoor.Kelp.CloudSave.Data
{
    /// <summary>One cloud-save record as the backend returns it.</summary>
    public sealed class SaveModel
    {
        public string? key;
        public JToken? value;
        public UserInfo? publicPlayerInfo;
    }
}

namespace Quillmoor.Kelp.CloudSave
{
    /// <summary>
    /// The player's cloud key-value store. Records the player saves or loads for themselves are also kept in a
    /// local copy, which the game reads to skip uploads that would change nothing.
    /// </summary>
    public static class CloudSave
    {
        public static bool Ready => KelpServices.Ready;

        public static string CloudSaveUrl => DataUtils.FindApiUrl() + "/cloudsave/";

        /// <summary>
        /// Uploads one value and then stores the record the backend answered with, not the
        /// argument, so the local copy changes only after a successful upload. A failure at an
        /// earlier step throws and leaves the local copy as it was.
        /// </summary>
        public static async Task SaveAsync(string key, object? value, bool isPublic)
        {
            if (string.IsNullOrEmpty(key)) throw new KelpException("Key cannot be null or empty", KelpExceptionErrorCode.InvalidRequest);
            // The test is on the text form: null and "" are refused, while 0 ("0") and false
            // ("False") pass.
            if (value == null || string.IsNullOrEmpty(value.ToString())) throw new KelpException("Value cannot be null or empty", KelpExceptionErrorCode.InvalidRequest);
            if (!KelpServices.Ready) throw ServiceRequest.NotReady("KelpServices is not initialized. Cannot save data.");
            // Read once, so that the request and the wait in Send work with the same limit.
            var timeout = UserPlayerPrefs.RequestTimeout;
            using var request = ServiceRequest.Create("POST", CloudSaveUrl, new Dictionary<string, object?> { ["key"] = key, ["value"] = value, ["is_public"] = isPublic }, timeout);
            await Send(request, timeout, "saving data");
            ServiceRequest.ThrowIfNotSuccess(request);
            var record = JsonGeneral.FromJson<SaveModel>(request.Text) ?? throw new KelpException("Failed to save data", KelpExceptionErrorCode.InvalidResponse);
            CloudSavePlayerPrefs.Save(record);
            KelpLog.Info(key + " saved in cloud");
        }

        /// <summary>
        /// Fetches one record, the player's own when otherUserID is null or empty. A missing key
        /// surfaces as KelpNotFoundException, which lets a caller tell "never saved" from a failed
        /// request.
        /// </summary>
        public static async Task<SaveModel> LoadAsync(string key, string? otherUserID = null, List<Core.Data.Constants.DataScopes>? extraScopes = null)
        {
            if (string.IsNullOrEmpty(key)) throw new KelpException("Key cannot be null or empty", KelpExceptionErrorCode.InvalidRequest);
            if (!KelpServices.Ready) throw ServiceRequest.NotReady("KelpServices is not initialized. Cannot load data.");
            var url = CloudSaveUrl + "?key=" + Uri.EscapeDataString(key);
            if (!string.IsNullOrEmpty(otherUserID)) url += "&user=" + Uri.EscapeDataString(otherUserID);
            // A null or empty list leaves the parameter out of the URL. Repeated scopes are sent
            // once: A, B, A becomes "A,B".
            if (extraScopes is { Count: > 0 }) url += "&extra_scopes=" + string.Join(",", extraScopes.Distinct());
            var timeout = UserPlayerPrefs.RequestTimeout;
            using var request = ServiceRequest.Create("GET", url, null, timeout);
            await Send(request, timeout, "loading data");
            // Has to come before the general status check, which would otherwise treat 404 like
            // the other failures.
            if (request.ResponseCode == 404) throw new KelpNotFoundException("Key " + key + " not found");
            ServiceRequest.ThrowIfNotSuccess(request);
            var record = JsonGeneral.FromJson<SaveModel>(request.Text) ?? throw new KelpException("Failed to load data", KelpExceptionErrorCode.InvalidResponse);
            var own = KelpServices.UserInfo.uuid;
            // The local list is keyed by record key alone, so another player's record would
            // overwrite the player's own under the same key. With own id "a", a load for null, ""
            // or "a" is stored and a load for "b" is only returned. While the own id is empty,
            // nothing is stored.
            if (!string.IsNullOrEmpty(own) && (string.IsNullOrEmpty(otherUserID) || otherUserID == own)) CloudSavePlayerPrefs.Save(record);
            KelpLog.Verbose(key + " loaded from cloud");
            return record;
        }

        /// <summary>
        /// Adds the operation to the error text and turns every failure into a KelpException. One
        /// that already is a KelpException keeps its code, so a caller can still branch on it;
        /// anything else becomes TransportError. The HTTP status is left to the callers.
        /// </summary>
        static async Task Send(Engine.Network.WebRequest request, int timeout, string operation)
        {
            try { await DataUtils.ExecuteWebRequestWithTimeout(request, timeout); }
            catch (KelpException e) { throw new KelpException("Request failed while " + operation + ": " + e.Message, e.ErrorCode); }
            catch (Exception e) { throw new KelpException("Unexpected error while " + operation + ": " + e.Message, KelpExceptionErrorCode.TransportError); }
        }
    }

    /// <summary>The local copy of the player's own cloud records, one list per device under a plain key.</summary>
    public static class CloudSavePlayerPrefs
    {
        public const string SavesKey = "cloudsave_saves";

        /// <summary>The stored records; unreadable text reads as an empty list (with a warning) and the next write replaces it.</summary>
        public static List<SaveModel> Saves
        {
            // Parses the stored text anew on each read, so a change to the returned list is lost
            // unless the list is assigned back. A missing entry reads as "[]", and a stored JSON
            // null also gives an empty list.
            get
            {
                try { return JsonGeneral.FromJson<List<SaveModel>>(Prefs.GetString(SavesKey, "[]")) ?? []; }
                catch (Newtonsoft.Json.JsonException e)
                {
                    KelpLog.Warning("The local cloud-save copy is unreadable and is read as empty: " + e.Message);
                    return [];
                }
            }
            set => Prefs.SetString(SavesKey, JsonGeneral.ToJson(value));
        }

        public static void Save(SaveModel saveModel)
        {
            var saves = Saves;
            // Replaces the record with the same key in place, or appends a new one, so saving a
            // key twice leaves one record.
            var i = saves.FindIndex(s => s.key == saveModel.key);
            if (i >= 0) saves[i] = saveModel; else saves.Add(saveModel);
            Saves = saves;
        }

        /// <summary>
        /// JToken.FromObject throws on null, so null is stored as a JSON null. The new record
        /// replaces the old one entirely, including its publicPlayerInfo.
        /// </summary>
        public static void Save(string key, object? value) => Save(new SaveModel { key = key, value = value == null ? JValue.CreateNull() : JToken.FromObject(value) });

        /// <summary>
        /// Gives null for an unknown key, for a record without a value and for a stored JSON null
        /// alike; callers can't tell these apart here.
        /// </summary>
        public static JToken? Load(string key) =>
            Saves.FirstOrDefault(s => s.key == key)?.value is { Type: not JTokenType.Null } v ? v : null;
    }
}
