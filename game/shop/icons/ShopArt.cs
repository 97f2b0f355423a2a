using System.Globalization;
using System.Text;
using SkiaSharp;

namespace UI.Scripts.Shop;

/// <summary>
/// The shop's own pictures, drawn in the icon family's weight and corners but in colour: gem packs that grow from a
/// handful to an overflowing chest, the removal of ads, unlimited gems and the offers' clock.
/// </summary>
public static class ShopArt
{
    const string Gem = "#4FE3F0", GemDeep = "#1E8FC9", GemLight = "#C9FBFF", Wood = "#B8692E", WoodDeep = "#7A3F17",
        Gold = "#FFD14A", GoldDeep = "#D99A1E", Cloth = "#8E5BD9", ClothDeep = "#5B35A0", Red = "#F0526A";

    /// <summary>A handful of gems (the smallest pack).</summary>
    public static readonly string Handful = Svg(Gems((30, 62, 0.8f), (62, 64, 0.8f), (46, 40, 1f)));

    /// <summary>A heap of gems.</summary>
    public static readonly string Heap = Svg(Gems((20, 70, 0.75f), (48, 72, 0.8f), (76, 70, 0.75f), (34, 48, 0.85f), (62, 48, 0.85f), (48, 26, 0.9f)));

    /// <summary>A pouch tied with gold, gems spilling from its mouth.</summary>
    public static readonly string Pouch = Svg(
        $"<path d='M24 44 C10 62 16 88 48 88 C80 88 86 62 72 44 Z' fill='{Cloth}' stroke='{ClothDeep}' stroke-width='6' stroke-linejoin='round'/>" +
        $"<path d='M30 44 H66' stroke='{Gold}' stroke-width='8' stroke-linecap='round'/>" +
        $"<path d='M36 64 C40 72 56 72 60 64' stroke='{ClothDeep}' stroke-width='4' fill='none' stroke-linecap='round'/>" +
        Gems((36, 30, 0.7f), (60, 30, 0.7f), (48, 16, 0.75f)));

    /// <summary>A wooden crate full of gems.</summary>
    public static readonly string Crate = Svg(
        Gems((28, 36, 0.75f), (50, 30, 0.8f), (70, 36, 0.75f)) +
        $"<rect x='12' y='44' width='72' height='42' rx='8' fill='{Wood}' stroke='{WoodDeep}' stroke-width='6'/>" +
        $"<path d='M12 58 H84 M12 72 H84' stroke='{WoodDeep}' stroke-width='4'/>" +
        $"<path d='M30 44 V86 M66 44 V86' stroke='{Gold}' stroke-width='6'/>");

    /// <summary>A treasure chest with its lid open on a heap of gems.</summary>
    public static readonly string Chest = Svg(
        $"<path d='M14 40 C14 18 82 18 82 40 Z' fill='{Wood}' stroke='{WoodDeep}' stroke-width='6' stroke-linejoin='round' transform='rotate(-14 14 40)'/>" +
        Gems((30, 44, 0.7f), (48, 38, 0.8f), (66, 44, 0.7f)) +
        $"<rect x='12' y='50' width='72' height='36' rx='8' fill='{Wood}' stroke='{WoodDeep}' stroke-width='6'/>" +
        $"<path d='M12 62 H84' stroke='{Gold}' stroke-width='6'/>" +
        $"<rect x='40' y='56' width='16' height='18' rx='4' fill='{Gold}' stroke='{GoldDeep}' stroke-width='4'/>");

    /// <summary>A golden chest overflowing, with a sparkle: the largest packs.</summary>
    public static readonly string Hoard = Svg(
        Gems((14, 74, 0.6f), (82, 74, 0.6f)) +
        $"<path d='M12 38 C12 14 84 14 84 38 Z' fill='{Gold}' stroke='{GoldDeep}' stroke-width='6' stroke-linejoin='round' transform='rotate(-16 12 38)'/>" +
        Gems((26, 40, 0.75f), (48, 32, 0.9f), (70, 40, 0.75f), (37, 46, 0.6f), (59, 46, 0.6f)) +
        $"<rect x='14' y='50' width='68' height='36' rx='8' fill='{Gold}' stroke='{GoldDeep}' stroke-width='6'/>" +
        $"<path d='M14 62 H82' stroke='{GoldDeep}' stroke-width='5'/>" +
        $"<rect x='40' y='56' width='16' height='18' rx='4' fill='{Red}' stroke='{GoldDeep}' stroke-width='4'/>" +
        Sparkle(82, 14, 9) + Sparkle(12, 20, 6));

    /// <summary>One gem, for lists of payouts and the gem line of a card.</summary>
    public static readonly string OneGem = Svg(Gems((48, 50, 1.4f)));

    /// <summary>The removal of ads: a loudspeaker crossed out, facing the reading direction of English.</summary>
    public static readonly string NoAds = Svg(Loudspeaker + Strike);

    /// <summary>The removal of ads for a right-to-left language: the loudspeaker faces the other way.</summary>
    public static readonly string NoAdsRtl = Svg("<g transform='translate(96 0) scale(-1 1)'>" + Loudspeaker + "</g>" + Strike);

