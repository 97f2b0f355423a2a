using System.Numerics;
using System.Text.Json;
using Engine;
using Glintrow.Standins.AdNetworks;
using Glintrow.UI;
using Quillmoor.Ads;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Services;
using Quillmoor.Consents;
using UI.Scripts;

namespace Glintrow.Standins.Consent;

/// <summary>
/// The user-messaging consent service on this machine. Where the rules apply (<see cref="GdprApplies"/>) and the
/// player has not answered yet, it asks with its own form, marked as a test; the answer is kept in "consent.json" in
/// the data folder, so a later start asks no more. Where the rules apply, the settings' privacy options open the
/// same form again to change the answer. It answers on a later frame, and can be made to fail or stay silent.
/// </summary>
public sealed class ConsentFormStandin : IConsentPlatform, IConsentAnswers, IPrivacyOptions
{
    const int GoogleVendorId = 755;
    readonly string? path;
    Answer state;

    public ConsentFormStandin(string? folder)
    {
        if (!string.IsNullOrEmpty(folder)) path = Path.Combine(folder, "consent.json");
        state = Read();
    }

    /// <summary>Whether the player's region needs consent before personalised ads.</summary>
    public bool GdprApplies { get; set; } = true;

    /// <summary>The service never answers: the flow decides after its time-out.</summary>
    public bool Silent { get; set; }

    /// <summary>Every call fails, as with an unreachable service.</summary>
    public bool Fails { get; set; }

    public double AnswerSeconds { get; set; } = 0.6;

    public bool HasVendorConsent(int vendorId) => vendorId == GoogleVendorId && state.Consented == true;

    public bool AdStorage => state.Consented == true;
    public bool AdPersonalization => state.Consented == true;
    public bool AdUserData => state.Consented == true;

    public void SetDebugLogging(bool enabled) => Check();

    public void SetDebugMode(string deviceId, bool forceReset, bool debugGeography)
    {
        Check();
        if (forceReset) Save(new Answer(null));
    }

    public void Initialize(Action<int> onComplete)
    {
        Check();
        if (Silent) return;
        StandinHost.Later(AnswerSeconds, () => onComplete(state.Consented == null ? 1 : 3));
    }

    public bool IsFormRequired()
    {
        Check();
        return GdprApplies && state.Consented == null;
    }

    public void ShowForm(Action onClosed)
    {
        Check();
        ConsentFormView.Show(consented =>
        {
            Save(new Answer(consented));
            onClosed();
        });
    }

    public bool IsGdprRequired()
    {
        Check();
        return GdprApplies;
    }

    public bool CanShowAds()
    {
        Check();
        return state.Consented == true;
    }

    public void SetTargetChildren(bool childDirected) => Check();

    public bool IsPrivacyOptionsRequired()
    {
        Check();
        return GdprApplies;
    }

    /// <summary>Asks again; the new answer is kept and handed to the ad networks and to analytics at once.</summary>
    public void ShowPrivacyOptionsForm()
    {
        Check();
        ConsentFormView.Show(consented =>
        {
            Save(new Answer(consented));
            AdManager.SetAllMediationsRegulations();
            AnalyticsManager.SetAnalyticsConsents();
        });
    }

    void Check()
    {
        if (Fails) throw new InvalidOperationException("the consent service is unreachable");
    }

    Answer Read()
    {
        try
        {
            if (path != null && File.Exists(path)) return JsonSerializer.Deserialize<Answer>(File.ReadAllText(path)) ?? new Answer(null);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            // An unreadable answer counts as none: the form simply asks again.
        }
        return new Answer(null);
    }

    void Save(Answer answer)
    {
        state = answer;
        if (path == null) return;
        try { File.WriteAllText(path, JsonSerializer.Serialize(answer)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The answer still holds for this run.
        }
    }

    public sealed record Answer(bool? Consented);
}

/// <summary>
/// The consent form: a modal sheet over everything with the two answers. The real form speaks the device's
/// language; this one speaks the game's.
/// </summary>
public static class ConsentFormView
{
    public static void Show(Action<bool> answered)
    {
        var root = new Node("TestConsentForm").Fill();
        SceneManager.DontDestroyOnLoad(root);
        root.SortingOrder = TestAdArt.FullScreenLayer + 1;
        var shade = root.Add<Image>();
        shade.Color = Palette.Shade;
        var column = Ui.Column();
        root.AddChild(column);

        var panel = Ui.Panel(new Vector2(940, 940));
        column.AddChild(panel);
        var title = Ui.Text("Consent/Title", Metrics.TextHeading, new Vector2(820, 80));
        var body = Ui.Paragraph("Consent/Body", 820, 4, Metrics.TextSmall);
        var agree = Ui.PrimaryButton("Consent/Agree");
        var decline = Ui.WideButton(Icons.Close, "Consent/Decline");
        var note = Ui.Text("Consent/Note", Metrics.TextSmall, new Vector2(820, Ui.LineHeight(Metrics.TextSmall)), Palette.TextSoft);
        var stack = Ui.Stack(TestAdArt.SheetTag(), title, body, agree.Node, decline.Node, note);
        stack.Get<LayoutGroup>()!.Spacing = Metrics.Space4;
        panel.AddChild(stack);

        void Answer(bool consented)
        {
            root.Destroy();
            answered(consented);
        }

        agree.onClick += () => Answer(true);
        decline.onClick += () => Answer(false);
    }
}
