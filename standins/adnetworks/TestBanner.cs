using System.Numerics;
using Engine;
using Glintrow.UI;
using SkiaSharp;

namespace Glintrow.Standins.AdNetworks;

/// <summary>A local network's banner: a strip at the bottom of the screen over everything, marked as a test ad.</summary>
public sealed class TestBanner
{
    readonly Node node;

    public TestBanner(string network, SKColor accent, Action onClick)
    {
        var column = Ui.Column("TestBanner " + network);
        SceneManager.DontDestroyOnLoad(column);
        column.SortingOrder = TestAdArt.BannerLayer;
        var strip = Ui.Panel(TestAdArt.BannerSize, Palette.PanelLow, 28);
        strip.Name = "Strip";
        column.AddChild(strip);
        strip.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        strip.Position = new Vector2(0, Metrics.Space1);
        var border = strip.Get<Image>()!;
        border.BorderColor = accent;
        border.BorderWidth = 4;

        var art = new Node("Art", strip) { Size = new Vector2(112) };
        art.Add<Image>().Bitmap = TestAdArt.Jewel(224, accent);
        var text = TestAdArt.Label(network + " test banner", Metrics.TextSmall, new Vector2(460, Ui.LineHeight(Metrics.TextSmall)));
        // Short enough for one line at the smallest text size beside the picture and the tag.
        var note = TestAdArt.Label("Nothing is bought or sent", Metrics.TextSmall, new Vector2(460, Ui.LineHeight(Metrics.TextSmall)), Palette.TextSoft);
        var words = Ui.Stack(text, note);
        words.Get<LayoutGroup>()!.Spacing = 0;
        var row = Ui.Row(art, words, TestAdArt.Tag());
        // A network's banner is its own, in English and laid out left to right whatever the game's language.
        row.Get<LayoutGroup>()!.Reverse = false;
        strip.AddChild(row);
        var button = strip.Add<Button>();
        button.onClick += onClick;
        node = column;
        node.SetActive(false);
    }

    public bool Visible => node.ActiveSelf;

    public void SetVisible(bool visible) => node.SetActive(visible);

    public void Destroy() => node.Destroy();
}
