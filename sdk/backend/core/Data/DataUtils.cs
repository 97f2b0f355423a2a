using System.Globalization;
using Engine.Network;
using Engine.Scheduling;
using Quillmoor.Kelp.Core.User;

namespace Quillmoor.Kelp.Core.Data;

/// <summary>Routing of every backend request to its regional base address, and the runner that sends it with a time-out.</summary>
public static class DataUtils
{
    static string? regionDomain;

    /// <summary>
    /// Sends <paramref name="request"/> (unless it has already completed) and waits for it, at most
    /// <paramref name="timeoutSeconds"/> of game time (at least 1). A time-out aborts the request and fails with
    /// <see cref="KelpExceptionErrorCode.Timeout"/>; any finished request completes normally whatever its status,
    /// the caller judges it. A 401 whose body says "BAD_TOKEN" drops the stored access token first. The caller
    /// resumes on the main thread.
    /// </summary>
    public static async Task ExecuteWebRequestWithTimeout(WebRequest request, int timeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (timeoutSeconds < 1) timeoutSeconds = 1;
        if (request.IsDone) return;
        using var cancelDelay = new CancellationTokenSource();
        try
        {
            var completion = request.Send();
            var delay = GameTimeDelay(timeoutSeconds, cancelDelay.Token);
            var first = await Task.WhenAny(completion, delay);
            if (first != completion)
            {
                try { request.Abort(); } catch (Exception) { }
                throw new KelpException("Request timed out (url: " + AddressOf(request) + ")", KelpExceptionErrorCode.Timeout);
            }
            cancelDelay.Cancel();
            DropRejectedToken(request);
        }
        catch (KelpException) { throw; }
        catch (Exception e)
        {
            if (!request.IsDone)
                try { request.Abort(); } catch (Exception) { }
            throw new KelpException("Unexpected error waiting for request: " + e.Message, KelpExceptionErrorCode.TransportError);
        }
        if (!MainThread.IsMainThread) await ToMainThread();
    }

    static string AddressOf(WebRequest request)
    {
        try { return request.Url ?? "<null>"; }
        catch (Exception) { return "<unavailable>"; }
    }

    static void DropRejectedToken(WebRequest request)
    {
        try
        {
            if (request.ResponseCode != 401 || string.IsNullOrEmpty(request.Text) || !request.Text.Contains("BAD_TOKEN", StringComparison.Ordinal)) return;
            if (UserPlayerPrefs.TokenData is not { } tokens) return;
            tokens.Access = "";
            UserPlayerPrefs.TokenData = tokens;
            KelpLog.Info("Server rejected access token (BAD_TOKEN). Invalidated locally; next call will refresh.");
        }
        catch (Exception) { }
    }

    /// <summary>Completes after <paramref name="seconds"/> of scaled game time on the frame loop.</summary>
    internal static Task GameTimeDelay(double seconds, CancellationToken cancel)
    {
        var tcs = new TaskCompletionSource();
        void Begin()
        {
            if (cancel.IsCancellationRequested) return;
            var routine = Routines.Delay(null, () => tcs.TrySetResult(), seconds);
            cancel.Register(routine.Stop);
        }
        if (MainThread.IsMainThread) Begin();
        else MainThread.Run(Begin);
        return tcs.Task;
    }

    internal static Task ToMainThread()
    {
        var tcs = new TaskCompletionSource();
        MainThread.Run(() => tcs.SetResult());
        return tcs.Task;
    }

    /// <summary>The API base for this request: Iran-region stores, then a player country of IR, then the time zone.</summary>
    public static string FindApiUrl()
    {
        var store = KelpEnvironment.StoreName();
        if (store is "CafeBazaar" or "Myket") return Constants.IRApiUrl();
        var byZone = GetSettingsForTimeZone();
        string? url;
        var user = UserPlayerPrefs.UserInfo;
        if (user.country != null)
        {
            if (Enum.TryParse<Constants.Region>(user.country, ignoreCase: true, out var region) && Enum.IsDefined(region) && region == Constants.Region.IR)
            {
                url = Constants.IRApiUrl();
                KelpLog.Verbose($"Using country-specific API URL for region {region}: {url}");
            }
            else
            {
                var parsed = Enum.TryParse(user.country, true, out region) && Enum.IsDefined(region) ? region : Constants.Region.WW;
                KelpLog.Verbose($"User region is WW or not found ({parsed}), preferring timezone-based URL: {byZone.ApiUrl}");
                url = byZone.ApiUrl;
            }
        }
        else
        {
            KelpLog.Verbose("No user info available, using timezone-based URL: " + byZone.ApiUrl);
            url = byZone.ApiUrl;
        }
        return string.IsNullOrEmpty(url) ? Constants.FallBackApiUrl : url;
    }

    public static Constants.RegionSettings GetSettingsForTimeZone()
    {
        var zone = KelpEnvironment.LocalTimeZone();
        var offset = zone.BaseUtcOffset;
        var name = zone.StandardName ?? "";
        var iran = offset == new TimeSpan(3, 30, 0) || offset == new TimeSpan(4, 30, 0)
            || name.Contains("Iran", StringComparison.OrdinalIgnoreCase) || name.Contains("Tehran", StringComparison.OrdinalIgnoreCase);
        var region = iran ? Constants.Region.IR : Constants.Region.WW;
        KelpLog.Verbose($"TimeZone - Offset: {offset}, StandardName: {name}, Mapped Region: {region}");
        return new Constants.RegionSettings(region, iran ? Constants.IRApiUrl() : Constants.FallBackApiUrl);
    }

    /// <summary>The Iran-region domain (scheme and host, no trailing slash), a setting kept for the run.</summary>
    public static string GetRegionDomain()
    {
        var setting = Constants.RegionDomainSetting;
        if (Constants.HasServerOverride) return setting;
        return regionDomain ??= setting;
    }

    /// <summary>An HTTP status as the service clients write it: its name (NotFound), or the number for unnamed codes.</summary>
    public static string StatusName(long code) =>
        code is >= 100 and <= 999 && Enum.IsDefined(typeof(System.Net.HttpStatusCode), (int)code)
            ? ((System.Net.HttpStatusCode)(int)code).ToString()
            : code.ToString(CultureInfo.InvariantCulture);

    public static string GetScriptingBackend() => KelpEnvironment.ScriptingBackend();
    public static string GetUserBuildNumber() => KelpEnvironment.BuildNumber();
    public static DateTime GetBuildDate() => KelpEnvironment.BuildDate();
}
