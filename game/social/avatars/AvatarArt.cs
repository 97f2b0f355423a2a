/*
 * Turns an avatar key into a vector picture, built from SVG text and kept for the rest of the run.
 * KeyOf writes keys and TextOf reads them back, so both must agree on the format. Picture looks in
 * the shared cache first and has TextOf compose the SVG only for a key not yet there. PrepareAll
 * fills that cache ahead of use by asking for each built-in key.
 */
using System.Globalization;
using SkiaSharp;

namespace Quillmoor.PlayerAssetCustomization.Scripts;

/// <summary>
/// The built-in avatars: twelve little characters (cat, bear, fox, owl, frog, robot and more), each a face on its own
/// coloured disc, drawn as vector pictures on a 96-unit grid; and the default, a plain star-gazer.
/// </summary>
public static class AvatarArt
{
    public const string DefaultKey = "avatar_00";
    /// <summary>
    /// Leaves out the default, which sits at index 0 of the characters table. The table therefore
    /// holds Count + 1 entries, and indices run from 0 to Count inclusive; a new character needs
    /// both a row and a higher Count.
    /// </summary>
    public const int Count = 12;

    // Disc colour, face colour, ears and features of each character.
    static readonly (string disc, string face, string ears, string extra)[] characters =
    [
        ("#5B7CFA", "#F6C9A0", "", ""),
        ("#F28C38", "#FFE0B8", "<path d='M22 34 L26 10 L42 24 Z M74 34 L70 10 L54 24 Z' fill='{f}'/>", "<path d='M40 64 L48 70 L56 64' stroke='#5A3A2A' stroke-width='3' fill='none'/>"),
        ("#8A5A3C", "#C99469", "<circle cx='24' cy='24' r='12' fill='{f}'/><circle cx='72' cy='24' r='12' fill='{f}'/>", "<ellipse cx='48' cy='64' rx='12' ry='9' fill='#E9C8A5'/>"),
        ("#E2573B", "#F7A35C", "<path d='M20 36 L22 8 L44 26 Z M76 36 L74 8 L52 26 Z' fill='{f}'/>", "<path d='M30 58 Q48 82 66 58 Q48 66 30 58' fill='#FFF3E4'/>"),
        ("#6D5BD0", "#B9A6F2", "<path d='M24 26 L30 12 L40 24 Z M72 26 L66 12 L56 24 Z' fill='{f}'/>", "<circle cx='36' cy='48' r='13' fill='#FFF' opacity='0.9'/><circle cx='60' cy='48' r='13' fill='#FFF' opacity='0.9'/><path d='M44 60 L48 68 L52 60 Z' fill='#F2B632'/>"),
        ("#2FA36B", "#8EDC7C", "<circle cx='32' cy='22' r='12' fill='{f}'/><circle cx='64' cy='22' r='12' fill='{f}'/>", ""),
        ("#3B8FD9", "#CFE3F2", "<path d='M48 18 V6' stroke='#CFE3F2' stroke-width='4'/><circle cx='48' cy='6' r='5' fill='#F2C94C'/>", "<rect x='34' y='60' width='28' height='8' rx='3' fill='#3B8FD9'/>"),
        ("#D4457A", "#FFD1DC", "<ellipse cx='34' cy='14' rx='7' ry='18' fill='{f}'/><ellipse cx='62' cy='14' rx='7' ry='18' fill='{f}'/>", "<circle cx='48' cy='60' r='4' fill='#D4457A'/>"),
        ("#1F8A8A", "#F2E6D8", "<path d='M18 30 Q48 0 78 30' fill='#2B2B3A'/>", "<path d='M36 66 Q48 72 60 66' stroke='#2B2B3A' stroke-width='3' fill='none'/>"),
        ("#F2B632", "#FFF1C9", "<path d='M26 26 L34 6 L48 20 L62 6 L70 26 Z' fill='#F7D774'/>", ""),
        ("#4A4E69", "#9A8C98", "<path d='M22 40 L14 18 L38 28 Z M74 40 L82 18 L58 28 Z' fill='{f}'/>", "<path d='M30 60 H66' stroke='#22223B' stroke-width='3'/>"),
        ("#C05299", "#7FD1C7", "<circle cx='26' cy='30' r='9' fill='{f}'/><circle cx='70' cy='30' r='9' fill='{f}'/><circle cx='48' cy='16' r='9' fill='{f}'/>", ""),
        ("#E76F51", "#2A9D8F", "", "<circle cx='48' cy='48' r='6' fill='#FFF' opacity='0.6'/>"),
    ];

    /// <summary>
    /// Pads to two digits, so 7 gives "avatar_07" and 0 gives DefaultKey. An index of 100 or more
    /// would make a key too long for TextOf, which then falls back to the default.
    /// </summary>
    public static string KeyOf(int index) => "avatar_" + index.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Makes the picture of every avatar: a host does it on a worker thread while its window opens.</summary>
    public static void PrepareAll()
    {
        for (var i = 0; i <= Count; i++) Picture(KeyOf(i));
    }

    /// <summary>
    /// Threads that miss the same key together may each build a picture, but GetOrAdd keeps one and
    /// hands it to them all. An unknown key gets an entry of its own, drawn as the default.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, SKPicture> pictures = new(StringComparer.Ordinal);

    /// <summary>The picture of the avatar <paramref name="key"/> (the default one for a key of no avatar). Safe on any thread.</summary>
    public static SKPicture Picture(string key) =>
        pictures.TryGetValue(key, out var known) ? known : pictures.GetOrAdd(key, Glintrow.UI.SvgPictures.Get(TextOf(key), "An avatar"));

    static string TextOf(string key)
    {
        // The prefix is seven characters, so a nine-character key leaves two digits to parse;
        // NumberStyles.None refuses signs and spaces. "avatar_12" gives 12, while "avatar_13" is
        // past Count and gives 0.
        var index = key.Length == 9 && int.TryParse(key.AsSpan(7), NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i is >= 0 and <= Count ? i : 0;
        var (disc, face, ears, extra) = characters[index];
        var eyes = index == 4
            ? "<circle cx='36' cy='48' r='5' fill='#22223B'/><circle cx='60' cy='48' r='5' fill='#22223B'/>"
            : "<circle cx='38' cy='48' r='4.5' fill='#22223B'/><circle cx='58' cy='48' r='4.5' fill='#22223B'/><circle cx='39.5' cy='46.5' r='1.5' fill='#FFF'/><circle cx='59.5' cy='46.5' r='1.5' fill='#FFF'/>";
        // The plain smile is only for characters with no extra features; a non-empty extra takes
        // its place.
        var mouth = extra.Length == 0 ? "<path d='M40 62 Q48 70 56 62' stroke='#22223B' stroke-width='3' fill='none' stroke-linecap='round'/>" : "";
        // Later shapes paint over earlier ones: the ears come before the face, which hides their
        // lower ends. The {f} mark is replaced by the face colour in the ears only, so extra must
        // spell out its colours.
        return "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 96 96'>"
            + $"<circle cx='48' cy='48' r='48' fill='{disc}'/><circle cx='48' cy='40' r='40' fill='#FFF' opacity='0.08'/>"
            + ears.Replace("{f}", face, StringComparison.Ordinal)
            + $"<circle cx='48' cy='52' r='30' fill='{face}'/>"
            + "<circle cx='30' cy='60' r='5' fill='#FF7A8A' opacity='0.45'/><circle cx='66' cy='60' r='5' fill='#FF7A8A' opacity='0.45'/>"
            + eyes + mouth + extra + "</svg>";
    }
}