    // A hand loudspeaker calling to the right, with two sound waves.
    const string Loudspeaker =
        $"<path d='M22 38 L58 20 V76 L22 58 Z' fill='{ClothDeep}' stroke='#FFFFFF' stroke-width='6' stroke-linejoin='round'/>" +
        "<rect x='10' y='38' width='14' height='20' rx='4' fill='#FFFFFF'/>" +
        "<path d='M30 60 L36 80 H46 L42 64' fill='none' stroke='#FFFFFF' stroke-width='6' stroke-linejoin='round' stroke-linecap='round'/>" +
        "<path d='M68 38 C74 44 74 52 68 58 M76 30 C86 40 86 56 76 66' fill='none' stroke='#FFFFFF' stroke-width='6' stroke-linecap='round'/>";

    const string Strike = $"<path d='M14 86 L82 10' stroke='{Red}' stroke-width='10' stroke-linecap='round'/>";

    /// <summary>A picture that a language's term names; none for a name that is not one.</summary>
    public static string? Named(string? name) => name switch
    {
        nameof(NoAds) => NoAds,
        nameof(NoAdsRtl) => NoAdsRtl,
        _ => null,
    };

    /// <summary>Unlimited gems: a gem inside the infinity loop.</summary>
    public static readonly string Unlimited = Svg(
        $"<path d='M48 48 C36 30 12 30 12 48 C12 66 36 66 48 48 C60 30 84 30 84 48 C84 66 60 66 48 48 Z' fill='none' stroke='{Gold}' stroke-width='9' stroke-linejoin='round'/>" +
        Gems((48, 48, 0.6f)));

    /// <summary>The countdown of a time-limited offer.</summary>
    public static readonly string Clock = Svg(
        $"<circle cx='48' cy='50' r='32' fill='{ClothDeep}' stroke='#FFFFFF' stroke-width='8'/>" +
        "<path d='M48 32 V50 L60 58' stroke='#FFFFFF' stroke-width='8' stroke-linecap='round' stroke-linejoin='round' fill='none'/>" +
        "<path d='M40 10 H56' stroke='#FFFFFF' stroke-width='8' stroke-linecap='round'/>");

    /// <summary>A gift box with a ribbon: the offers' badge.</summary>
    public static readonly string Offer = Svg(
        $"<rect x='14' y='40' width='68' height='44' rx='8' fill='{Red}' stroke='#FFFFFF' stroke-width='6'/>" +
        $"<rect x='10' y='30' width='76' height='16' rx='5' fill='{Red}' stroke='#FFFFFF' stroke-width='6'/>" +
        $"<path d='M48 30 V84' stroke='{Gold}' stroke-width='9'/>" +
        $"<path d='M48 30 C36 10 18 20 30 30 M48 30 C60 10 78 20 66 30' stroke='{Gold}' stroke-width='7' fill='none' stroke-linecap='round'/>");

    /// <summary>Makes every picture above: a host does it on a worker thread while its window opens.</summary>
    public static void PrepareAll()
    {
        foreach (var field in typeof(ShopArt).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            if (field.GetValue(null) is string art) Picture(art);
    }

    public static SKPicture Picture(string art) => Glintrow.UI.SvgPictures.Get(art, "A shop picture");

    static string Svg(string body) => "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 96 96'>" + body + "</svg>";

    // A cut gem: crown, girdle and pavilion, centred on (x, y); s = 1 is 40 units wide.
    static string Gems(params (float x, float y, float s)[] gems)
    {
        var b = new StringBuilder();
        foreach (var (x, y, s) in gems)
        {
            string P(float dx, float dy) => F(x + dx * s) + " " + F(y + dy * s);
            b.Append($"<path d='M{P(-12, -14)} L{P(12, -14)} L{P(20, -4)} L{P(0, 18)} L{P(-20, -4)} Z' fill='{Gem}' stroke='{GemDeep}' stroke-width='{F(4.5f * MathF.Max(s, 0.7f))}' stroke-linejoin='round'/>");
            b.Append($"<path d='M{P(-20, -4)} L{P(20, -4)} M{P(-6, -14)} L{P(-8, -4)} L{P(0, 18)} L{P(8, -4)} L{P(6, -14)}' stroke='{GemDeep}' stroke-width='{F(2.5f * s)}' fill='none' stroke-linejoin='round'/>");
            b.Append($"<path d='M{P(-12, -14)} L{P(-6, -14)} L{P(-8, -4)} L{P(-20, -4)} Z' fill='{GemLight}' fill-opacity='0.8'/>");
        }
        return b.ToString();
    }

    static string Sparkle(float x, float y, float r) =>
        $"<path d='M{F(x)} {F(y - r)} Q{F(x)} {F(y)} {F(x + r)} {F(y)} Q{F(x)} {F(y)} {F(x)} {F(y + r)} Q{F(x)} {F(y)} {F(x - r)} {F(y)} Q{F(x)} {F(y)} {F(x)} {F(y - r)} Z' fill='#FFFFFF'/>";

    static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
