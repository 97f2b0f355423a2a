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

        var dots = Dots(3, 20);
        face.AddChild(dots);
        dots.Anchor(new Vector2(0.5f, 0.5f));

        var account = button.Node.Add<AccountButton>();
        account.accountButton = button;
        account.connectedMark = mark;
        account.content = content;
        account.loadingComponent = dots.Add<LoadingDots>();
        return account;
    }
}

/// <summary>Dots that pulse one after another while they are shown.</summary>
public sealed class LoadingDots : Component
{
    const float Period = 1.2f;
    float clock;

    public bool Playing => Node.ActiveSelf;

    public void Play() => Node.SetActive(true);

    public void Stop() => Node.SetActive(false);

    protected override void OnUpdate()
    {
        clock = (clock + Time.UnscaledDeltaTime) % Period;
        var dots = Node.Children;
        for (var i = 0; i < dots.Count; i++)
        {
            var phase = (clock / Period - i / (float)dots.Count + 1) % 1;
            dots[i].Alpha = 0.35f + 0.65f * MathF.Max(0, 1 - phase * 2.5f);
        }
    }
}
