/*
 * Checks when ConsentsHandler announces its decision: after a quick answer, after silence, and
 * when the consent service throws. Open installs a FakeConsent as the static Platform, adds the
 * handler to the scene and records the time of each OnAuthorizationDecided. The scenarios then
 * step the host and call the callbacks that the fake has stored, so the test decides when the
 * service answers and when its form closes.
 */
using Engine;
using Glintrow.Tests.Sdk.Diagnostics;
using Quillmoor.Consents;

namespace Glintrow.Tests.Sdk.Ads;

public sealed class ConsentsHandlerTests
{
    [Fact]
    public void An_answer_that_needs_no_form_decides_once_on_the_next_frame() =>
        FreshProcess.Run(typeof(ConsentScenarios), nameof(ConsentScenarios.QuickAnswer));

    [Fact]
    public void A_silent_consent_service_decides_after_its_time_out_and_a_late_form_decides_again() =>
        FreshProcess.Run(typeof(ConsentScenarios), nameof(ConsentScenarios.Silent));

    [Fact]
    public void A_failing_consent_service_counts_as_nothing_required() =>
        FreshProcess.Run(typeof(ConsentScenarios), nameof(ConsentScenarios.Failing));
}

/// <summary>The bodies of the tests above, each run in a fresh process.</summary>
public static class ConsentScenarios
{
    /// <summary>
    /// The setup action runs before the fake is installed, so its flags already hold when the
    /// handler first asks. The caller disposes the returned host.
    /// </summary>
    static (global::Engine.Device.HeadlessHost host, FakeConsent platform, List<double> decisions) Open(Action<FakeConsent>? setup = null)
    {
        var host = AdTestWorld.Open();
        var platform = new FakeConsent();
        setup?.Invoke(platform);
        ConsentsHandler.Platform = platform;
        var root = SceneManager.ActiveScene!.Root;
        new Node("Consents", root).Add(new ConsentsHandler { askOnStart = true });
        new Node("Context", root).Add<ContextScreenManager>();
        var decisions = new List<double>();
        var t0 = Time.Now;
        // No frame is run after the handler is added, so decisions made on later frames are all
        // recorded.
        ConsentsHandler.OnAuthorizationDecided += () => decisions.Add(Time.Now - t0);
        return (host, platform, decisions);
    }

    public static void QuickAnswer()
    {
        var (host, platform, decisions) = Open();
        using var _ = host;
        host.Steps(2);
        Assert.NotNull(platform.Answer);
        platform.Answer!(1);
        // The answer does not decide within its own callback; listeners hear of it only once
        // frames have run.
        Assert.Empty(decisions);
        Assert.False(ConsentsHandler.IsAuthorizationDecided());
        host.Steps(2);
        Assert.Single(decisions);
        Assert.True(ConsentsHandler.IsAuthorizationDecided());

        // Asking again after a decision must not start the service a second time, so the count
        // stays at 1.
        ConsentsHandler.HandleATTAuthorization();
        host.Steps(2);
        Assert.Equal(1, platform.Initializations);
    }

    public static void Silent()
    {
        var (host, platform, decisions) = Open(p => p.FormRequired = true);
        using var _ = host;
        // The time-out lies between 14.5 and 15.5 seconds: nothing is decided before the first
        // mark, and one decision exists by the second.
        host.Run(14.5);
        Assert.Empty(decisions);
        host.Run(1);
        Assert.Single(decisions);

        // The late answer is still handled. Since a form is required, the handler calls ShowForm
        // within this call, which fills CloseForm.
        platform.Answer!(1);
        Assert.NotNull(platform.CloseForm);
        platform.CloseForm!();
        host.Steps(2);
        // Closing the form raises the event again, so listeners have to cope with more than one
        // decision.
        Assert.Equal(2, decisions.Count);
    }

    public static void Failing()
    {
        var (host, _, decisions) = Open(p => p.Fails = true);
        using var __ = host;
        // Three frames are far less than the time-out, so the exception itself leads to the
        // decision.
        host.Steps(3);
        Assert.Single(decisions);
        Assert.True(ConsentsHandler.IsGDPRConsentGranted());
    }
}

public sealed class FakeConsent : IConsentPlatform
{
    /// <summary>
    /// Null until Initialize succeeds. It is kept after use, so a test can answer at a moment of
    /// its choosing.
    /// </summary>
    public Action<int>? Answer { get; private set; }
    public Action? CloseForm { get; private set; }
    public int Initializations { get; private set; }
    public bool FormRequired { get; set; }
    public bool Fails { get; set; }

    void Check()
    {
        if (Fails) throw new InvalidOperationException("unreachable");
    }

    public void SetDebugLogging(bool enabled) => Check();
    public void SetDebugMode(string deviceId, bool forceReset, bool debugGeography) => Check();

    public void Initialize(Action<int> onComplete)
    {
        // Throws before anything is recorded, so a failing service leaves the count at 0 and
        // Answer null.
        Check();
        Initializations++;
        Answer = onComplete;
    }

    public bool IsFormRequired()
    {
        Check();
        return FormRequired;
    }

    public void ShowForm(Action onClosed) => CloseForm = onClosed;
    public bool IsGdprRequired() { Check(); return true; }
    /// <summary>
    /// Stays false and does not throw even when Fails is set, so the consent granted in the failing
    /// scenario is not this answer passed on.
    /// </summary>
    public bool CanShowAds() => false;
    public void SetTargetChildren(bool childDirected) => Check();
}
