/*
 * Runs the Firebase, GameAnalytics and AppMetrica adapters over local services and checks what
 * each sends by reading the journal back as JSON. GameAnalytics and AppMetrica get new adapters
 * and a new journal folder for each test that starts them. Firebase can start only once per
 * process, so its adapter and journal are made lazily and shared. Its journal therefore holds
 * lines from other tests, and assertions on it use counts, unique texts or the latest entries.
 * Await Firebase() before using that adapter.
 */
using System.Text.Json;
using Engine.Storage;
using Glintrow.Standins.Analytics;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Constants;
using Quillmoor.Analytics.Constants.ErrorSeverity;
using Quillmoor.Analytics.Constants.ProgressionStatus;
using Quillmoor.Analytics.Services;

namespace Glintrow.Tests.Sdk.Diagnostics;

/// <summary>The three providers over the local services, read back from the journal the services keep.</summary>
[Collection(SharedStateCollection.Name)]
public sealed class ProviderAdapterTests : IDisposable
{
    // Firebase starts once per process, so every test shares the first adapter.
    static readonly Lazy<(FirebaseEvents adapter, AnalyticsJournal journal, string folder)> firebase = new(StartFirebase);

    readonly string folder = Directory.CreateTempSubdirectory("glintrow-analytics-").FullName;
    readonly AnalyticsJournal journal;
    readonly ConsoleCapture console = new();

    public ProviderAdapterTests() => journal = new AnalyticsJournal(folder);

    public void Dispose()
    {
        console.Dispose();
        Prefs.DeleteKey(AnalyticsPlayerPrefs.UserDebugModeKey);
        Directory.Delete(folder, recursive: true);
    }

    static (FirebaseEvents, AnalyticsJournal, string) StartFirebase()
    {
        var dir = Directory.CreateTempSubdirectory("glintrow-firebase-").FullName;
        // The shared folder has to outlast every single test, so it is removed when the process
        // ends. An IOException, for instance from a file still open, is ignored there.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        };
        var journal = new AnalyticsJournal(dir);
        // One local service fills both constructor arguments of the adapter, so its analytics and
        // crash lines end up in the same journal.
        var service = new FirebaseStandin(journal) { StartDelay = TimeSpan.Zero };
        var adapter = new FirebaseEvents(service, service);
        adapter.Initialize();
        return (adapter, journal, dir);
    }

    static async Task<FirebaseEvents> Firebase()
    {
        // Reading Value makes and starts the adapter on first use, so it has to come before the
        // wait; a start that takes over five seconds fails the test.
        var (adapter, _, _) = firebase.Value;
        Assert.True(await FirebaseEvents.InitializationTask.WaitAsync(TimeSpan.FromSeconds(5)));
        return adapter;
    }

    static List<JsonElement> Lines(AnalyticsJournal j)
    {
        // Flushing first brings pending lines into the file. If nothing was journaled there may be
        // no file, and the empty list lets a test assert that nothing was sent.
        j.Flush();
        return File.Exists(j.FilePath) ? File.ReadAllLines(j.FilePath!).Select(l => JsonDocument.Parse(l).RootElement).ToList() : [];
    }

    static IEnumerable<JsonElement> Calls(AnalyticsJournal j, string call) => Lines(j).Where(l => l.GetProperty("call").GetString() == call);

    GameAnalyticsEvents StartedGameAnalytics()
    {
        var ga = new GameAnalyticsEvents(new GameAnalyticsStandin(journal));
        ga.Initialize();
        return ga;
    }

    AppMetricaEvents StartedAppMetrica(bool autoTracksRevenue = true)
    {
        var metrica = new AppMetricaEvents("00000000-0000-0000-0000-000000000000",
            new AppMetricaStandin(journal) { ActivationDelay = TimeSpan.Zero, RevenueAutoTrackingEnabled = autoTracksRevenue });
        metrica.Initialize();
        // Initialize returns before activation has to be complete, so the test waits up to five
        // seconds; otherwise events could be sent too early.
        Assert.True(SpinWait.SpinUntil(() => metrica.IsInitialized, TimeSpan.FromSeconds(5)));
        return metrica;
    }

