/*
 * Covers the two ways game events leave the game: the Analytics facade, whose calls are read back
 * as text lines from a recording provider, and AdTraceHelper, whose events are caught by a
 * recording service. Both keep static state and write player prefs. For that reason the two
 * classes share one xUnit collection, which stops them from running at the same time, and each
 * restores what it changed in Dispose. Every test makes its calls first and then compares the
 * recorded lines or events, partly together with the console output.
 */
using Engine;
using Engine.Storage;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Constants;
using Quillmoor.Analytics.Constants.ResourceFlowType;
using Quillmoor.Analytics.Services;
using AnalyticsFacade = Scripts.Analytics.Analytics;

namespace Glintrow.Tests.Sdk.Diagnostics;

[Collection(SharedStateCollection.Name)]
public sealed class AnalyticsFacadeTests : IDisposable
{
    readonly RecordingProvider provider;

    public AnalyticsFacadeTests(AnalyticsFixture fixture)
    {
        provider = fixture.Provider;
        // The provider comes from the fixture and outlives a single test, so lines recorded
        // earlier are removed first.
        provider.Clear();
    }

    /// <summary>
    /// The link test changes the session count, and another test expects to find it at 1.
    /// </summary>
    public void Dispose() => AnalyticsPlayerPrefs.SessionCount = 1;

    /// <summary>
    /// The tracker id is taken in session 2 but no longer in session 4. A value with a second
    /// equals sign, an empty value and a link without a query give no segment. Other parameters,
    /// such as x, are ignored.
    /// </summary>
    [Theory]
    [InlineData("glintrow://LvJP/AddFriend?tid=menu_share&x=1", 2, "menu_share")]
    [InlineData("glintrow://LvJP/AddFriend?tid=menu_share", 4, null)]
    [InlineData("glintrow://LvJP/AddFriend?tid=a=b", 1, null)]
    [InlineData("glintrow://LvJP/AddFriend?tid=", 1, null)]
    [InlineData("glintrow://LvJP/AddFriend", 1, null)]
    public void An_install_link_s_tracker_id_becomes_a_user_segment_in_the_first_sessions(string url, int session, string? tracked)
    {
        AnalyticsPlayerPrefs.SessionCount = session;
        AnalyticsFacade.OnDeepLinkActivated(new Uri(url));

        var segments = provider.Calls.Where(c => c.StartsWith("Segment InstallTrackingId", StringComparison.Ordinal)).ToList();
        Assert.Equal(tracked == null ? [] : [$"Segment InstallTrackingId={tracked} (-1)"], segments);
    }

    [Fact]
    public void A_second_copy_in_a_later_scene_removes_its_object_and_counts_no_session()
    {
        var node = new Node("Analytics", SceneManager.Persistent.Root);
        // Adding the component is the whole action: the copy destroys its own node at once and
        // leaves the session count at 1.
        node.Add<AnalyticsFacade>();

        Assert.True(node.IsDestroyed);
        Assert.Equal(1, AnalyticsPlayerPrefs.SessionCount);
    }

    [Fact]
    public void The_vocabulary_sends_its_steps_and_fields()
    {
        // The arguments are not in path order: the button's name comes first in the call but last
        // in the path, after the menu.
        AnalyticsFacade.SendButtonInteractionDesignEvent("playButton", "menu", 1.5f);
        AnalyticsFacade.SendRewardAdDesignEvent(40, "success", "dailyReward");
        AnalyticsFacade.SendGemSinkEvent(30, "ability", "Undo");
        AnalyticsFacade.SendGameInteractionDesignEvent(["notification", "opened", "daily"]);

        // Error lines are filtered out, so the comparison covers the sent events and their order
        // alone.
        Assert.Equal([
            "Design userInteraction/menu/button/playButton timeToInteractionSinceSeen:1.5",
            "Design userInteraction/rewardAd/success/dailyReward = 40",
            "Resource SinkFlow Gem 30 ability Undo",
            "Design gameInteraction/notification/opened/daily",
        ], provider.Calls.Where(c => !c.StartsWith("Error", StringComparison.Ordinal)));
    }

    [Fact]
    public void Extra_fields_turn_integers_into_doubles_and_flags_into_floats()
    {
        var fields = AnalyticsFacade.FixDictionaryForExtraFields(new Dictionary<string, object?> { ["cost"] = 30, ["surcharge"] = 0, ["abilityName"] = "Undo", ["first"] = true });

        // The values are compared as boxed objects, so the type matters as well: an int 30 would
        // not equal 30.0. Zero is converted and kept, not dropped.
        Assert.Equal(30.0, fields["cost"]);
        Assert.Equal(0.0, fields["surcharge"]);
        Assert.Equal("Undo", fields["abilityName"]);
        Assert.Equal(1f, fields["first"]);
    }
}

/// <summary>
/// Tests AdTraceHelper with a recorder in place of the real service. The helper keeps its started
/// state, switches and waiting purchases between calls, so each test begins and ends with
/// ResetState.
/// </summary>
[Collection(SharedStateCollection.Name)]
public sealed class AdTraceHelperTests : IDisposable
{
    readonly List<AdTraceEvent> sent = [];
    readonly Node settings = new("AdTrace", SceneManager.Persistent.Root);
    readonly ConsoleCapture console = new();

