using SkiaSharp;

namespace Glintrow.UI;

/// <summary>
/// The icon family: line drawings on a 96-unit grid, one stroke weight (9), round caps and joins, drawn white and
/// tinted where they are used. Each is rasterised on first use as a vector picture, so it stays sharp at any size.
/// </summary>
public static class Icons
{
    const string Head = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 96 96' fill='none' stroke='#fff' stroke-width='9' stroke-linecap='round' stroke-linejoin='round'>";

    public const string Home = "<path d='M16 46 L48 18 L80 46'/><path d='M26 40 V78 H70 V40'/><path d='M42 78 V58 H54 V78'/>";
    public const string Restart = "<path d='M74 48 A26 26 0 1 1 64 27'/><path d='M66 12 L66 30 L48 30'/>";
    public const string Play = "<path d='M34 20 L74 48 L34 76 Z' fill='#fff'/>";
    public const string Pause = "<path d='M36 24 V72'/><path d='M60 24 V72'/>";
    public const string Close = "<path d='M26 26 L70 70'/><path d='M70 26 L26 70'/>";
    public const string Forward = "<path d='M38 20 L66 48 L38 76'/>";
    public const string Back = "<path d='M58 20 L30 48 L58 76'/>";

    /// <summary>The chevron that points back against the way one reads (left in English, right in Persian).</summary>
    public static string BackInReading => GameText.IsRightToLeft ? Forward : Back;