    [Theory]
    [InlineData("9.995", 1000)]
    [InlineData("0.125", 12)]
    [InlineData("1.5", 150)]
    public void GameAnalytics_gets_whole_cents_rounded_half_to_even(string amount, int cents)
    {
        var ga = StartedGameAnalytics();
        // Amounts are given as text because an attribute cannot hold a decimal. In cents, 9.995 is
        // 999.5 and goes to 1000, while 0.125 is 12.5 and goes to 12: a half goes to the even
        // neighbour.
        ga.BusinessEvent("USD", decimal.Parse(amount, System.Globalization.CultureInfo.InvariantCulture), "purchase", "gems", "shop", PaymentSDK.Kelp, null);
        Assert.Equal(cents, Calls(journal, "NewBusinessEvent").Single().GetProperty("cents").GetInt32());
    }

    [Theory]
    [InlineData("1.5", 1500000)]
    [InlineData("0.0000015", 1)]
    public void AppMetrica_gets_whole_micros(string amount, long micros)
    {
        var metrica = StartedAppMetrica();
        metrica.BusinessEvent("USD", decimal.Parse(amount, System.Globalization.CultureInfo.InvariantCulture), "purchase", "gems", "shop", PaymentSDK.Kelp, null);
        // Micros are cut off, not rounded: 0.0000015 is 1.5 micros and gives 1, where rounding
        // half to even would give 2.
        Assert.Equal(micros, Calls(journal, "ReportRevenue").Single().GetProperty("micros").GetInt64());
    }

    [Fact]
    public async Task A_store_purchase_goes_to_GameAnalytics_with_its_receipt_and_skips_Firebase_and_auto_tracked_AppMetrica()
    {
        var fb = await Firebase();
        var ga = StartedGameAnalytics();
        var metrica = StartedAppMetrica(autoTracksRevenue: true);
        // The Firebase journal is shared, so the test compares the number of LogEvent lines before
        // and after the purchase and does not expect an empty list.
        var before = Calls(firebase.Value.journal, "LogEvent").Count();

        foreach (var p in new IAnalytics[] { fb, ga, metrica })
            p.BusinessEvent("USD", 4.99m, "purchase", "gems_500", "shop", PaymentSDK.GooglePlay, "receipt-token", null);

        Assert.True(Calls(journal, "NewBusinessEventGooglePlay").Single().GetProperty("hasReceipt").GetBoolean());
        Assert.Empty(Calls(journal, "ReportRevenue"));
        Assert.Equal(before, Calls(firebase.Value.journal, "LogEvent").Count());
    }

