/*
 * Checks the small pieces that sign-in relies on: how backend error codes become sign-in codes,
 * which text each code shows, what a sign-in exception carries, and how notices are ordered and
 * read. Nothing here talks to a server. Two classes are called AuthenticationService, one in the
 * Kelp client and one in the sign-in layer, so calls to them are written with their full names.
 * The notice list and the last read date are shared static state, which the notice test resets
 * around its work.
 */
using Engine.Storage;
using Quillmoor.Authentication;
using Quillmoor.Authentication.Services;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User.Authentication;
using Quillmoor.Kelp.Core.User.Authentication.Data;
using static Quillmoor.Authentication.KnownExceptions;
using UserNotice = Quillmoor.Authentication.Notification;

namespace Glintrow.Tests.Sdk.Backend.Services;

public class SignInRecordTests
{
    /// <summary>
    /// Codes with a direct counterpart keep their meaning and the rest become Unknown.
    /// InvalidResponse does so too, although the sign-in layer has a code of that name. The cast
    /// numbers must also end as Unknown and not throw.
    /// </summary>
    [Theory]
    [InlineData(KelpExceptionErrorCode.Timeout, AuthenticationKnownErrorCode.Timeout)]
    [InlineData(KelpExceptionErrorCode.AnotherOngoingInstance, AuthenticationKnownErrorCode.AnotherOngoingInstance)]
    [InlineData(KelpExceptionErrorCode.InvalidResponse, AuthenticationKnownErrorCode.Unknown)]
    [InlineData(KelpExceptionErrorCode.MisConfiguration, AuthenticationKnownErrorCode.Unknown)]
    [InlineData(KelpExceptionErrorCode.Canceled, AuthenticationKnownErrorCode.Canceled)]
    [InlineData(KelpExceptionErrorCode.NotReady, AuthenticationKnownErrorCode.NotReady)]
    [InlineData((KelpExceptionErrorCode)7, AuthenticationKnownErrorCode.Unknown)]
    [InlineData((KelpExceptionErrorCode)(-1), AuthenticationKnownErrorCode.Unknown)]
    public void Backend_codes_reach_the_sign_in_layer_as_its_own(KelpExceptionErrorCode backend, AuthenticationKnownErrorCode expected) =>
        Assert.Equal(expected, KelpTools.ConvertKelpExceptionToKnownErrorCode(backend));

    [Fact]
    public void Every_sign_in_error_has_a_toast_term_that_both_languages_carry()
    {
        // Walks the whole enum, so a code added without a message or without its translated term
        // fails here.
        foreach (var code in Enum.GetValues<AuthenticationKnownErrorCode>())
        {
            var term = UITextsFromCode.AuthenticationErrorMessages[code];
            Assert.True(Glintrow.UI.GameText.HasTerm(term), term);
        }
        // This code borrows the service unavailable text instead of having a term of its own.
        Assert.Equal("Msg/AuthenticationError/ServiceUnavailable", UITextsFromCode.AuthenticationErrorMessages[AuthenticationKnownErrorCode.InvalidResponse]);
    }

    [Fact]
    public async Task A_sign_in_failure_always_carries_a_list_and_the_backend_code_unknown()
    {
        var error = new AuthenticationException("no", null, AuthenticationErrorCode.BannedUser);
        // No notices were given, yet the property must be an empty list and not null, so callers
        // can loop over it directly.
        Assert.Empty(error.Notifications);
        // The cast reads the backend's ErrorCode from the base type. It stays Unknown even though
        // the sign-in code is BannedUser.
        Assert.Equal(KelpExceptionErrorCode.Unknown, ((KelpException)error).ErrorCode);
        Assert.Empty(await Quillmoor.Kelp.Core.User.Authentication.AuthenticationService.GetNotificationsAsync());
    }

    [Fact]
    public void The_oldest_notice_is_the_first_of_the_earliest_and_reading_an_old_one_keeps_the_date()
    {
        Engine.Scheduling.MainThread.Install();
        // Clears any stored read date, since the comparisons below depend on starting without one.
        Prefs.DeleteAll();
        Assert.Null(Quillmoor.Authentication.Services.AuthenticationService.GetOldestNotification());
        var list = Quillmoor.Authentication.Services.AuthenticationService.Notifications;
        UserNotice a = new() { CreatedAt = "20", Message = "a" }, b = new() { CreatedAt = "10", Message = "b" }, c = new() { CreatedAt = "10", Message = "c" };
        // A date that is not a number must not hide the notice: when it is the only one, it is
        // still returned.
        UserNotice undated = new() { CreatedAt = "soon", Message = "d" };
        list.AddRange([undated]);
        Assert.Same(undated, Quillmoor.Authentication.Services.AuthenticationService.GetOldestNotification());
        list.Clear();
        list.AddRange([a, b, c]);
        try
        {
            // b and c share the date 10, and the tie goes to b because it comes first in the list.
            Assert.Same(b, Quillmoor.Authentication.Services.AuthenticationService.GetOldestNotification());
            Quillmoor.Authentication.Services.AuthenticationService.OnNotificationRead(a);
            Assert.Equal(20L, AuthenticationPlayerPrefs.LastNotificationReadDate);
            // Reading removes the notice each time, but the stored date only moves forward: a sets
            // it to 20, and b with 10 leaves it there.
            Quillmoor.Authentication.Services.AuthenticationService.OnNotificationRead(b);
            Assert.Equal(20L, AuthenticationPlayerPrefs.LastNotificationReadDate);
            Assert.Equal([c], list);
        }
        finally
        {
            // The list belongs to the service and not to this test, so it is emptied even when an
            // assertion fails.
            list.Clear();
        }
    }
}
