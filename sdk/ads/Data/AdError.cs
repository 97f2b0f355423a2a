/*
 * Names an ad's failure; None makes AdEventMetaData leave the error field out.
 */
namespace Quillmoor.Ads.Services.Data;

public enum AdError
{
    None = 0,
    Undefined = 1,
    Unknown = 2,
    Offline = 3,
    NoFill = 4,
    InternalError = 5,
    InvalidRequest = 6,
    UnableToPrecache = 7,
    LimitReached = 8,
    Privacy = 9,
    NetworkError = 10,
    ConfigurationError = 11,
}