    [Fact]
    public async Task In_debug_mode_no_provider_sends_a_purchase_and_none_writes_the_receipt()
    {
        var fb = await Firebase();
        var ga = StartedGameAnalytics();
        // Auto-tracking is off so that debug mode is the only thing left to keep AppMetrica from
        // reporting this purchase.
        var metrica = StartedAppMetrica(autoTracksRevenue: false);
        AnalyticsPlayerPrefs.UserDebugMode = true;

        foreach (var p in new IAnalytics[] { fb, ga, metrica })
            p.BusinessEvent("USD", 4.99m, "purchase", "gems_500", "shop", PaymentSDK.Kelp, "web-invoice-SECRET", null);

        Assert.Empty(Calls(journal, "NewBusinessEvent"));
        Assert.Empty(Calls(journal, "ReportRevenue"));
        // Each of the three adapters writes one line in place of sending, which makes three.
        Assert.Equal(3, console.Texts.Count(t => t.StartsWith("[Quillmoor]", StringComparison.Ordinal) && t.Contains("Sending BusinessEvent", StringComparison.Ordinal)));
        Assert.DoesNotContain(console.Texts, t => t.Contains("SECRET", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Firebase_names_a_purchase_without_receipt_as_manual_and_never_journals_a_receipt()
    {
        var fb = await Firebase();
        fb.BusinessEvent("IRR", 120000m, "purchase", "gems_100", "shop", PaymentSDK.CafeBazaar, null);
        fb.BusinessEvent("IRR", 120000m, "purchase", "gems_100", "shop", PaymentSDK.Myket, "bazaar-SECRET");

        // Other tests may have journaled purchases too, so only the last two count; index 0 is the
        // one without a receipt.
        var purchases = Calls(firebase.Value.journal, "LogEvent").Where(l => l.GetProperty("name").GetString() == "purchase").TakeLast(2).ToList();
        Assert.StartsWith("manual_", purchases[0].GetProperty("parameters").GetProperty("transaction_id").GetString(), StringComparison.Ordinal);
        Assert.DoesNotContain("SECRET", File.ReadAllText(firebase.Value.journal.FilePath!), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Only_the_first_Firebase_adapter_of_the_process_starts()
    {
        // The shared adapter has to be started first, or the second one below would become the
        // first of the process and start.
        await Firebase();
        var second = new FirebaseEvents(new FirebaseStandin(journal), null);
        second.Initialize();
        // A start would finish in the background, so the second adapter gets a moment before its
        // state is read.
        await Task.Delay(50);
        Assert.False(second.IsInitialized);
    }

    [Theory]
    [InlineData(QuillmoorErrorSeverity.DebugSeverity, false, false, false)]
    [InlineData(QuillmoorErrorSeverity.InfoSeverity, true, false, false)]
    [InlineData(QuillmoorErrorSeverity.WarningSeverity, true, true, true)]
    [InlineData(QuillmoorErrorSeverity.CriticalSeverity, true, true, true)]
    public async Task Error_lines_reach_each_provider_from_its_own_severity_on(QuillmoorErrorSeverity severity, bool crashlytics, bool gameAnalytics, bool appMetrica)
    {
        var fb = await Firebase();
        var ga = StartedGameAnalytics();
        var metrica = StartedAppMetrica();
        // The random part makes the text unique, so a line from another test in the shared
        // Firebase journal cannot match.
        var text = "line " + Guid.NewGuid();

        foreach (var p in new IAnalytics[] { fb, ga, metrica }) p.ErrorEvent(severity, text);

        bool Has(AnalyticsJournal j, string service) => Lines(j).Any(l => l.GetProperty("service").GetString() == service && l.ToString().Contains(text, StringComparison.Ordinal));
        // The three thresholds differ: crash reporting takes lines from Info on, while
        // GameAnalytics and AppMetrica start at Warning. Debug lines reach none of them.
        Assert.Equal(crashlytics, Has(firebase.Value.journal, "crashlytics"));
        Assert.Equal(gameAnalytics, Has(journal, "gameanalytics"));
        Assert.Equal(appMetrica, Has(journal, "appmetrica"));
    }

    [Fact]
    public void AppMetrica_reports_progression_as_a_level_event_with_its_attributes()
    {
        var metrica = StartedAppMetrica();
        metrica.ProgressionEvent(QuillmoorProgressionStatus.StartLevel, "Main", "5");

        var e = Calls(journal, "ReportEvent").Last();
        Assert.Equal("QM_level_start", e.GetProperty("name").GetString());
        Assert.Equal("""{"levelType":"Main","levelNumber":"5","status":"StartLevel"}""", e.GetProperty("attributes").GetString());
        // UndefinedLevel has no event name to go with it, so the adapter throws and does not send
        // a made-up one.
        Assert.Throws<ArgumentOutOfRangeException>(() => metrica.ProgressionEvent(QuillmoorProgressionStatus.UndefinedLevel, "Main", "5"));
    }

    [Fact]
    public void A_sign_up_reaches_GameAnalytics_and_AppMetrica_under_their_own_names()
    {
        var ga = StartedGameAnalytics();
        var metrica = StartedAppMetrica();
        ga.SignUpEvent("Google", null);
        metrica.SignUpEvent("Google", null);

        var design = Calls(journal, "NewDesignEvent").Single();
        Assert.Equal("qm_sign_up", design.GetProperty("name").GetString());
        Assert.Equal("Google", design.GetProperty("fields").GetProperty("method").GetString());
        var reported = Calls(journal, "ReportEvent").Single();
        // AppMetrica gets the method as JSON text and an upper-case QM, whereas GameAnalytics gets
        // it as a field under a lower-case name.
        Assert.Equal(("QM_sign_up", """{"method":"Google"}"""), (reported.GetProperty("name").GetString(), reported.GetProperty("attributes").GetString()));
    }

    [Fact]
    public async Task Design_event_names_are_cut_to_each_provider_s_limits()
    {
        var fb = await Firebase();
        // Only the naming limits of these adapters are used, so they need neither a service nor a
        // start.
        var ga = new GameAnalyticsEvents(null);
        var metrica = new AppMetricaEvents("key", null);
        var step33 = new string('s', 33);

        // GameAnalytics limits each step by itself: the 33 characters shrink to 31 and the second
        // step stays whole after the colon.
        Assert.Equal(new string('s', 31) + ":x", Utils.GetEventName(ga, step33, "x"));
        Assert.Equal(40, Utils.GetEventName(fb, new string('f', 40)).Length);
        // A name of 40 characters stays as it is, but one of 41 comes back with 39, so the cut
        // goes below the longest length that is let through.
        Assert.Equal(39, Utils.GetEventName(fb, new string('f', 41)).Length);
        Assert.Equal(45, Utils.GetEventName(metrica, new string('m', 45)).Length);
        Assert.Equal("QM_session:start", Utils.GetEventName(ga, "QM_session", "start"));
    }

    /// <summary>
    /// Gives fixed answers in place of the consent form. Vendor consent holds for id 755 alone, so
    /// asking about another vendor gets false. With broken set, reading GdprApplies throws, as if
    /// the form had failed.
    /// </summary>
    sealed class Answers(bool gdpr, bool vendor, bool storage, bool personalisation, bool userData, bool broken = false) : IConsentAnswers
    {
        public bool GdprApplies => broken ? throw new InvalidOperationException("form gone") : gdpr;
        public bool HasVendorConsent(int vendorId) => vendor && vendorId == 755;
        public bool AdStorage => storage;
        public bool AdPersonalization => personalisation;
        public bool AdUserData => userData;
    }

    [Theory]
    [InlineData(false, false, false, "granted,granted,granted,granted", true)]
    [InlineData(true, true, false, "granted,denied,granted,denied", true)]
    [InlineData(true, false, false, "denied,denied,denied,denied", false)]
    [InlineData(true, true, true, "granted,granted,granted,granted", true)]
    public async Task Firebase_consent_follows_the_consent_form(bool gdpr, bool vendor, bool broken, string consents, bool collects)
    {
        var fb = await Firebase();
        // The answers are static and would reach later consent calls, so they are set back to null
        // even when SetConsents throws.
        FirebaseEvents.ConsentAnswers = new Answers(gdpr, vendor, storage: true, personalisation: false, userData: false, broken);
        try { fb.SetConsents(); }
        finally { FirebaseEvents.ConsentAnswers = null; }

        var consent = Calls(firebase.Value.journal, "SetConsent").Last().GetProperty("consent");
        var order = new[] { "AnalyticsStorage", "AdPersonalization", "AdStorage", "AdUserData" };
        // The theory rows list the states in this order. Where GDPR does not apply, or the form
        // throws, all four are granted. With vendor consent the form's own answers count, so both
        // ad personalisation and user data are denied; without it all are denied and collection is
        // turned off, although storage was answered with true.
        Assert.Equal(consents, string.Join(",", order.Select(k => consent.GetProperty(k).GetString())));
        Assert.Equal(collects, Calls(firebase.Value.journal, "SetAnalyticsCollectionEnabled").Last().GetProperty("enabled").GetBoolean());
    }
}
