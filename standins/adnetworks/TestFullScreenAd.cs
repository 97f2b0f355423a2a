using System.Numerics;
using Engine;
using Glintrow.UI;
using SkiaSharp;

namespace Glintrow.Standins.AdNetworks;

/// <summary>
/// A local network's full-screen ad: modal from its first frame (it covers and blocks the whole window, above every
/// screen), kept across scene loads, and closable at any time with its close button. A rewarded one grants its reward
/// when its time has run, before the player can close it; closed earlier, it grants nothing.
/// </summary>
public sealed class TestFullScreenAd : Component
{
    public const float Seconds = 4;

    Action? onReward;
    Action? onClosed;
    bool rewarded;
    float left = Seconds;
    TermLabel status = null!;

    /// <summary>The close button, there from the first frame.</summary>
    public Node CloseButton { get; private set; } = null!;
    Node fill = null!;
    Node closeLabel = null!;

    // The creative's pixels, a megabyte each ad: let go when the ad closes rather than when a full collection
    // happens to find it.
    SKImage? art;

    public static TestFullScreenAd Show(string network, bool isRewarded, SKColor accent, Action? onReward, Action onClosed)
    {
        var root = new Node("TestFullScreenAd " + network).Fill();
        SceneManager.DontDestroyOnLoad(root);
        root.SortingOrder = TestAdArt.FullScreenLayer;
        var backdrop = root.Add<Image>();
        backdrop.Color = Palette.SkyBottom;
        backdrop.GradientBottom = Palette.Mix(accent, Palette.SkyBottom, 0.75f);

        var column = Ui.Column();
        root.AddChild(column);
        var tag = TestAdArt.Tag();
        column.AddChild(tag);
        tag.Anchor(new Vector2(0, 1));
        tag.Position = new Vector2(Metrics.Space4 + 100, -Metrics.Space5 - 60);

        var close = Ui.IconButton(Icons.Close, ButtonStyle.Quiet, 120);
        close.Node.Name = "CloseTestAd";
        column.AddChild(close.Node);
        close.Node.Anchor(new Vector2(1, 1));
        close.Node.Position = new Vector2(-Metrics.Space4 - 60, -Metrics.Space5 - 60);

        // The creative is shown at its own size, as a network's would be.
        var jewel = new Node("Art");
        var art = TestAdArt.Jewel(520, accent);
        jewel.Add<Image>().Bitmap = art;
        jewel.Add<global::UI.Scripts.ImageNativeSizeSetter>();
        var title = TestAdArt.Label(network + (isRewarded ? " rewarded test ad" : " test ad"), Metrics.TextTitle, new Vector2(960, 100));
        var note = TestAdArt.Label("A stand-in for a real advertisement. No network is asked and no money moves.", Metrics.TextBody, new Vector2(860, 130), Palette.TextSoft, wrap: true);
        var bar = Ui.Bar(new Vector2(760, 36), out var barFill, accent);
        var statusNode = TestAdArt.Label("", Metrics.TextBody, new Vector2(860, 64), Palette.Gold);
        var stack = Ui.Stack(jewel, title, note, bar, statusNode);
        stack.Get<LayoutGroup>()!.Spacing = Metrics.Space4;
        column.AddChild(stack);

        var ad = root.Add<TestFullScreenAd>();
        ad.art = art;
        ad.rewarded = isRewarded;
        ad.onReward = onReward;
        ad.onClosed = onClosed;
        ad.status = statusNode.Get<TermLabel>()!;
        ad.fill = barFill;
        ad.closeLabel = close.Node;
        ad.CloseButton = close.Node;
        close.onClick += ad.Close;
        ad.Refresh();
        return ad;
    }

    protected override void OnUpdate()
    {
        if (left <= 0) return;
        left -= Engine.Time.UnscaledDeltaTime;
        if (left <= 0)
        {
            left = 0;
            var reward = onReward;
            onReward = null;
            reward?.Invoke();
        }
        Refresh();
    }

    void Refresh()
    {
        var done = left <= 0;
        fill.AnchorMax = new Vector2(1 - left / Seconds, 1);
        var seconds = (int)MathF.Ceiling(left);
        status.SetLiteral(rewarded
            ? done ? "Reward earned: close the ad to collect it" : $"Watch {seconds} more s for the reward"
            : done ? "You can close the ad" : $"Ad ends in {seconds} s", verbatim: true);
        closeLabel.Alpha = done ? 1 : 0.7f;
    }

    protected override void OnDestroy() => art?.Dispose();

    /// <summary>Closes the ad now; a reward not yet granted is lost.</summary>
    public void Close()
    {
        if (IsDestroyed) return;
        onReward = null;
        var closed = onClosed;
        onClosed = null;
        Node.Destroy();
        closed?.Invoke();
    }
}
