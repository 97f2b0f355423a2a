using System.Numerics;
using Engine;
using Glintrow.UI;
using static Glintrow.UI.Ui;

namespace UI.UIV2.Scripts;

public partial class NativeBannerView
{
    /// <summary>The card: the network's picture across the top, its icon, title and text, and its call to action.</summary>
    protected override Node BuildLayout()
    {
        var root = Layer("NativeCard");
        var card = Panel(new Vector2(900, 700));
        card.Name = "Window";
        root.AddChild(card);
        var picture = new Node("Picture") { Size = new Vector2(820, 256) };
        adImage = picture.Add<Image>();
        adImage.CornerRadius = Metrics.RadiusButton;
        var icon = new Node("Icon") { Size = new Vector2(120) };
        iconImage = icon.Add<Image>();
        iconImage.CornerRadius = Metrics.RadiusBlock;
        var title = Text("", Metrics.TextHeading, new Vector2(660, 72));
        titleText = title.Get<Label>();
        var description = Paragraph("", 660, 2, Metrics.TextSmall);
        descriptionText = description.Get<Label>();
        var words = Stack(title, description);
        words.Get<LayoutGroup>()!.Spacing = Metrics.Space1;
        var cta = BuyButton("");
        ctaText = cta.Node.GetInChildren<Label>(includeInactive: true);
        var sponsored = Text("Title/SponsoredCard", Metrics.TextSmall, new Vector2(300, 48), Palette.TextSoft);
        var body = Stack(sponsored, picture, Row(icon, words), cta.Node);
        card.AddChild(body);
        return root;
    }
}
