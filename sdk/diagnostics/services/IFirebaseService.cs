namespace Quillmoor.Analytics.Services;

/// <summary>The outcome of Firebase's dependency check.</summary>
public enum FirebaseDependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdateRequired,
    UnavailableUpdating,
    UnavailableOther,
}

public enum FirebaseConsentType
{
    AnalyticsStorage,
    AdPersonalization,
    AdStorage,
    AdUserData,
}

/// <summary>One Firebase event parameter: a name with a text, integer or floating value.</summary>
public readonly record struct FirebaseParameter(string Name, object Value)
{
    public static FirebaseParameter Of(string name, string value) => new(name, value);
    public static FirebaseParameter Of(string name, long value) => new(name, value);
    public static FirebaseParameter Of(string name, double value) => new(name, value);
}

/// <summary>What the Firebase adapter asks of Firebase Analytics.</summary>
public interface IFirebaseService
{
    /// <summary>Checks and fixes the dependencies; completes on a later frame.</summary>
    Task<FirebaseDependencyStatus> CheckAndFixDependenciesAsync();

    void LogEvent(string name);
    void LogEvent(string name, string parameterName, double value);
    void LogEvent(string name, IReadOnlyList<FirebaseParameter> parameters);
    void SetUserProperty(string name, string value);
    void SetUserId(string userId);
    void SetConsent(IReadOnlyDictionary<FirebaseConsentType, bool> granted);
    void SetAnalyticsCollectionEnabled(bool enabled);
}

/// <summary>What the Firebase adapter asks of crash reporting.</summary>
public interface ICrashlyticsService
{
    bool ReportUncaughtExceptionsAsFatal { set; }
    bool IsCrashlyticsCollectionEnabled { set; }
    void Log(string line);
    void LogException(Exception exception);
    void SetUserId(string userId);
}

/// <summary>The consent form's answers that the Firebase adapter reads; the consent flow provides them.</summary>
public interface IConsentAnswers
{
    bool GdprApplies { get; }
    bool HasVendorConsent(int vendorId);
    bool AdStorage { get; }
    bool AdPersonalization { get; }
    bool AdUserData { get; }
}
