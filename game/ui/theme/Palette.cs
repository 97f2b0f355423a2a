using SkiaSharp;

namespace Glintrow.UI;

/// <summary>
/// Every colour of the game. Jewels on a night sky: a deep indigo background, panels a step lighter, one warm
/// accent for the main action, green for buying and claiming, one colour for gems.
/// </summary>
public static class Palette
{
    public static readonly SKColor SkyTop = new(0x2A, 0x1F, 0x6B);
    public static readonly SKColor SkyBottom = new(0x0C, 0x0A, 0x26);
    public static readonly SKColor Panel = new(0x3A, 0x2E, 0x86);
    public static readonly SKColor PanelLow = new(0x2C, 0x23, 0x6C);
    public static readonly SKColor PanelHigh = new(0x4B, 0x3D, 0xA3);
    public static readonly SKColor Well = new(0x1A, 0x14, 0x46);
    public static readonly SKColor Outline = new(0x5C, 0x4D, 0xC0);
    public static readonly SKColor Shade = new(0x07, 0x05, 0x18, 0xB8);
    public static readonly SKColor Shadow = new(0x05, 0x03, 0x14, 0x8C);

    public static readonly SKColor Accent = new(0xFF, 0xA9, 0x3A);
    public static readonly SKColor AccentDeep = new(0xE0, 0x6A, 0x1C);
    public static readonly SKColor Buy = new(0x34, 0xC7, 0x6B);
    public static readonly SKColor BuyDeep = new(0x1C, 0x8C, 0x47);
    public static readonly SKColor Gem = new(0x4F, 0xE3, 0xF0);
    public static readonly SKColor GemDeep = new(0x1E, 0x8F, 0xC9);
    public static readonly SKColor Danger = new(0xF0, 0x52, 0x6A);
    public static readonly SKColor Gold = new(0xFF, 0xD1, 0x4A);

    public static readonly SKColor Text = new(0xFF, 0xFF, 0xFF);
    public static readonly SKColor TextSoft = new(0xC9, 0xC3, 0xF2);
    public static readonly SKColor TextDark = new(0x1B, 0x14, 0x3A);
    public static readonly SKColor Disabled = new(0x6E, 0x68, 0x96);

    /// <summary>
    /// The block colours, level 1 first, wrapping. Lightness (CIE L*) runs 57, 73, 88, 83, 62, 78, 46, 35, 41, 51,
    /// 30, 67: all twelve differ, so any eight neighbouring levels differ in lightness as well as in hue.
    /// </summary>
    public static readonly SKColor[] Blocks =
    [
        new(0xE8, 0x56, 0x6C), new(0xFE, 0x9A, 0x6B), new(0xFE, 0xD8, 0x88), new(0xB0, 0xDE, 0x4A),
        new(0x09, 0xAC, 0x63), new(0x0C, 0xD7, 0xCF), new(0x00, 0x77, 0x91), new(0x03, 0x51, 0xA0),
        new(0x60, 0x4D, 0xC6), new(0xA7, 0x57, 0xC8), new(0x88, 0x04, 0x62), new(0xFE, 0x76, 0xA6),
    ];

    /// <summary>The number colour on each block colour: whichever of white and ink contrasts more.</summary>
    public static SKColor TextOn(SKColor fill) =>
        ContrastRatio(fill, Text) >= ContrastRatio(fill, TextDark) ? Text : TextDark;

    public static double RelativeLuminance(SKColor c)
    {
        static double Lin(byte v)
        {
            var x = v / 255.0;
            return x <= 0.04045 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Lin(c.Red) + 0.7152 * Lin(c.Green) + 0.0722 * Lin(c.Blue);
    }

    public static double ContrastRatio(SKColor a, SKColor b)
    {
        var la = RelativeLuminance(a);
        var lb = RelativeLuminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>CIE L* of a colour, 0 (black) to 100 (white).</summary>
    public static double Lightness(SKColor c)
    {
        var y = RelativeLuminance(c);
        return y > 0.008856 ? 116 * Math.Cbrt(y) - 16 : 903.3 * y;
    }

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t),
        (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t),
        (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
}

/// <summary>The type scale and the spacing scale, in reference units.</summary>
public static class Metrics
{
    public const float TextHuge = 96;
    public const float TextTitle = 68;
    public const float TextHeading = 52;
    public const float TextBody = 42;
    public const float TextSmall = 34;

    /// <summary>
    /// The height a line of text takes in its box, as a share of its size: the game's font rises and falls 1.5625 times
    /// its size, and a label in a shorter box shrinks.
    /// </summary>
    public const float LineBox = 1.6f;

    public const float Space1 = 8;
    public const float Space2 = 16;
    public const float Space3 = 24;
    public const float Space4 = 40;
    public const float Space5 = 64;

    public const float RadiusPanel = 56;
    public const float RadiusButton = 36;
    public const float RadiusBlock = 30;

    public const float ButtonHeight = 128;
    public const float IconButton = 132;

    /// <summary>The strip at the foot of every screen that the banner advertisement may take; layouts leave it free.</summary>
    public const float BannerStrip = 150;

    /// <summary>The band at the head of the menu that the top bar (gift, gem counter, settings) keeps for itself.</summary>
    public const float TopBar = 236;

    /// <summary>The band under the top bar that holds a tab's title and its own buttons.</summary>
    public const float TabHeader = 140;

    /// <summary>The band at the foot of the menu that the tab bar keeps for itself, with a little air above it.</summary>
    public const float TabBar = 300;

    /// <summary>Where a tab's content may start, measured down from the top of the column.</summary>
    public const float TabContentTop = TopBar + TabHeader + Space2;
}
