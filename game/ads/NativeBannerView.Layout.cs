using System.Numerics;
using Engine;
using Glintrow.UI;
using UI.Scripts;
using static Glintrow.UI.Ui;

namespace UI.UIV2.Scripts;

public partial class NativeBannerView
{
    /// <summary>The card sits among the screen's own pieces, not over them.</summary>
    protected override int DrawOrder => ScreenLayers.Hud;

    /// <summary>
    /// The card, compact enough for the gap between the home tab's title and its play button: the network's
    /// picture across the top, its icon beside the title and text, and its call to action.
    /// </summary>
    protected override Node BuildLayout()
    {
        var root = Layer("NativeCard");
        var card = Panel(new Vector2(900, 580), Palette.PanelHigh);
        card.Name = "Window";
        card.Anchor(new Vector2(0.5f, 0.555f));
        root.AddChild(card);
        // The network's picture fills its strip, cropped on one axis, whatever its own shape.
        var picture = new Node("Picture") { Size = new Vector2(820, 180), ClipChildren = true };
        var media = new Node("Media", picture);
        adImage = media.Add<Image>();
        adFitter = media.Add<ImageFitter>();
        adFitter.targetCanvas = picture;
        adFitter.imageComponent = adImage;
        var icon = new Node("Icon") { Size = new Vector2(110) };
        iconImage = icon.Add<Image>();
        iconImage.CornerRadius = Metrics.RadiusBlock;
        var title = Text("", Metrics.TextBody, new Vector2(680, 60));
        titleText = title.Get<Label>();
        var description = Paragraph("", 680, 2, Metrics.TextSmall);
        descriptionText = description.Get<Label>();
        var words = Stack(title, description);
        words.Get<LayoutGroup>()!.Spacing = Metrics.Space1;
        var cta = BuyButton("");
        ctaText = cta.Node.GetInChildren<Label>(includeInactive: true);
        var sponsored = Text("Title/SponsoredCard", Metrics.TextSmall, new Vector2(300, 44), Palette.TextSoft);
        var body = Stack(sponsored, picture, Row(icon, words), cta.Node);
        body.Get<LayoutGroup>()!.Spacing = Metrics.Space2;
        card.AddChild(body);
        return root;
    }
}
