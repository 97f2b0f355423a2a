/*
 * Builds the node tree of the stars pop-up and fills the fields that the rest of StarsPopup works
 * on, so it has to run before OnStart reads them. OnStart then replaces the wording given here
 * with the terms from the settings.
 */
using System.Numerics;
using Engine;
using Glintrow.UI;
using static Glintrow.UI.Ui;

namespace Zorv.RateGame;

public partial class StarsPopup
{
    protected override Node BuildLayout()
    {
        var stars = new Node[5];
        for (var i = 0; i < stars.Length; i++)
        {
            // The star's name carries its number, read back when it is tapped.
            var star = new Node($"Star_{i}_") { Size = new Vector2(130) };
            var empty = star.Add<Image>();
            empty.Picture = Icons.Picture(Icons.Star);
            empty.Color = Palette.PanelLow;
            var filled = IconNode(Icons.Star, 130, Palette.Gold);
            filled.Name = "Filled";
            // The gold star must be the first child: StarsPopup switches Children[0] on and off to
            // show the rating.
            star.AddChild(filled);
            star.Add<Button>();
            stars[i] = star;
        }

        // StarClicked fills children 0 to n, so the stars must stand in the row in index order.
        starsHolder = Row(stars);
        starsHolder.Get<LayoutGroup>()!.Spacing = Metrics.Space2;
        var text = Paragraph("Rate/MainText", 780, 2);
        mainText = text.Get<TermLabel>()!;
        send = PrimaryButton("Rate/Send", Icons.Check);
        notNow = Button(Icons.Close, "Rate/NotNow");
        never = Button(Icons.Eliminate, "Rate/Never", ButtonStyle.Quiet);
        sendButtonText = send.Node.GetAllInChildren<TermLabel>()[0];
        notNowButtonText = notNow.Node.GetAllInChildren<TermLabel>()[0];
        neverButtonText = never.Node.GetAllInChildren<TermLabel>()[0];
        return Popup("Title/Rate", text, starsHolder, send, Row(notNow, never));
    }
}
