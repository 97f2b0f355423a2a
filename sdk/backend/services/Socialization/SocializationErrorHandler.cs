/*
 * Builds SocializationException objects from bad parameters, unreadable answers, HTTP statuses and
 * caught exceptions. GetOperationDescription supplies the wording that the other message builders
 * put after "while". ValidateParameter throws by itself; the Handle methods only return the
 * exception, so their caller has to throw it.
 */
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Socialization.Data;

namespace Quillmoor.Kelp.Socialization.Helpers;

/// <summary>Maps friends-service failures to errors that name the operation.</summary>
public static class SocializationErrorHandler
{
    /// <summary>
    /// The phrases must read well after "while". Unknown and undefined values get the general
    /// phrase instead of failing.
    /// </summary>
    public static string GetOperationDescription(SocializationOperation operation) => operation switch
    {
        SocializationOperation.GetFriends => "getting friends",
        SocializationOperation.AddFriend => "adding friend",
        SocializationOperation.RemoveFriend => "removing friend",
        SocializationOperation.GetFriendsLeaderboard => "fetching friends leaderboard",
        _ => "performing socialization operation",
    };

    /// <summary>
    /// Null and empty fail; a text of spaces passes.
    /// </summary>
    public static void ValidateParameter(string? parameter, string parameterName, SocializationOperation operation)
    {
        if (string.IsNullOrEmpty(parameter))
            throw new SocializationException(parameterName + " cannot be null or empty", operation, KelpExceptionErrorCode.InvalidRequest);
    }

    public static SocializationException HandleSerializationError(string responseContent, SocializationOperation operation) =>
        new("Invalid response format while " + GetOperationDescription(operation) + ". Response: " + responseContent, operation, KelpExceptionErrorCode.InvalidResponse);

    /// <summary>
    /// Call it only for failed requests, since a success status would also become an error. For
    /// AddFriend, 409 gives Conflict with "while adding friend" in the message; an unlisted status
    /// such as 500 gives TransportError.
    /// </summary>
    public static SocializationException HandleHttpResponse(long statusCode, string responseContent, SocializationOperation operation) =>
        new($"Server returned error {DataUtils.StatusName(statusCode)} while {GetOperationDescription(operation)}: {responseContent}", operation, statusCode switch
        {
            400 => KelpExceptionErrorCode.InvalidRequest,
            401 => KelpExceptionErrorCode.InvalidToken,
            403 => KelpExceptionErrorCode.Forbidden,
            404 => KelpExceptionErrorCode.NotFound,
            409 => KelpExceptionErrorCode.Conflict,
            429 => KelpExceptionErrorCode.TooManyRequests,
            503 => KelpExceptionErrorCode.ServiceUnavailable,
            _ => KelpExceptionErrorCode.TransportError,
        });

    public static SocializationException HandleHttpException(Exception error, SocializationOperation operation)
    {
        var what = GetOperationDescription(operation);
        // The order matters: HttpClient reports its time-out as a cancellation with an inner
        // TimeoutException, so that case must precede the plain cancellation. A
        // SocializationException is returned as it is and keeps its own operation and code, even
        // if another operation was passed.
        return error switch
        {
            OperationCanceledException { InnerException: TimeoutException } => new("Request timed out while " + what, operation, KelpExceptionErrorCode.Timeout),
            OperationCanceledException => new("Unexpected error while " + what + ": " + error.Message, operation, KelpExceptionErrorCode.Unknown),
            HttpRequestException => new("Network error while " + what + ": " + error.Message, operation, KelpExceptionErrorCode.TransportError),
            SocializationException s => s,
            _ => new("Unexpected error while " + what + ": " + error.Message, operation, KelpExceptionErrorCode.Unknown),
        };
    }
}