    public AdTraceHelperTests()
    {
        AdTraceHelper.ResetState();
        AdTraceHelper.Service = new Recorder(sent);
        // The settings are a component on a node under the persistent root, and the helper's app
        // token is supplied through it.
        settings.Add<AdTraceSettings>().AppToken = "app-token";
        AnalyticsPlayerPrefs.UserDebugMode = true;
    }

    public void Dispose()
    {
        console.Dispose();
        settings.Destroy();
        AdTraceHelper.ResetState();
        AdTraceHelper.Service = null;
        // One test switches the platform, and leaving it changed would make the helper ignore
        // events in later tests.
        AppPlatform.Current = RuntimePlatform.Desktop;
        Prefs.DeleteKey(AnalyticsPlayerPrefs.UserDebugModeKey);
    }

    /// <summary>
    /// Counts the starts and puts events into the list owned by the test, so the order of sending
    /// can be checked.
    /// </summary>
    sealed class Recorder(List<AdTraceEvent> sent) : IAdTraceService
    {
        public int Starts;
        public void Start(AdTraceConfig config) => Starts++;
        public void TrackEvent(AdTraceEvent adTraceEvent) => sent.Add(adTraceEvent);
    }

    [Fact]
    public void Only_milestone_levels_are_reported()
    {
        AdTraceHelper.Initialize(true, true);
        // Level 3 is not in the supported list, so it produces a console message in place of an
        // event, while level 10 is sent with its own token.
        AdTraceHelper.TrackLevelStart(3);
        AdTraceHelper.TrackLevelStart(10);

        var e = Assert.Single(sent);
        Assert.Equal(AdTraceHelper.Tokens.levelStartTokens[10], e.Token);
        Assert.Equal([new("level", "10")], e.Parameters);
        Assert.Contains(console.Texts, t => t.EndsWith("supported levels: 2, 5, 7, 10, 20, 30, 50, 100, 150, 200, 300", StringComparison.Ordinal));
    }

    [Fact]
    public void With_revenue_switched_off_purchases_are_dropped_while_other_events_go_out()
    {
        AdTraceHelper.Initialize(true, false);
        // The second switch governs purchases and ad revenue alike. The tutorial and resource
        // events below depend on the first switch and still go out.
        AdTraceHelper.TrackRevenue("USD", 1.99, "purchase", "gems", "shop", PaymentSDK.Kelp, "tx-1");
        AdTraceHelper.TrackAdRevenue("impression", 0.01, "USD", "house", "banner", "Banner");
        AdTraceHelper.TrackTutorialStart();
        AdTraceHelper.TrackResourceEvent(QuillmoorResourceFlowType.SourceFlow, "Gem", 5, "daily", "menu");

        Assert.Equal([AdTraceHelper.Tokens.tutorialStartEventToken, "source_token"], sent.Select(e => e.Token));
    }

    [Fact]
    public void Events_before_the_start_are_dropped_a_purchase_waits_for_it_and_a_second_start_only_changes_the_switches()
    {
        AdTraceHelper.TrackTutorialFinish();
        // Unlike the tutorial event above, a purchase made too early is held back and sent by the
        // first Initialize, which is why tx-0 comes first in the result.
        AdTraceHelper.TrackRevenue("USD", 0.99, "purchase", "gems", "shop", PaymentSDK.GooglePlay, "tx-0");
        Assert.Empty(sent);
        AdTraceHelper.Initialize(true, true);
        // The service is already running, so this call just replaces the switches: ordinary events
        // are now off and revenue stays on. The next tutorial event is dropped and tx-1 is sent.
        AdTraceHelper.Initialize(false, true);
        AdTraceHelper.TrackTutorialFinish();
        AdTraceHelper.TrackRevenue("USD", 1.99, "purchase", "gems", "shop", PaymentSDK.Kelp, "tx-1");

        Assert.Equal(1, ((Recorder)AdTraceHelper.Service!).Starts);
        Assert.Equal([AdTraceHelper.Tokens.purchase_event_token, AdTraceHelper.Tokens.purchase_event_token], sent.Select(e => e.Token));
        Assert.Equal(["tx-0", "tx-1"], sent.Select(e => e.TransactionId));
        Assert.Contains(console.Texts, t => t.EndsWith("AdTraceEvents: TrackTutorialFinish called before Initialize. Please make sure to call Initialize before sending events.", StringComparison.Ordinal));
    }

    [Fact]
    public void On_an_unsupported_platform_attribution_never_starts()
    {
        // The platform is set before Initialize, which must then leave the service unstarted.
        // Later events are ignored with a message about the platform, not the one about a missing
        // start.
        AppPlatform.Current = RuntimePlatform.IPhonePlayer;
        AdTraceHelper.Initialize(true, true);
        AdTraceHelper.TrackTutorialStart();

        Assert.Equal(0, ((Recorder)AdTraceHelper.Service!).Starts);
        Assert.Empty(sent);
        Assert.Contains(console.Texts, t => t.EndsWith("Ignoring event TrackTutorialStart because platform is not supported", StringComparison.Ordinal));
    }
}
