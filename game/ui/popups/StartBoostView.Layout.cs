/*
 * Builds the level picker's window with an empty sideways scroller, then turns the scroller's
 * content into a horizontal row. Initiate later fills that row through buttonsParent.
 */
using System.Numerics;
using Engine;
using Glintrow.UI;
using static Glintrow.UI.Ui;

public partial class StartBoostView
{
    protected override Node BuildLayout() => Popup("Title/StartLevel",
        Paragraph("Msg/StartLevel", 780, 2),
        TileScroller(),
        playButton = PrimaryButton("Button/Play", Icons.Play));

    Node TileScroller()
    {
        var n = new Node("Levels") { Size = new Vector2(800, 250) };
        scrollRect = n.Add<ScrollView>();
        scrollRect.Vertical = false;
        scrollRect.Horizontal = true;
        return n;
    }

    // The row's content exists once the scroller is live.
    protected override void OnCreate()
    {
        base.OnCreate();
        var content = scrollRect.Content;
        // Anchors and pivot hold the row to the left edge at full height. Scroll relies on this to
        // centre a short row: 400 wide in a view of 800 leaves 400 spare, so it is placed at 200.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        var g = content.Add<LayoutGroup>();
        g.Axis = LayoutAxis.Horizontal;
        g.Spacing = Metrics.Space3;
        g.Padding = Metrics.Space3;
        g.FitContent = true;
        // In Persian the levels run from the right, the lowest first.
        g.Reverse = GameText.IsRightToLeft;
        buttonsParent = content;
    }
}
