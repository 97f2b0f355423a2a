namespace Engine.Storage;

/// <summary>The folder that holds everything the game stores, readable by its owner only.</summary>
public static class DataFolder
{
    public static string? Path { get; private set; }

    /// <summary>The user's application-data folder for this game.</summary>
    public static string DefaultFor(string appName) =>
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), appName);

    public static string Use(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        CreateOwnerOnly(full);
        Path = full;
        return full;
    }

    public static void CreateOwnerOnly(string dir)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
        else
        {
            Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            System.IO.File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>A path inside the data folder; the name must not climb out of it.</summary>
    public static string File(string relative)
    {
        var root = Path ?? throw new InvalidOperationException("No data folder is in use.");
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, relative));
        if (!full.StartsWith(root + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"'{relative}' lies outside the data folder.", nameof(relative));
        return full;
    }
}
