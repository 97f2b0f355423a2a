using System.Reflection;

namespace Glintrow;

/// <summary>Files shipped inside the game: fonts, term tables, settings.</summary>
public static class Assets
{
    static readonly Assembly assembly = typeof(Assets).Assembly;

    /// <summary>The bytes of an asset by its path under assets/, such as "fonts/Vazirmatn-Bold.ttf".</summary>
    public static byte[] Bytes(string path)
    {
        using var s = assembly.GetManifestResourceStream(path.Replace('\\', '/'))
            ?? throw new FileNotFoundException($"No asset '{path}'.");
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    public static string Text(string path) => System.Text.Encoding.UTF8.GetString(Bytes(path));

    public static bool Exists(string path) => assembly.GetManifestResourceInfo(path.Replace('\\', '/')) != null;
}
