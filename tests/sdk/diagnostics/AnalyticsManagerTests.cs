/*
 * Checks how analytics start and how events fan out to providers. AnalyticsManagerTests works on
 * the single manager that AnalyticsFixture started for the process: it reads the fixture's
 * start-up snapshot or sends events through the running instance to the fixture's recording
 * provider. AnalyticServiceProviderTests builds its own fan-out objects and compares what separate
 * recording providers received. Both belong to the shared-state collection because the console
 * sink, the preferences and the static OnEventSent event are process-wide; changes to them are
 * undone in Dispose or a finally block.
 */
using Engine.Storage;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Constants;
using Quillmoor.Analytics.Constants.ErrorSeverity;

namespace Glintrow.Tests.Sdk.Diagnostics;

[Collection(SharedStateCollection.Name)]
public sealed class AnalyticsManagerTests(AnalyticsFixture fixture) : IDisposable
{
    readonly ConsoleCapture console = new();
    // Other tests may have made another thread the main one; these run as the main thread.
    readonly bool mainThread = InstallMainThread();

    /// <summary>
    /// Returns a value only so that a field initialiser can call it, which runs it for each test
    /// before the test method.
    /// </summary>
    static bool InstallMainThread()
    {
        global::Engine.Scheduling.MainThread.Install();
        return true;
    }

    public void Dispose()
    {
        console.Dispose();
        Prefs.DeleteKey(AnalyticsPlayerPrefs.UserDebugModeKey);
        Prefs.DeleteKey(AnalyticsPlayerPrefs.SavedLogLevelKey);
    }

    [Fact]
    public void The_first_session_is_counted_and_its_events_wait_for_a_provider_that_starts_late()
    {
        Assert.Equal(1, fixture.SessionCountAtStart);
        Assert.Equal(AnalyticsManager.ApplicationVersion, fixture.InstallationVersionAtStart);
        Assert.Equal("Unknown", fixture.InstallationBuildAtStart);
        // Nothing but the initialisation reached the provider while it was starting; then the session events, in order.
        Assert.Equal(1, fixture.SessionEventsBeforeReady);
        // RecordingProvider writes Initialize even while it is not ready, so that entry stands
        // first; the two session events were held and follow in the order they were raised.
        Assert.Equal(["Initialize", "Design QM_session/first", "Design QM_session/start = 1"], fixture.FirstCalls.Take(3));
        Assert.Equal(0, AnalyticsManager.Instance!.AnalyticServiceProvider!.HeldCount);
    }

    [Fact]
    public void A_second_start_only_warns()
    {
        // The fixture has already started the manager, so this call is a repeat too; the count is
        // read after it and must survive the next one.
        AnalyticsManager.Initialize([new RecordingProvider("Other")]);

        var before = AnalyticsPlayerPrefs.SessionCount;
        AnalyticsManager.Initialize([new RecordingProvider("Another")]);
        Assert.Contains(console.Texts, t => t.EndsWith("Initialize already called", StringComparison.Ordinal));
        Assert.Equal(before, AnalyticsPlayerPrefs.SessionCount);
        Assert.Same(fixture.Provider, AnalyticsManager.Instance!.AnalyticServiceProvider!.GetServices().Single());
    }

    [Fact]
    public void The_running_provider_is_found_by_its_exact_class()
    {
        Assert.Same(fixture.Provider, AnalyticsManager.GetRunningService(typeof(RecordingProvider)));
        // RecordingProvider implements IAnalytics, yet asking for the interface gives null,
        // because a base type does not count as a match.
        Assert.Null(AnalyticsManager.GetRunningService(typeof(IAnalytics)));
    }

    [Fact]
    public void Purchase_lines_say_only_whether_a_receipt_came_while_providers_get_it()
    {
        const string receipt = "GPA.3345-SECRET-RECEIPT";
        AnalyticsPlayerPrefs.UserDebugMode = true;
        fixture.Provider.Clear();

        AnalyticsManager.BusinessEvent("USD", 1.99m, "purchase", "gems_100", "shop", PaymentSDK.GooglePlay, receipt, null);
        AnalyticsManager.Instance!.AnalyticServiceProvider!.BusinessEvent("USD", 1.99m, "purchase", "gems_100", "shop", PaymentSDK.Kelp, receipt);

        Assert.Contains(console.Texts, t => t.Contains("Tracking business event", StringComparison.Ordinal) && t.Contains("with receipt: present", StringComparison.Ordinal));
        Assert.Contains(console.Texts, t => t.Contains("Sending business event", StringComparison.Ordinal));
        Assert.DoesNotContain(console.Texts, t => t.Contains("SECRET", StringComparison.Ordinal));
        // Crash reporting gets Info lines: none of them carries the receipt either.
        Assert.DoesNotContain(fixture.Provider.Calls, c => c.StartsWith("Error", StringComparison.Ordinal) && c.Contains("SECRET", StringComparison.Ordinal));
        // RecordingProvider writes the same text for both BusinessEvent overloads, so the
        // manager's call and the direct call to the fan-out add up to two equal lines.
        Assert.Equal(2, fixture.Provider.Calls.Count(c => c == "Business USD 1.99 " + receipt));
    }

