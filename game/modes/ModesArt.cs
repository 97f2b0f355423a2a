using System.Numerics;
using Engine;
using Glintrow.UI;
using Quillmoor.Utilities.UI;

namespace Glintrow.UI;

// The pieces of the tutorial, the bonus level, the journey and the scripted scenes.
public static partial class Ui
{
    /// <summary>The outline of a pointing hand, the pad of its finger at (46, 15).</summary>
    const string HandShape = "M38 52 V16 a8 8 0 0 1 16 0 V42 M54 40 a8 8 0 0 1 16 0 V46 M70 44 a8 8 0 0 1 14 4 V62 C84 78 74 90 58 90 H50 C40 90 33 85 27 76 L14 56 a8 8 0 0 1 13 -9 L38 60 Z";

    /// <summary>A pointing hand, white with an ink outline, drawn in the icon family's weight.</summary>
    public const string HandIcon = "<path d='" + HandShape + "' fill='#fff' stroke='#1B143A' stroke-width='6'/>";

    /// <summary>A pointing hand in a warm skin tone with an ink outline.</summary>
    public const string CartoonHandIcon = "<path d='" + HandShape + "' fill='#F5C8A0' stroke='#1B143A' stroke-width='6'/>";

    /// <summary>A pointing hand, white and without an outline.</summary>
    public const string WhiteGloveIcon = "<path d='" + HandShape + "' fill='#fff' stroke='#fff' stroke-width='2'/>";

    /// <summary>A gold ring round the fingertip, drawn under the hand: where a pressed finger touches.</summary>
    const string TouchRing = "<circle cx='46' cy='15' r='13' fill='#FFD14A' fill-opacity='0.35' stroke='#FFD14A' stroke-width='4'/>";

    /// <summary>The finger's pictures in each of its styles: hovering, and pressed with its ring.</summary>
    public static readonly List<PointerSet> PointerSets =
    [
        new(PointerStyle.CartoonHand, Icons.Picture(CartoonHandIcon), Icons.Picture(TouchRing + CartoonHandIcon)),
        new(PointerStyle.WhiteGlove, Icons.Picture(WhiteGloveIcon), Icons.Picture(TouchRing + WhiteGloveIcon)),
        new(PointerStyle.WhiteGloveWithOutLine, Icons.Picture(HandIcon), Icons.Picture(TouchRing + HandIcon)),
    ];

    /// <summary>An hourglass for the bonus timer.</summary>
    public const string TimerIcon = "<path d='M26 14 H70 M26 82 H70 M32 14 C32 40 64 44 64 48 C64 52 32 56 32 82 M64 14 C64 40 32 44 32 48 C32 52 64 56 64 82'/>";

    /// <summary>Infinity: the unlimited-gems sign.</summary>
    public const string InfinityIcon = "<path d='M48 48 C38 34 16 34 16 48 C16 62 38 62 48 48 C58 34 80 34 80 48 C80 62 58 62 48 48 Z'/>";

    /// <summary>
    /// The guiding hand over a board. Its pivot is the fingertip, so placing the node at a block points at it. It takes
    /// no pointer input.
    /// </summary>
    public static Node Hand(float size = 200)
    {
        var n = new Node("Hand") { Size = new Vector2(size), Pivot = new Vector2(0.48f, 0.86f) };
        var img = n.Add<Image>();
        img.Picture = Icons.Picture(HandIcon);
        img.Color = SkiaSharp.SKColors.White;
        img.RaycastTarget = false;
        n.SortingOrder = 60;
        return n;
    }

