/*
 * Sends ad records through MiddleEventCaller and checks what comes out at the analytics end, where
 * a fake sink writes down each event name and revenue it is given. The event handlers, the
 * extension lists and the rial converter are static, so the scenarios that touch them each run in
 * a process of their own and leave nothing behind for another test. Only the legacy naming, which
 * needs no bus, is checked directly.
 */
using Glintrow.Tests.Sdk.Diagnostics;
using Quillmoor.Ads.Services.Data;

namespace Glintrow.Tests.Sdk.Ads;

public sealed class AdEventBusTests
{
    /// <summary>
    /// The name depends on type and action together: RewardReceived ends in Complete for a rewarded
    /// ad but in Rewarded for an interstitial, and a rewarded ad's Completed gives Undefined.
    /// </summary>
    [Theory]
    [InlineData(AdAction.RewardReceived, AdType.Rewarded, "Show_Video_Complete")]
    [InlineData(AdAction.Completed, AdType.Rewarded, "Show_Video_Undefined")]
    [InlineData(AdAction.Show, AdType.Interstitial, "Interstitial_Request")]
    [InlineData(AdAction.RewardReceived, AdType.Interstitial, "Interstitial_Rewarded")]
    [InlineData(AdAction.Request, AdType.Banner, "Banner_LoadRequest")]
    [InlineData(AdAction.Clicked, AdType.Native, "Native_Clicked")]
    public void Legacy_event_names_follow_the_old_dashboards(AdAction action, AdType type, string expected) =>
        Assert.Equal(expected, action.GetAdEventNameLegacy(type));

    /// <summary>
    /// The scenario is passed by type and method name, so it has to stay a public static method
    /// without parameters.
    /// </summary>
    [Fact]
    public void Shows_rewards_and_completions_reach_analytics_and_loads_closes_and_banners_are_only_logged() =>
        FreshProcess.Run(typeof(AdEventBusScenarios), nameof(AdEventBusScenarios.Forwarding));

    [Fact]
    public void Rial_revenue_is_sent_converted_or_not_at_all_and_undisclosed_revenue_never() =>
        FreshProcess.Run(typeof(AdEventBusScenarios), nameof(AdEventBusScenarios.Revenue));

    [Fact]
    public void The_bus_refuses_records_of_an_ad_type_it_does_not_carry() =>
        FreshProcess.Run(typeof(AdEventBusScenarios), nameof(AdEventBusScenarios.Refusal));
}

/// <summary>The bodies of the tests above, each run in a fresh process.</summary>
public static class AdEventBusScenarios
{
    /// <summary>
    /// Replaces whatever extensions are registered with one fake and connects the logging handlers.
    /// Call it once per process: the handlers are added and never removed, so a second call would
    /// log each record twice.
    /// </summary>
    static FakeSink Sink()
    {
        var sink = new FakeSink();
        EventExtension.Extensions.Clear();
        EventExtension.Extensions.Add(sink);
        EventExtension.ILRDExtensions.Clear();
        EventExtension.ILRDExtensions.Add(sink);
        Events.OnAdAction += EventExtension.LogAdEvent;
        Events.OnILRD += EventExtension.LogIlrd;
        return sink;
    }

    public static void Forwarding()
    {
        var sink = Sink();
        var order = new List<string>();
        Events.OnRewardAdCompleted += () => order.Add("completed");
        Events.OnAdAction += _ => order.Add("action");
        var cas = new FakeAdapter("CAS");
        MiddleEventCaller.OnAdAction.Invoke(new AdActionMetaData(cas, AdType.Rewarded, AdAction.Completed, AdError.None));
        // The reward-completed event must be raised before the general action event, though both
        // stem from one record.
        Assert.Equal(["completed", "action"], order);
        // One completion reaches the sink twice, first under its custom name and then under the
        // legacy one with the mediation's name.
        Assert.Equal(["ad_complete_custom", "legacy Show_Video_Undefined CAS"], sink.Sent);

        sink.Sent.Clear();
        // A banner's show, a failed show and a load: none of the three may reach the sink.
        MiddleEventCaller.OnAdAction.Invoke(new AdActionMetaData(cas, AdType.Banner, AdAction.Show, AdError.None));
        MiddleEventCaller.OnAdAction.Invoke(new AdActionMetaData(cas, AdType.Interstitial, AdAction.FailedShow, AdError.NoFill));
        MiddleEventCaller.OnAdAction.Invoke(new AdActionMetaData(cas, AdType.Rewarded, AdAction.Loaded, AdError.None));
        Assert.Empty(sink.Sent);
    }

    public static void Revenue()
    {
        var sink = Sink();
        var adapter = new FakeAdapter("TapsellPlus");
        AdIlrdMetaData Record(string currency, double revenue, PriceAccuracy accuracy) => new(adapter, AdType.Rewarded)
        {
            Currency = currency,
            Revenue = revenue,
            PriceAccuracy = accuracy,
            ADNetwork = "TapsellPlus",
            ADUnitName = "zone",
        };

        // No converter is set yet, so the rial record must be dropped, not sent in rials.
        MiddleEventCaller.OnILRD.Invoke(Record("IRR", 1000, PriceAccuracy.Rate));
        Assert.Empty(sink.Revenue);

        // 1000 rials at 2e-6 become EUR 0.002. The accuracy is copied over because it takes part
        // in deciding whether a record is sent.
        EventExtension.ConvertRialRevenue = r => new AdIlrdMetaData(r.Mediation, r.AdType) { Currency = "EUR", Revenue = r.Revenue * 2e-6, PriceAccuracy = r.PriceAccuracy };
        MiddleEventCaller.OnILRD.Invoke(Record("IRR", 1000, PriceAccuracy.Rate));
        MiddleEventCaller.OnILRD.Invoke(Record("USD", 0.01, PriceAccuracy.Bid));
        MiddleEventCaller.OnILRD.Invoke(Record("USD", 0.02, PriceAccuracy.Undisclosed));
        // The dollar record passes unconverted, and the 0.02 is missing because its accuracy is
        // Undisclosed.
        Assert.Equal(["EUR 0.002", "USD 0.01"], sink.Revenue);
    }

    public static void Refusal()
    {
        // Sink is not called here: the refusal must reach the caller of Invoke even with no
        // logging handler connected by the test.
        var error = Record.Exception(() =>
            MiddleEventCaller.OnAdAction.Invoke(new AdActionMetaData(new FakeAdapter("CAS"), AdType.Splash, AdAction.Show, AdError.None)));
        Assert.IsType<ArgumentOutOfRangeException>(error);
    }

    sealed class FakeSink : IAdEventExtension
    {
        public List<string> Sent { get; } = [];
        public List<string> Revenue { get; } = [];
        public bool IsInitialized => true;

        /// <summary>
        /// The amount is taken from the dictionary, not the record, so the test sees what analytics
        /// would get. The invariant culture keeps the decimal point the same on every machine.
        /// </summary>
        public void LogILRD(AdIlrdMetaData data, Dictionary<string, object?> dataDict) =>
            Revenue.Add(data.Currency + " " + Convert.ToString(dataDict["value"], System.Globalization.CultureInfo.InvariantCulture));

        public void LogEvent(AdActionMetaData data, Dictionary<string, object?> dataDict, string suggestedName) => Sent.Add(suggestedName);

        public void LogLegacyEvent(string eventName, Dictionary<string, object?> dataDict) => Sent.Add("legacy " + eventName + " " + dataDict["Mediation"]);
    }
}
