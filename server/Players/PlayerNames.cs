namespace Glintrow.Server.Players;

/// <summary>
/// The rule of every name the service keeps, from the name update and from the sign-in page alike: 1 to 64
/// characters once trimmed, none of them a control character or a bidirectional formatting character, which would
/// turn the text after it around (U+202E) or hide where the name ends. Such a name is refused, never cut.
/// </summary>
internal static class PlayerNames
{
    public const int MaxLength = 64;

    /// <summary>Whether <paramref name="name"/>, already trimmed, may be kept.</summary>
    public static bool IsReadable(string name) => name.Length is > 0 and <= MaxLength && !name.Any(IsControl);

    /// <summary>A control character, or one of the characters that steer the direction of the text (Unicode's Bidi_Control).</summary>
    public static bool IsControl(char c) =>
        char.IsControl(c) || c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