    /// <summary>
    /// The finger that stands for the mouse in what is recorded from the scenes that run on their own (the advertisement's
    /// video, the store pictures): a cartoon hand whose fingertip follows the pointer while it is pressed, with a ring
    /// where it touches, over everything. It takes no pointer input, so the board under it still does.
    /// </summary>
    public static FingerOnUI Finger(Node root, float size = 200)
    {
        var layer = new Node("Finger", root).Fill();
        layer.SortingOrder = global::UI.Scripts.ScreenLayers.Finger;
        var fingertip = new Vector2(0.48f, 0.84f);
        var moving = new Node("MovingUI", layer) { Size = new Vector2(size), Pivot = fingertip };
        Image Picture(string name)
        {
            var node = new Node(name, moving).Fill();
            node.Pivot = fingertip;
            var image = node.Add<Image>();
            image.Color = SkiaSharp.SKColors.White;
            image.RaycastTarget = false;
            return image;
        }
        return layer.Add(new FingerOnUI
        {
            pointerStyle = PointerStyle.CartoonHand,
            movingUI = moving,
            hoveringImage = Picture("Hovering"),
            onMouseDownImage = Picture("OnMouseDown"),
            onlyShowOnMouseDown = true,
            scalingDownAmount = 0.12f,
            scalingSpeed = 1.2f,
            pointerSets = PointerSets,
        });
    }

    /// <summary>The tutorial's caption panel: a title over a wrapped line.</summary>
    public static Node CaptionPanel(out TermLabel title, out TermLabel description)
    {
        var titleNode = Text("", Metrics.TextTitle, new Vector2(900, 96), Palette.Gold);
        var descriptionNode = Paragraph("", 900, 2, Metrics.TextBody);
        descriptionNode.Get<Label>()!.Color = Palette.Text;
        title = titleNode.Get<TermLabel>()!;
        description = descriptionNode.Get<TermLabel>()!;
        var stack = Stack(titleNode, descriptionNode);
        stack.Get<LayoutGroup>()!.Spacing = Metrics.Space2;
        stack.Name = "Caption";
        return stack;
    }

    /// <summary>A full-width band at the top of a column for captions and timers.</summary>
    public static Node TopBand(Node column, float height, float fromTop = Metrics.Space5)
    {
        var band = new Node("TopBand", column);
        band.AnchorMin = new Vector2(0, 1);
        band.AnchorMax = new Vector2(1, 1);
        band.Pivot = new Vector2(0.5f, 1);
        band.Size = new Vector2(0, height);
        band.Position = new Vector2(0, -fromTop);
        return band;
    }

    /// <summary>Puts a round close button on the pop-up's window corner (the far corner from where reading starts).</summary>
    public static Node WithClose(Node popup, out Button close)
    {
        close = IconButton(Icons.Close, ButtonStyle.Quiet, 104);
        close.Node.Name = "Close";
        var window = popup.Find("Window")!;
        window.AddChild(close.Node);
        var x = GameText.IsRightToLeft ? 0 : 1;
        close.Node.Anchor(new Vector2(x, 1), new Vector2(0.5f));
        close.Node.Position = new Vector2(GameText.IsRightToLeft ? 28 : -28, -28);
        return popup;
    }

    /// <summary>The unlimited-gems block: a gem-coloured block bearing the infinity sign.</summary>
    public static Node InfinityBlock(float side)
    {
        var n = new Node("InfinityBlock") { Size = new Vector2(side) };
        var img = n.Add<Image>();
        img.Color = Palette.Gem;
        img.GradientBottom = Palette.GemDeep;
        img.CornerRadius = Metrics.RadiusBlock;
        img.BorderWidth = 6;
        img.BorderColor = SkiaSharp.SKColors.White.WithAlpha(220);
        img.ShadowBlur = 24;
        img.ShadowColor = Palette.Shadow;
        img.RaycastTarget = false;
        n.AddChild(IconNode(InfinityIcon, side * 0.7f, Palette.TextDark));
        return n;
    }

    /// <summary>An ability's tool shown acting on a block: its icon in gold on a round raised badge.</summary>
    public static Node ToolBadge(string icon, float side)
    {
        var n = new Node("ToolBadge") { Size = new Vector2(side) };
        var img = n.Add<Image>();
        img.Color = Palette.PanelHigh;
        img.CornerRadius = side / 2;
        img.BorderWidth = 5;
        img.BorderColor = Palette.Gold;
        img.ShadowBlur = 18;
        img.ShadowColor = Palette.Shadow;
        img.RaycastTarget = false;
        n.AddChild(IconNode(icon, side * 0.64f, Palette.Gold));
        return n;
    }

    /// <summary>A large gem amount for a prize.</summary>
    public static Node Prize(out TermLabel amount)
    {
        var row = GemAmount(Metrics.TextTitle, out amount);
        row.Name = "Prize";
        return row;
    }
}
