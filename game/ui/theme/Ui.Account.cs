using System.Numerics;
using Engine;
using UI.UIV2.Scripts.Buttons;

namespace Glintrow.UI;

/// <summary>The pieces of the account area: a party's button with its linked mark and loading dots.</summary>
public static partial class Ui
{
    public static AccountButton AccountButton(string icon, string term, float width = 300)
    {
        var button = MakeButton(term, icon, ButtonStyle.Secondary, new Vector2(width, Metrics.ButtonHeight));
        var face = button.Node.Children.First(c => c.Name == "Face");
        var content = face.Children.First(c => c.Name == "Content");

        // A green disc with a check on the button's upper corner says the account is linked.
        var mark = new Node("Linked") { Size = new Vector2(56) };
        var disc = mark.Add<Image>();
        disc.Color = Palette.Buy;
        disc.CornerRadius = 28;
        disc.RaycastTarget = false;
        mark.AddChild(IconNode(Icons.Check, 36));
        button.Node.AddChild(mark);
        mark.Anchor(new Vector2(GameText.IsRightToLeft ? 0 : 1, 1));
        mark.Position = new Vector2(GameText.IsRightToLeft ? -4 : 4, 2);

        var dots = global::UI.Scripts.LoadingComponent.Create(3, 20);
        face.AddChild(dots.Node);
        dots.Node.Anchor(new Vector2(0.5f, 0.5f));
        dots.Node.SetActive(false);

        var account = button.Node.Add<AccountButton>();
        account.accountButton = button;
        account.connectedMark = mark;
        account.content = content;
        account.loadingComponent = dots;
        return account;
    }
}