    /// <summary>The chevron that points on, the way one reads.</summary>
    public static string ForwardInReading => GameText.IsRightToLeft ? Back : Forward;
    public const string Sound = "<path d='M18 38 H32 L52 20 V76 L32 58 H18 Z'/><path d='M64 36 A16 16 0 0 1 64 60'/><path d='M72 26 A30 30 0 0 1 72 70'/>";
    public const string SoundOff = "<path d='M18 38 H32 L52 20 V76 L32 58 H18 Z'/><path d='M64 38 L80 58'/><path d='M80 38 L64 58'/>";
    public const string Haptic = "<rect x='32' y='16' width='32' height='64' rx='8'/><path d='M18 36 V60'/><path d='M78 36 V60'/>";
    public const string HapticOff = "<rect x='32' y='16' width='32' height='64' rx='8'/><path d='M16 16 L80 80'/>";
    public const string Gem = "<path d='M28 20 H68 L84 40 L48 80 L12 40 Z' fill='#fff' fill-opacity='0.25'/><path d='M12 40 H84'/><path d='M38 20 L32 40 L48 80 L64 40 L58 20'/>";
    public const string Undo = "<path d='M30 36 H60 A18 18 0 0 1 60 72 H40'/><path d='M42 20 L26 36 L42 52'/>";
    public const string Swap = "<path d='M20 34 H72'/><path d='M60 20 L74 34 L60 48'/><path d='M76 62 H24'/><path d='M36 48 L22 62 L36 76'/>";
    public const string Hammer = "<path d='M26 26 L50 18 L66 34 L58 58 Z'/><path d='M56 48 L80 72'/><path d='M38 40 L20 58'/>";
    public const string RocketH = "<path d='M20 48 H64'/><path d='M58 34 L78 48 L58 62'/><path d='M20 48 L12 40'/><path d='M20 48 L12 56'/><path d='M36 36 V60'/>";
    public const string RocketV = "<path d='M48 76 V32'/><path d='M34 38 L48 18 L62 38'/><path d='M48 76 L40 84'/><path d='M48 76 L56 84'/><path d='M36 60 H60'/>";
    public const string Hint = "<path d='M36 64 A24 24 0 1 1 60 64 V70 H36 Z'/><path d='M40 82 H56'/><path d='M48 34 V50'/>";
    public const string Shop = "<path d='M20 34 H76 L70 80 H26 Z'/><path d='M36 42 V28 A12 12 0 0 1 60 28 V42'/>";
    public const string Trophy = "<path d='M30 18 H66 V40 A18 18 0 0 1 30 40 Z'/><path d='M30 26 H18 A12 12 0 0 0 30 46'/><path d='M66 26 H78 A12 12 0 0 1 66 46'/><path d='M48 58 V72'/><path d='M34 78 H62'/>";
    public const string Map = "<path d='M14 24 L36 16 L60 26 L82 18 V72 L60 80 L36 70 L14 78 Z'/><path d='M36 16 V70'/><path d='M60 26 V80'/>";
    public const string Profile = "<circle cx='48' cy='34' r='16'/><path d='M18 82 A30 30 0 0 1 78 82'/>";
    public const string Settings = "<circle cx='48' cy='48' r='12'/><path d='M48 12 V22 M48 74 V84 M12 48 H22 M74 48 H84 M22.5 22.5 L29.6 29.6 M66.4 66.4 L73.5 73.5 M22.5 73.5 L29.6 66.4 M66.4 29.6 L73.5 22.5'/>";
    public const string Share = "<circle cx='68' cy='24' r='10'/><circle cx='28' cy='48' r='10'/><circle cx='68' cy='72' r='10'/><path d='M37 43 L59 29'/><path d='M37 53 L59 67'/>";
    public const string Crown = "<path d='M16 70 L12 30 L32 46 L48 20 L64 46 L84 30 L80 70 Z' fill='#fff'/>";
    public const string Lock = "<rect x='22' y='44' width='52' height='38' rx='8'/><path d='M32 44 V32 A16 16 0 0 1 64 32 V44'/>";
    public const string Link = "<path d='M40 56 L56 40'/><path d='M34 50 L24 60 A12 12 0 0 0 36 72 L46 62'/><path d='M62 46 L72 36 A12 12 0 0 0 60 24 L50 34'/>";
    public const string GoogleMark = "<path d='M74 42 H50 V54 H66 A20 20 0 1 1 62 30'/>";
    public const string AppleMark = "<path d='M48 34 C40 26 20 28 20 52 C20 72 34 84 42 82 C46 81 50 81 54 82 C62 84 76 72 76 52 C76 28 56 26 48 34 Z' fill='#fff'/><path d='M50 28 C52 18 58 14 64 14'/>";
    public const string Check = "<path d='M20 50 L40 70 L78 28'/>";
    public const string Star = "<path d='M48 14 L58 36 L82 38 L64 54 L70 78 L48 65 L26 78 L32 54 L14 38 L38 36 Z' fill='#fff'/>";
    public const string Gift = "<rect x='16' y='38' width='64' height='16' rx='4'/><path d='M22 54 V80 H74 V54'/><path d='M48 38 V80'/><path d='M48 38 C36 22 22 28 30 38 M48 38 C60 22 74 28 66 38'/>";
    public const string Video = "<rect x='12' y='26' width='52' height='44' rx='8'/><path d='M64 44 L84 32 V64 L64 52'/>";
    public const string NoAds = "<rect x='12' y='26' width='52' height='44' rx='8'/><path d='M64 44 L84 32 V64 L64 52'/><path d='M14 84 L82 12'/>";
    public const string Eliminate = "<circle cx='48' cy='48' r='34'/><path d='M24 72 L72 24'/>";
    public const string Info = "<circle cx='48' cy='48' r='34'/><path d='M48 44 V66'/><path d='M48 30 V31'/>";
    public const string Language = "<circle cx='48' cy='48' r='34'/><path d='M14 48 H82'/><path d='M48 14 C30 32 30 64 48 82 C66 64 66 32 48 14'/>";

    /// <summary>
    /// Makes the picture of every icon of the family. Parsing costs most, so a host does this on a worker thread while
    /// its window opens; an icon asked for meanwhile is made by the thread that asks.
    /// </summary>
    public static void PrepareAll()
    {
        foreach (var field in typeof(Icons).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            if (field is { IsLiteral: true } && field.GetRawConstantValue() is string icon) Picture(icon);
    }

    /// <summary>The picture of an icon given as one of the constants above. Safe on any thread.</summary>
    public static SKPicture Picture(string icon) =>
        pictures.TryGetValue(icon, out var known) ? known : pictures.GetOrAdd(icon, SvgPictures.Get(Head + icon + "</svg>", "An icon"));

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, SKPicture> pictures = new(StringComparer.Ordinal);
}
