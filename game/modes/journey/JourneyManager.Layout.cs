/*
 * Builds the journey tab's nodes: a header with the share button, the scrolling road, and two snap
 * buttons laid over it. It fills the fields that the rest of the class listens to and scrolls.
 */
using System.Numerics;
using Engine;
using Glintrow.UI;

namespace UI.Scripts;

public partial class JourneyManager
{
    const float TabBarRoom = 300;

    protected override int DrawOrder => ScreenLayers.Hud;

    protected override Node BuildLayout()
    {
        var layer = Ui.Layer("Journey");
        shareButton = Ui.IconButton(Icons.Share);
        shareButton.Node.Name = "Share";
        layer.AddChild(Ui.TabHeader("Title/Journey", end: shareButton.Node));

        var list = new Node("Road", layer);
        list.AnchorMin = Vector2.Zero;
        list.AnchorMax = Vector2.One;
        // The anchors stretch the list over the layer, so the negative height trims it, and the
        // shift below moves its centre by half the difference between the two margins.
        list.Size = new Vector2(0, -(TabBarRoom + Metrics.TabContentTop));
        list.Position = new Vector2(0, (TabBarRoom - Metrics.TabContentTop) / 2);
        scrollView = list.Add<ScrollView>();

        // Right-to-left text puts the snap buttons at the left edge.
        var side = GameText.IsRightToLeft ? 0 : 1;

        snapUpButton = Ui.IconButton(Icons.Crown, ButtonStyle.Primary);
        snapUpButton.Node.Name = "SnapUp";
        snapDownButton = Ui.IconButton(Icons.Forward);
        snapDownButton.Node.Name = "SnapDown";
        snapDownButton.Node.Find("Face/Content/Icon")!.Rotation = -90;
        var edge = new Vector2(side, 0);
        foreach (var (b, lift) in new[] { (snapUpButton, 170f), (snapDownButton, 0f) })
        {
            layer.AddChild(b.Node);
            b.Node.Anchor(edge, edge);
            b.Node.Position = new Vector2(side == 1 ? -Metrics.Space4 : Metrics.Space4, TabBarRoom + lift);
        }
        return layer;
    }
}
