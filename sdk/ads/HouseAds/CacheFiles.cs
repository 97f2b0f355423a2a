using Engine.Storage;

namespace Quillmoor.Kelp.Advertisement.Data;

/// <summary>
/// Where the house ads keep files: folders under the data folder, and file names that stay directly inside them
/// whatever ids and addresses the campaign brings (path separators and other unsafe characters become "_").
/// </summary>
public static class CacheFiles
{
    /// <summary>The persistent data path: the game's data folder, or a folder of the system's temporary space without one.</summary>
    public static string PersistentDataPath => DataFolder.Path ?? Path.Combine(Path.GetTempPath(), "Glintrow");

    public static string Folder(string name)
    {
        var folder = Path.Combine(PersistentDataPath, name);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>A file name made safe: letters, digits, '.', '-' and '_' stay, anything else becomes '_'; a name of dots alone is prefixed.</summary>
    public static string SafeName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "_";
        var chars = name.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
            if (!(char.IsAsciiLetterOrDigit(chars[i]) || chars[i] is '.' or '-' or '_')) chars[i] = '_';
        var safe = new string(chars);
        return safe.Trim('.').Length == 0 ? "_" + safe : safe;
    }

    /// <summary>The path of <paramref name="fileName"/> made safe, directly inside <paramref name="folder"/>.</summary>
    public static string Inside(string folder, string fileName)
    {
        var path = Path.GetFullPath(Path.Combine(folder, SafeName(fileName)));
        if (!string.Equals(Path.GetDirectoryName(path), Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
            throw new IOException("A cache file name left its folder: " + fileName);
        return path;
    }
}
