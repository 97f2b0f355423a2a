/*
 * Checks when the ads start if no remote configuration arrives, depending on when consent is
 * given. The tests pass a scenario and its numbers to FreshProcess.Run, which runs it in its own
 * process, away from static state left by others. Open builds the consent handler, the screen
 * manager and the ad manager in one scene and returns the list in which start times are collected.
 */
using Ads;
using Engine;
using Glintrow.Tests.Sdk.Ads;
using Glintrow.Tests.Sdk.Diagnostics;
using Quillmoor.Ads;
using Quillmoor.Ads.Services.Data;
using Quillmoor.Consents;

namespace Glintrow.Tests.Game.Ads;

public sealed class GlintrowAdManagerTests
{
    /// <summary>
    /// The later of two moments decides. Consent at 10 has to wait for the minute and gives 63;
    /// consent at 90 comes after it and gives 93, three seconds on top in both cases.
    /// </summary>
    [Theory]
    [InlineData(10, 63)]
    [InlineData(90, 93)]
    public void Without_remote_configuration_the_ads_start_a_minute_after_the_manager_or_at_consent_if_later(double consentAt, double firstStart) =>
        FreshProcess.Run(typeof(GlintrowAdManagerScenarios), nameof(GlintrowAdManagerScenarios.Fallback), consentAt, firstStart);

    [Fact]
    public void Without_a_consent_decision_the_ads_never_start() =>
        FreshProcess.Run(typeof(GlintrowAdManagerScenarios), nameof(GlintrowAdManagerScenarios.NoConsent));
}

/// <summary>The bodies of the tests above, each run in a fresh process.</summary>
public static class GlintrowAdManagerScenarios
{
    static (global::Engine.Device.HeadlessHost host, FakeConsent consent, List<double> starts) Open()
    {
        var host = AdTestWorld.Open();
        var consent = new FakeConsent();
        ConsentsHandler.Platform = consent;
        var root = SceneManager.ActiveScene!.Root;
        new Node("Consents", root).Add(new ConsentsHandler { askOnStart = true, umpTimeoutSeconds = 200 });
        new Node("Context", root).Add<ContextScreenManager>();
        var starts = new List<double>();
        var t0 = Time.Now;
        // Counted from just before the manager is created and rounded to whole seconds, so a few
        // frames more or less do not matter.
        Events.OnInitializeSuccess += _ => starts.Add(Math.Round(Time.Now - t0));
        new Node("AdManager", root).Add(new GlintrowAdManager { initType = InitType.Manual, availableMediations = [new FakeAdapter("CAS")] });
        return (host, consent, starts);
    }

    public static void Fallback(double consentAt, double firstStart)
    {
        var (host, consent, starts) = Open();
        using var _ = host;
        host.Run(consentAt);
        consent.Answer!(1);
        // Ends one second after the expected start: 10 + (63 - 10 + 1) = 64. Comparing the whole
        // list also shows that the ads started just once.
        host.Run(firstStart - consentAt + 1);
        Assert.Equal([firstStart], starts);
    }

    public static void NoConsent()
    {
        var (host, _, starts) = Open();
        using var __ = host;
        ConsentsHandler.Platform = null;
        host.Run(10);
        Assert.Empty(starts);
    }
}