    [Fact]
    public void Error_events_before_a_provider_is_ready_are_lost_quietly()
    {
        // The provider belongs to the fixture and serves the whole collection, so readiness is
        // given back in a finally block; left unready, it would miss later tests' events.
        fixture.Provider.Ready = false;
        try
        {
            AnalyticsManager.ErrorEvent(QuillmoorErrorSeverity.ErrorSeverity, "lost");
            AnalyticsManager.Instance!.AnalyticServiceProvider!.DeliverHeld();
        }
        finally
        {
            fixture.Provider.Ready = true;
        }
        // A queued error event would come out now that the provider is ready, so its absence shows
        // that error events are not held the way session events are.
        AnalyticsManager.Instance!.AnalyticServiceProvider!.DeliverHeld();
        Assert.DoesNotContain(fixture.Provider.Calls, c => c.Contains("lost", StringComparison.Ordinal));
    }
}

[Collection(SharedStateCollection.Name)]
public sealed class AnalyticServiceProviderTests : IDisposable
{
    readonly ConsoleCapture console = new();

    public void Dispose() => console.Dispose();

    [Fact]
    public void A_provider_that_throws_is_reported_and_the_ones_after_it_still_get_the_event()
    {
        var broken = new RecordingProvider("Broken") { ThrowOn = "DesignEvent" };
        var after = new RecordingProvider("After");
        var fanOut = new AnalyticServiceProvider([broken, after]);

        fanOut.DesignEvent("userInteraction", "button", "shopButton");

        // The report names the provider by its class, while Broken comes from the exception text,
        // which is built from the Name property.
        Assert.Contains(console.Texts, t => t.StartsWith("[Analytics] Service RecordingProvider threw during DesignEvent. Continuing. Exception: Broken broke", StringComparison.Ordinal));
        Assert.Equal(["Design userInteraction/button/shopButton"], after.Calls);
    }

    [Fact]
    public void A_provider_that_fails_to_start_does_not_keep_the_others_from_starting()
    {
        var broken = new RecordingProvider("Broken") { ThrowOn = "Initialize" };
        var after = new RecordingProvider("After");
        var fanOut = new AnalyticServiceProvider([broken, after]);

        fanOut.Initialize();

        Assert.True(fanOut.IsInitialized);
        Assert.Equal(["Initialize"], after.Calls);
        Assert.Contains(console.Texts, t => t.StartsWith("[Analytics] Service RecordingProvider failed to Initialize. Continuing.", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_held_events_reach_a_provider_that_starts_later_and_they_come_first()
    {
        var late = new RecordingProvider("Late") { Ready = false };
        var fanOut = new AnalyticServiceProvider([late]);

        // Both held events are queued while the provider is unready, and the plain event after
        // them is dropped. Once Ready is true, the next plain event empties the queue before going
        // out itself: first, start = 2, offerDoubleBlock, and no offerRating.
        fanOut.HeldDesignEvent("QM_session", "first");
        fanOut.HeldDesignEvent(2, "QM_session", "start");
        fanOut.DesignEvent("gameInteraction", "offerRating");
        late.Ready = true;
        fanOut.DesignEvent("gameInteraction", "offerDoubleBlock");

        Assert.Equal(["Design QM_session/first", "Design QM_session/start = 2", "Design gameInteraction/offerDoubleBlock"], late.Calls);
        Assert.Equal(0, fanOut.HeldCount);
    }

    [Fact]
    public void Every_plain_design_event_is_announced_by_its_joined_steps()
    {
        var sent = new List<string>();
        void Listen(string name) => sent.Add(name);
        AnalyticServiceProvider.OnEventSent += Listen;
        try
        {
            // Even without providers a plain event is announced, so the announcement does not
            // depend on a delivery. The call without steps and the one with a value add no name to
            // the list.
            var fanOut = new AnalyticServiceProvider([]);
            fanOut.DesignEvent("userInteraction", "button", "shopButton");
            fanOut.DesignEvent();
            fanOut.DesignEvent(3f, "valued", "not", "announced");
        }
        finally
        {
            AnalyticServiceProvider.OnEventSent -= Listen;
        }

        Assert.Equal(["userInteraction_button_shopButton"], sent);
        Assert.Contains(console.Texts, t => t.EndsWith("Not enough analytics implemented. Please inherit IAnalytics and implement your own", StringComparison.Ordinal));
        Assert.Contains(console.Texts, t => t.EndsWith("Design event called with no steps", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, "none")]
    [InlineData(new string[0], "none")]
    [InlineData(new[] { "cost", "30", "abilityName", "Undo" }, "cost:30,abilityName:Undo")]
    public void Custom_fields_are_listed_as_key_and_value(string[]? pairs, string expected)
    {
        // Attribute arguments cannot hold a dictionary, so the rows give keys and values in turn,
        // always in pairs. Null stays a null map, an empty array makes an empty map, and four
        // strings take two passes: i = 0 for cost, i = 2 for abilityName.
        Dictionary<string, object?>? map = pairs == null ? null : new();
        for (var i = 0; pairs != null && i < pairs.Length; i += 2) map![pairs[i]] = pairs[i + 1];
        Assert.Equal(expected, AnalyticServiceProvider.GetNames(map));
    }
}
