using System.Numerics;
using Engine;
using Engine.Storage;
using Glintrow.Standins.AdNetworks;
using Glintrow.UI;
using Quillmoor.Consents;

namespace Glintrow.Standins.Consent;

/// <summary>
/// The system's tracking prompt on this machine (asked on iOS only): a small modal sheet with the two system answers.
/// The answer is kept, as the system keeps it, so a later start asks no more.
/// </summary>
public sealed class TrackingPromptStandin : ITrackingTransparency
{
    const string Key = "Standin_TrackingStatus";

    public bool IsSupported => true;

    public void Update() { }

    public void RequestAuthorization(Action<int> onStatus)
    {
        if (Prefs.HasKey(Key))
        {
            var known = Prefs.GetInt(Key);
            StandinHost.Later(0, () => onStatus(known));
            return;
        }
        var root = new Node("TestTrackingPrompt").Fill();
        SceneManager.DontDestroyOnLoad(root);
        root.SortingOrder = TestAdArt.FullScreenLayer + 1;
        root.Add<Image>().Color = Palette.Shade;
        var column = Ui.Column();
        root.AddChild(column);
        var panel = Ui.Panel(new Vector2(860, 760), Palette.PanelHigh);
        column.AddChild(panel);
        var title = TestAdArt.Label("Allow “Glintrow” to track your activity across other companies’ apps and websites?", Metrics.TextBody, new Vector2(760, 180), wrap: true);
        var body = TestAdArt.Label("Your data will be used to show you ads that suit you.", Metrics.TextSmall, new Vector2(760, 100), Palette.TextSoft, wrap: true);
        var deny = Ui.WideButton(Icons.Close, "");
        deny.Node.GetInChildren<TermLabel>(includeInactive: true)?.SetText("Ask App Not to Track");
        var allow = Ui.PrimaryButton("");
        allow.Node.GetInChildren<TermLabel>(includeInactive: true)?.SetText("Allow");
        var stack = Ui.Stack(TestAdArt.Tag(0.8f, "TEST"), title, body, deny.Node, allow.Node);
        panel.AddChild(stack);

        void Answer(int status)
        {
            Prefs.SetInt(Key, status);
            root.Destroy();
            onStatus(status);
        }

        deny.onClick += () => Answer(2);
        allow.onClick += () => Answer(3);
    }
}
