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

    // The card's content spans the picture's strip; the icon and the words share it with the wide gap between them.
    const float CardContent = 820, IconSide = 110, WordsWidth = CardContent - IconSide - Metrics.Space4;

    /// <summary>
    /// The card, compact enough for the gap between the home tab's title and its play button: the network's
    /// picture across the top, its icon beside the title and text, and its call to action.
    /// </summary>
    protected override Node BuildLayout()
    {
        var root = Layer("NativeCard");
        // The network's picture fills its strip, cropped on one axis, whatever its own shape.
        var picture = new Node("Picture") { Size = new Vector2(CardContent, 180), ClipChildren = true };
        var media = new Node("Media", picture);
        adImage = media.Add<Image>();
        adFitter = media.Add<ImageFitter>();
        adFitter.targetCanvas = picture;
        adFitter.imageComponent = adImage;
        var icon = new Node("Icon") { Size = new Vector2(IconSide) };
        iconImage = icon.Add<Image>();
        iconImage.CornerRadius = Metrics.RadiusBlock;
        var title = Text("", Metrics.TextBody, new Vector2(WordsWidth, 60));
        titleText = title.Get<Label>();
        var description = Paragraph("", WordsWidth, 2, Metrics.TextSmall);
        descriptionText = description.Get<Label>();
        var words = Stack(title, description);
        words.Get<LayoutGroup>()!.Spacing = Metrics.Space1;
        var line = Row(icon, words);
        line.Get<LayoutGroup>()!.Spacing = Metrics.Space4;
        var cta = BuyButton("");
        ctaText = cta.Node.GetInChildren<Label>(includeInactive: true);
        var sponsored = Text("Title/SponsoredCard", Metrics.TextSmall, new Vector2(300, 44), Palette.TextSoft);
        var card = Card(CardContent + 2 * Metrics.Space4, Palette.PanelHigh, sponsored, picture, line, cta.Node);
        card.Name = "Window";
        card.Anchor(new Vector2(0.5f, 0.555f));
        root.AddChild(card);
        return root;
    }
}
