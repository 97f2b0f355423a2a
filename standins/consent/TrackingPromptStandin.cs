using System.Numerics;
using Engine;
using Engine.Storage;
using Glintrow.Standins.AdNetworks;
using Glintrow.UI;
using Quillmoor.Consents;

namespace Glintrow.Standins.Consent;

/// <summary>
/// The system's tracking prompt on this machine (asked on iOS only): a small modal sheet with the two system answers,
/// in the game's language as the system's is in the device's. The answer is kept, as the system keeps it, so a later
/// start asks no more.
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
        var title = Ui.Paragraph("Tracking/Title", 760, 3);
        title.Get<Label>()!.Color = Palette.Text;
        var body = Ui.Paragraph("Tracking/Body", 760, 2, Metrics.TextSmall);
        var deny = Ui.WideButton(Icons.Close, "Tracking/Deny");
        var allow = Ui.PrimaryButton("Tracking/Allow");
        var stack = Ui.Stack(TestAdArt.SheetTag(), title, body, deny.Node, allow.Node);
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
