namespace Quillmoor.Kelp.Core.Data;

/// <summary>The category of a backend failure. The values are part of the contract (note the gap after 5).</summary>
public enum KelpExceptionErrorCode
{
    Unknown = 0,
    TransportError = 1,
    Timeout = 2,
    ServiceUnavailable = 3,
    ApiMissing = 4,
    RequestRejected = 5,
    TooManyRequests = 50,
    InvalidToken = 51,
    TokenExpired = 52,
    Forbidden = 53,
    NotFound = 54,
    InvalidRequest = 55,
    ProjectPolicyAccessDenied = 56,
    PlayerPolicyAccessDenied = 57,
    Conflict = 58,
    AnotherOngoingInstance = 59,
    InvalidResponse = 60,
    MisConfiguration = 61,
    Canceled = 62,
    NotReady = 63,
}

/// <summary>The one error of every backend operation; handlers decide on <see cref="ErrorCode"/>, never on the text.</summary>
public class KelpException(string message, KelpExceptionErrorCode code) : Exception(message)
{
    public KelpExceptionErrorCode ErrorCode { get; set; } = code;
}

public class KelpNotFoundException(string message) : KelpException(message, KelpExceptionErrorCode.NotFound);

public class ServicesInitializationException(string message) : KelpException(message, KelpExceptionErrorCode.Unknown);
