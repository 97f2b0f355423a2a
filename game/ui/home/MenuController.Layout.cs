using System.Numerics;
using Engine;
using Glintrow.UI;

namespace UI.Scripts;

public partial class MenuController
{
    protected override int DrawOrder => ScreenLayers.Hud;

    protected override Node BuildLayout()
    {
        var layer = Ui.Layer("Home");
        var title = Ui.Text("Glintrow", Metrics.TextHuge, new Vector2(900, 160));
        title.Anchor(new Vector2(0.5f, 0.8f));
        layer.AddChild(title);
        // Under the daily gift, the live offer that ends soonest, while there is one.
        Ui.UnderTopBarCorner(SpecialOfferButton.Create(layer).Node, readingStart: true);
        var emblem = HomeEmblem.Create(new Vector2(860, 420));
        emblem.Anchor(new Vector2(0.5f, 0.55f));
        layer.AddChild(emblem);
        buttonPlay = Ui.PrimaryButton("Button/Play", Icons.Play);
        // The play button between the shortcuts to the player's profile and to the boards.
        var play = Ui.Row(Ui.Shortcut<ProfileButton>(Icons.Profile), buttonPlay.Node, Ui.Shortcut<LeaderboardButton>(Icons.Trophy));
        play.Anchor(new Vector2(0.5f, 0.26f));
        layer.AddChild(play);
        // Between the two, a native advertisement's card when one is shown; it slides and fades with the tab.
        Create<UI.UIV2.Scripts.NativeBannerView>(layer);
        return layer;
    }
}
