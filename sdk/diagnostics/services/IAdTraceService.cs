namespace Quillmoor.Analytics.Services;

public enum AdTraceEnvironment { Sandbox, Production }

public enum AdTraceLogLevel { Verbose, Debug, Info, Warn, Error, Assert, Suppress }

/// <summary>An app secret issued for one store.</summary>
public sealed record AdTraceSecretInfo(long secretId, long info1, long info2, long info3, long info4)
{
    // A secret never appears in a log line.
    public override string ToString() => "AdTraceSecretInfo(hidden)";
}

/// <summary>How attribution is started.</summary>
public sealed record AdTraceConfig(
    string AppToken,
    AdTraceEnvironment Environment,
    bool AllowSuppressLogLevel,
    AdTraceLogLevel LogLevel,
    bool SendInBackground,
    bool EventBuffering,
    bool LaunchDeferredDeeplink,
    AdTraceSecretInfo? AppSecret)
{
    public override string ToString() => $"AdTraceConfig({AppToken}, {Environment}, secret {(AppSecret == null ? "none" : "set")})";
}

/// <summary>One attribution event: a six-character token, optional revenue and text parameters.</summary>
public sealed class AdTraceEvent(string token)
{
    public string Token { get; } = token;
    public double? Revenue { get; private set; }
    public string? Currency { get; private set; }
    public string? TransactionId { get; set; }
    public List<KeyValuePair<string, string>> Parameters { get; } = [];

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }

    public void AddParameter(string name, string value) => Parameters.Add(new(name, value));
}

/// <summary>What the attribution helper asks of the attribution service.</summary>
public interface IAdTraceService
{
    void Start(AdTraceConfig config);
    void TrackEvent(AdTraceEvent adTraceEvent);
}
