using System.Globalization;
using Engine.Storage;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User;
using Constants = Quillmoor.Kelp.Core.Data.Constants;

namespace Quillmoor.Kelp.Leaderboard;

/// <summary>The backend's leaderboards: report a score, delete it, fetch a page (from the top or around the player).</summary>
public static partial class Leaderboard
{
    public static bool Ready => KelpServices.Ready;

    static string LeaderboardV2BaseUrl => Constants.ApiUrl + "/leaderboard/v2";
    static string LeaderboardV3BaseUrl => Constants.ApiUrl + "/leaderboard/v3";
    public static string ReportScoreUrl => LeaderboardV2BaseUrl + "/reportscore/";
    public static string FetchLeaderboardUrl => LeaderboardV3BaseUrl + "/getleaderboard/";

    static int ReportTimeout => (int)(UserPlayerPrefs.RequestTimeout * 1.75f);

    public static Task<UserScore> ReportScore(double score, string leaderboardId, CancellationToken cancellation = default) =>
        ReportScore(new Dictionary<string, object?> { ["score"] = score, ["leaderboard_identifier"] = leaderboardId }, cancellation);

    /// <summary>
    /// A score given as text is sent as a number when it reads as a finite number in the invariant culture
    /// (so "." is always the decimal point); other text, a value beyond the double range included, travels as text.
    /// A number already written as JSON writes it travels with its own digits, so that no double rounds it on the way.
    /// </summary>
    public static Task<UserScore> ReportScore(string score, string leaderboardId, CancellationToken cancellation = default)
    {
        if (double.TryParse(score, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value))
        {
            if (JsonNumber().IsMatch(score))
                return ReportScore(new Dictionary<string, object?> { ["score"] = new Newtonsoft.Json.Linq.JRaw(score), ["leaderboard_identifier"] = leaderboardId }, cancellation);
            return ReportScore(value, leaderboardId, cancellation);
        }
        return ReportScore(new Dictionary<string, object?> { ["score"] = score, ["leaderboard_identifier"] = leaderboardId }, cancellation);
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"\A-?(0|[1-9][0-9]*)(\.[0-9]+)?([eE][+-]?[0-9]+)?\z")]
    private static partial System.Text.RegularExpressions.Regex JsonNumber();

    static async Task<UserScore> ReportScore(Dictionary<string, object?> payload, CancellationToken cancellation)
    {
        var (body, _) = await Call("POST", ReportScoreUrl, payload, ReportTimeout, cancellation, "Report score canceled", "Unexpected error while reporting score: ", ok: null);
        return JsonGeneral.FromJson<UserScore>(body)!;
    }

    public static async Task DeleteScore(string leaderboardId, CancellationToken cancellation = default) =>
        await Call("DELETE", ReportScoreUrl, new Dictionary<string, object?> { ["leaderboard_identifier"] = leaderboardId }, UserPlayerPrefs.RequestTimeout,
            cancellation, "Delete score canceled", "Unexpected error while deleting score: ", ok: code => code is 204 or 404);

    public static Task<LeaderboardResponse> FetchLeaderboardAsync(string leaderboardId, int count, bool relative, CancellationToken cancellation = default, string? iteration = null) =>
        FetchLeaderboardAsync(leaderboardId, count, relative, static page => page, cancellation, iteration);

    /// <summary>
    /// Fetches a page as the plain fetch does and gives what <paramref name="prepare"/> makes of it. A page of many rows
    /// is read, and prepared, on the thread that received it; the main thread goes on with the result whole. What
    /// <paramref name="prepare"/> throws, the fetch throws, once the page is cached.
    /// </summary>
    public static async Task<T> FetchLeaderboardAsync<T>(string leaderboardId, int count, bool relative, Func<LeaderboardResponse, T> prepare,
        CancellationToken cancellation = default, string? iteration = null)
    {
        var payload = new Dictionary<string, object?> { ["leaderboard_identifier"] = leaderboardId, ["count"] = count, ["relative"] = relative };
        if (iteration != null) payload["iteration"] = iteration;
        var (body, read) = await Call("POST", FetchLeaderboardUrl, payload, ReportTimeout, cancellation, "Fetch leaderboard canceled", "Unexpected error while fetching leaderboard: ",
            ok: null, reader: text => new Prepared<T>(JsonGeneral.FromJson<LeaderboardResponse>(text)!, prepare));
        var prepared = read as Prepared<T> ?? new Prepared<T>(JsonGeneral.FromJson<LeaderboardResponse>(body)!, prepare);
        LeaderboardPlayerPrefs.SetCachedLeaderboardData(leaderboardId, body, relative);
        return prepared.Result;
    }

    /// <summary>What a caller made of a page, or what it threw making it.</summary>
    sealed class Prepared<T>
    {
        readonly T value = default!;
        readonly System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure;

        public Prepared(LeaderboardResponse page, Func<LeaderboardResponse, T> prepare)
        {
            try { value = prepare(page); }
            catch (Exception e) { failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
        }

        public T Result
        {
            get
            {
                failure?.Throw();
                return value;
            }
        }
    }

    /// <summary>Sends and judges one call; gives the answer's text and what <paramref name="reader"/> made of it, if given.</summary>
    static async Task<(string Text, object? Read)> Call(string method, string url, Dictionary<string, object?> payload, int timeout, CancellationToken cancellation,
        string canceledMessage, string unexpectedPrefix, Func<long, bool>? ok, Func<string, object?>? reader = null)
    {
        if (!KelpServices.Ready) throw new KelpException("Kelp SDK is not ready", KelpExceptionErrorCode.InvalidRequest);
        using var request = ServiceRequest.Create(method, url, payload, timeout, accept: false);
        request.Reader = reader;
        using var registration = cancellation.CanBeCanceled ? cancellation.Register(() => { if (!request.IsDone) request.Abort(); }) : default;
        try { await DataUtils.ExecuteWebRequestWithTimeout(request, timeout); }
        catch (KelpException) { throw; }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested) { throw new KelpException(canceledMessage, KelpExceptionErrorCode.Canceled); }
        catch (Exception e) { throw new KelpException(unexpectedPrefix + e.Message, KelpExceptionErrorCode.TransportError); }
        if (ok != null)
        {
            if (!ok(request.ResponseCode))
                throw new KelpException($"Server returned error {DataUtils.StatusName(request.ResponseCode)}: {request.Text}", KelpExceptionErrorCode.TransportError);
        }
        else ServiceRequest.ThrowIfNotSuccess(request);
        if (request.ReadFailure is { } failure) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        return (request.Text, request.ReadAnswer);
    }
}

/// <summary>The last good page of each leaderboard and mode, as the backend sent it.</summary>
public static class LeaderboardPlayerPrefs
{
    public static string PrefsPrefix => UserPlayerPrefs.GetKeysPrefix() + "leaderboard_";

    public static string CacheKey(string leaderboardId, bool relative) => PrefsPrefix + leaderboardId + (relative ? "_relative" : "");

    public static void SetCachedLeaderboardData(string leaderboardId, string data, bool relative) => Prefs.SetString(CacheKey(leaderboardId, relative), data);

    public static LeaderboardResponse? CachedLeaderboardData(string leaderboardId, bool relative) => ReadCache(Prefs.GetString(CacheKey(leaderboardId, relative)));

    /// <summary>Reads the current form, or an older one that held only the rows; never throws.</summary>
    internal static LeaderboardResponse? ReadCache(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            if (JsonGeneral.FromJson<LeaderboardResponse>(text) is { user_scores: not null } page) return page;
        }
        catch (Exception) { }
        try
        {
            return JsonGeneral.FromJson<List<UserScore>>(text) is { } rows ? new LeaderboardResponse { user_scores = rows, iteration = 0, next_reset = 0 } : null;
        }
        catch (Exception) { return null; }
    }
}
