/*
 * Builds node trees for the reward pop-ups and hands back the parts their callers must change
 * later. The methods keep no state, so each call makes new nodes. DayCard returns its parts
 * through out parameters for DailyRewardItem to fill and switch, while Payout takes its final
 * amount at once. CloseCorner instead adds to an existing pop-up, which must already contain a
 * node named Window.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Glintrow.UI;
using SkiaSharp;

namespace Glintrow.UI.Rewards;

/// <summary>The pieces of the reward and settings pop-ups, built from the theme's own.</summary>
public static class RewardPieces
{
    /// <summary>A round close button in the pop-up window's upper corner (the left one in right-to-left languages).</summary>
    public static Button CloseCorner(Node popup)
    {
        var window = popup.Find("Window")!;
        var close = Ui.IconButton(Icons.Close, ButtonStyle.Quiet, 104);
        close.Node.Name = "Close";
        window.AddChild(close.Node);
        var corner = GameText.IsRightToLeft ? new Vector2(0, 1) : new Vector2(1, 1);
        close.Node.Anchor(corner, new Vector2(0.5f));
        // The anchor is the corner and the pivot the button's centre, so the centre lies 40 units
        // inside both edges; the horizontal sign flips with the corner.
        close.Node.Position = new Vector2(GameText.IsRightToLeft ? 40 : -40, -40);
        // Keeps a layout group on the window from placing the button among the content and
        // overriding this position.
        close.Node.Add<LayoutElement>().IgnoreLayout = true;
        return close;
    }

    /// <summary>One day of the daily reward: the day's name over its gems.</summary>
    public static Node DayCard(out TermLabel day, out TermLabel amount, out Image face, out Node claimed, out Node ready)
    {
        var card = Ui.Panel(new Vector2(150, 210), Palette.PanelHigh, Metrics.RadiusButton);
        card.Name = "Day";
        face = card.Get<Image>()!;
        // A width of 136 on the 150 wide card leaves 7 units free on each side.
        var dayText = Ui.Text("Daily/Day", Metrics.TextSmall, new Vector2(136, Ui.LineHeight(Metrics.TextSmall)));
        card.AddChild(dayText);
        dayText.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        dayText.Position = new Vector2(0, -14);
        day = dayText.Get<TermLabel>()!;
        var gem = Ui.IconNode(Icons.Gem, 64, Palette.Gem);
        card.AddChild(gem);
        gem.Position = new Vector2(0, 4);
        var amountText = Ui.Text("", Metrics.TextSmall, new Vector2(136, Ui.LineHeight(Metrics.TextSmall)));
        card.AddChild(amountText);
        amountText.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        amountText.Position = new Vector2(0, 14);
        amount = amountText.Get<TermLabel>()!;

        // The outline and the claimed shade are separate nodes filling the card, so SetUpItem can
        // switch each with one SetActive call. Both start switched on, and the card shows its true
        // state only after SetUpItem.
        ready = new Node("Ready", card).Fill();
        var outline = ready.Add<Image>();
        // Only the border is to be seen; a filled colour would cover the day and the amount.
        outline.Color = SKColors.Transparent;
        outline.BorderColor = Palette.Gold;
        outline.BorderWidth = 8;
        outline.CornerRadius = Metrics.RadiusButton;
        outline.RaycastTarget = false;

        claimed = new Node("Claimed", card).Fill();
        var shade = claimed.Add<Image>();
        shade.Color = Palette.Well.WithAlpha(170);
        shade.CornerRadius = Metrics.RadiusButton;
        shade.RaycastTarget = false;
        // The check is a child of the shade, so both appear and vanish together.
        claimed.AddChild(Ui.IconNode(Icons.Check, 84, Palette.Buy));
        return card;
    }

    /// <summary>A payout: a large gem (or another prize's icon) with its amount under it.</summary>
    public static Node Payout(string icon, SKColor tint, string? amount)
    {
        var n = new Node("Payout") { Size = new Vector2(260, 260) };
        var glow = n.Add<Image>();
        glow.Color = tint.WithAlpha(40);
        // Half of the 260 side, which rounds the square into a circle.
        glow.CornerRadius = 130;
        glow.RaycastTarget = false;
        var picture = Ui.IconNode(icon, 170, tint);
        n.AddChild(picture);
        // With an amount the icon moves up to clear the text. Its centre goes from 130 to 156
        // above the bottom edge, so a 170 high icon starts at 71, just over the 70 high label.
        // Without an amount it stays centred.
        picture.Position = new Vector2(0, amount == null ? 0 : 26);
        if (amount != null)
        {
            var text = Ui.Text("", Metrics.TextHeading, new Vector2(260, 70));
            n.AddChild(text);
            text.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
            text.Get<TermLabel>()!.SetText(amount);
        }

        return n;
    }
}
