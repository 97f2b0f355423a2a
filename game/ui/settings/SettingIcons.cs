namespace Glintrow.UI.Settings;

/// <summary>Icons of the settings screen, drawn like the rest of the family (96-unit box, round strokes).</summary>
public static class SettingIcons
{
    public const string Chat = "<path d='M18 24 H78 V62 H44 L28 76 V62 H18 Z'/><path d='M32 40 H64'/><path d='M32 50 H54'/>";
    public const string Update = "<path d='M48 16 V60'/><path d='M30 42 L48 60 L66 42'/><path d='M20 78 H76'/>";
    public const string Shield = "<path d='M48 14 L76 26 V46 C76 64 64 76 48 82 C32 76 20 64 20 46 V26 Z'/><path d='M36 48 L45 57 L62 38'/>";
    public const string Bug = "<rect x='32' y='30' width='32' height='44' rx='16'/><path d='M40 30 L34 18 M56 30 L62 18 M32 46 H18 M64 46 H78 M32 62 H20 M64 62 H76'/>";
    public const string Copy = "<rect x='30' y='30' width='44' height='50' rx='8'/><path d='M22 64 V22 A6 6 0 0 1 28 16 H60'/>";
}
