/*
 * Builds the node trees the ads are drawn in: Banner for the strip and FullScreen for the other
 * placements. Both make a root, a background with the picture area, logo, texts and buttons under
 * it, and hand the pieces to an AdDisplayComponent that drives them later. The display joins the
 * root after its fields are set, and the placement that refers to it comes last. Background and
 * root are left inactive; AdDisplayComponent.ShowAd activates the background but not the root,
 * which the caller's side has to switch on.
 */
using System.Numerics;
using Engine;
using Engine.Video;
using Quillmoor.Kelp.Advertisement.Models.AdPlacements;
using SkiaSharp;

namespace Quillmoor.Kelp.Advertisement;

/// <summary>
/// The placements' own look, in the canvas's reference units: the banner a strip along the bottom, the full-screen
/// formats a dark sheet with the picture above the logo, texts and action button. Placement roots take no pointer;
/// the banner strip and the full-screen sheet do.
/// </summary>
public static class AdLayouts
{
    static readonly SKColor Sheet = new(0x10, 0x16, 0x28);
    /// <summary>
    /// Has the same value as Sheet, with the full alpha written out.
    /// </summary>
    static readonly SKColor Strip = new(0x10, 0x16, 0x28, 0xFF);
    static readonly SKColor Action = new(0x25, 0x8A, 0xF0);
    static readonly SKColor Soft = new(0xD6, 0xDE, 0xEA);
    /// <summary>
    /// Alpha 0x99 is 153 of 255, so the disc is 60% opaque and the ad shows through.
    /// </summary>
    static readonly SKColor CloseFill = new(0x00, 0x00, 0x00, 0x99);

    /// <summary>The strip the game keeps free for a banner at the bottom of every screen.</summary>
    public const float BannerHeight = 150;

    public static BannerAdPlacement Banner(Node parent)
    {
        var root = PlacementRoot(parent, "BannerAdPlacement");
        var display = new AdDisplayComponent();
        // The anchors below span the parent's width, so a width of 0 adds nothing to it and the
        // strip runs from edge to edge.
        var background = new Node("Background", root) { Size = new Vector2(0, BannerHeight) };
        background.AnchorMin = Vector2.Zero;
        background.AnchorMax = new Vector2(1, 0);
        background.Pivot = new Vector2(0.5f, 0);
        display.backgroundImage = background.Add<Image>();
        display.backgroundImage.Color = Strip;
        var main = new Node("MainArea", background).Fill();
        display.rawAssetImage = new Node("MainAsset", main).Add<RawImage>();
        // The picture takes no pointer, so a tap on it falls to the background image.
        display.rawAssetImage.RaycastTarget = false;
        display.mainAssetVideoPlayer = new Node("VideoPlayer", main).Add<VideoPlayer>();
        var logo = new Node("Logo", background) { Size = new Vector2(114) }.Anchor(new Vector2(0, 0.5f));
        logo.Position = new Vector2(24, 0);
        display.logoImage = logo.Add<Image>();
        display.logoImage.CornerRadius = 20;
        // The y offsets count from the strip's middle to the box's middle. The title spans 1 to 55
        // above it and the description 2 above to 62 below, both inside the 75 units on either
        // side.
        display.adTitleText = Text(background, "Title", 40, SKColors.White, new Vector2(540, 54), new Vector2(160, 28), wrap: false);
        display.adDescriptionText = Text(background, "Description", 28, Soft, new Vector2(540, 64), new Vector2(160, -30), wrap: true);
        display.actionButton = Button(background, "ActionButton", new Vector2(220, 84), new Vector2(1, 0.5f), new Vector2(-80, -6), 34, out display.actionButtonText);
        display.closeButton = CloseButton(background, 52, new Vector2(-4, -4), 26, out display.closeButtonImage);
        background.SetActive(false);
        // Added after the fields are filled, because the display's OnEnable reads the buttons to
        // subscribe to them and to find the countdown label.
        root.Add(display);
        var placement = root.Add(new BannerAdPlacement { adDisplayComponent = display });
        root.SetActive(false);
        return placement;
    }

