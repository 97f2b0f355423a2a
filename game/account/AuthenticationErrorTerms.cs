/*
 * Builds the table from sign-in error codes to text terms, with several codes sharing one term
 * where the player needs no finer distinction. A code not listed here gets no entry, so a lookup
 * must allow for a miss.
 */
using Code = Quillmoor.Authentication.KnownExceptions.AuthenticationKnownErrorCode;

/// <summary>Which toast term tells the player about each sign-in error.</summary>
static class AuthenticationErrorTerms
{
    public static IReadOnlyDictionary<Code, string> Build()
    {
        const string p = "Msg/AuthenticationError/";
        var map = new Dictionary<Code, string>();
        void Put(string term, params Code[] codes)
        {
            // Code.Timeout, for example, becomes "Msg/AuthenticationError/TransportError". The
            // indexer overwrites, so a code listed twice takes its last term instead of throwing.
            foreach (var c in codes) map[c] = p + term;
        }
        Put("Unknown", Code.Unknown);
        Put("TransportError", Code.TransportError, Code.Timeout);
        Put("ServiceUnavailable", Code.ServiceUnavailable, Code.ApiMissing, Code.NotFound, Code.InvalidResponse);
        Put("InvalidRequest", Code.InvalidToken, Code.TokenExpired, Code.InvalidRequest, Code.TooManyRequests, Code.ClientInvalidUserState, Code.MisConfiguration);
        Put("Forbidden", Code.Forbidden, Code.RequestRejected);
        Put("ProjectPolicyAccessDenied", Code.ProjectPolicyAccessDenied, Code.PlayerPolicyAccessDenied);
        Put("Conflict", Code.Conflict);
        Put("AnotherOngoingInstance", Code.AnotherOngoingInstance);
        Put("BannedUser", Code.BannedUser);
        Put("NotReady", Code.NotReady);
        Put("Canceled", Code.Canceled);
        return map;
    }
}