    /// <summary>
    /// T decides just the type of placement created; the layout is the same for every T, and the
    /// name goes to the root node.
    /// </summary>
    public static T FullScreen<T>(Node parent, string name) where T : AdPlacement, new()
    {
        var root = PlacementRoot(parent, name);
        var display = new AdDisplayComponent();
        var background = new Node("Background", root).Fill();
        display.backgroundImage = background.Add<Image>();
        display.backgroundImage.Color = Sheet;
        // The width is relative to the spanned parent: on a 1080-unit sheet, -100 leaves 980, or
        // 50 free on each side.
        var main = new Node("MainArea", background) { Size = new Vector2(-100, 900) };
        main.AnchorMin = new Vector2(0, 1);
        main.AnchorMax = new Vector2(1, 1);
        main.Pivot = new Vector2(0.5f, 1);
        // The pivot is the top edge, so the area covers 230 to 1130 below the top of the sheet.
        // The logo is placed at 1170, so a taller area needs the items below it moved too.
        main.Position = new Vector2(0, -230);
        display.rawAssetImage = new Node("MainAsset", main).Add<RawImage>();
        display.rawAssetImage.RaycastTarget = false;
        display.mainAssetVideoPlayer = new Node("VideoPlayer", main).Add<VideoPlayer>();
        var logo = new Node("Logo", background) { Size = new Vector2(150) }.Anchor(new Vector2(0.5f, 1));
        logo.Position = new Vector2(0, -1170);
        display.logoImage = logo.Add<Image>();
        display.logoImage.CornerRadius = 30;
        display.adTitleText = Text(background, "Title", 64, SKColors.White, new Vector2(940, 90), new Vector2(0, -1350), wrap: false, top: true);
        // With top set, y is the distance to the box's centre: 150 units high at -1460 spans 1385
        // to 1535 below the top.
        display.adDescriptionText = Text(background, "Description", 40, Soft, new Vector2(900, 150), new Vector2(0, -1460), wrap: true, top: true);
        display.actionButton = Button(background, "ActionButton", new Vector2(760, 150), new Vector2(0.5f, 0), new Vector2(0, 150), 52, out display.actionButtonText);
        display.closeButton = CloseButton(background, 112, new Vector2(-40, -70), 46, out display.closeButtonImage);
        background.SetActive(false);
        root.Add(display);
        var placement = root.Add(new T { adDisplayComponent = display });
        root.SetActive(false);
        return placement;
    }

    static Node PlacementRoot(Node parent, string name) => new Node(name, parent).Fill();

    static Label Text(Node parent, string name, float size, SKColor color, Vector2 box, Vector2 at, bool wrap, bool top = false)
    {
        var node = new Node(name, parent) { Size = box };
        // Top boxes hang by their centre from the parent's top middle; the others hang by their
        // left edge from its left middle.
        if (top) node.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
        else node.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        node.Position = at;
        var label = node.Add<Label>();
        label.FontSize = size;
        // The lower bound is 60% of the size, so a 40-unit title has a minimum of 24.
        label.MinFontSize = size * 0.6f;
        label.Color = color;
        label.Wrap = wrap;
        label.Align = top ? TextAlign.Center : TextAlign.Start;
        label.RaycastTarget = false;
        return label;
    }

    static Button Button(Node parent, string name, Vector2 size, Vector2 anchor, Vector2 at, float fontSize, out Label? text)
    {
        var node = new Node(name, parent) { Size = size }.Anchor(anchor);
        node.Position = at;
        var face = node.Add<Image>();
        face.Color = Action;
        // Half the height rounds the ends fully: 42 for the banner's 84-unit button, 75 for the
        // full-screen one of 150.
        face.CornerRadius = size.Y / 2;
        var label = new Node("Text", node).Fill(12).Add<Label>();
        label.FontSize = fontSize;
        label.MinFontSize = fontSize * 0.6f;
        label.Color = SKColors.White;
        // The label takes no pointer, so taps on the words land on the button's face.
        label.RaycastTarget = false;
        // Handing the label out spares SetActionButtonLabel its search through the button's
        // children.
        text = label;
        return node.Add<Button>();
    }

    static Button CloseButton(Node parent, float size, Vector2 at, float fontSize, out Image? image)
    {
        var node = new Node("CloseButton", parent) { Size = new Vector2(size) }.Anchor(new Vector2(1, 1));
        node.Position = at;
        // Returned to the display, which turns this image's RaycastTarget off during the countdown
        // and on again afterwards.
        image = node.Add<Image>();
        image.Color = CloseFill;
        // Half the side turns the square into a circle, for example 56 for a side of 112.
        image.CornerRadius = size / 2;
        // This label is not handed out. AdDisplayComponent.OnEnable finds it by searching under
        // the button, so it must stay below this node; its text is written later by SetCloseText.
        var label = new Node("Text", node).Fill().Add<Label>();
        label.FontSize = fontSize;
        label.Color = SKColors.White;
        label.RaycastTarget = false;
        return node.Add<Button>();
    }
}

/// <summary>Marks the persistent canvas the placements are moved under while the house ads run.</summary>
public sealed class AdCanvas : Component
{
    public const int SortingOrder = 1000;
}
