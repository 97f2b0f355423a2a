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

    /// <summary>
    /// As <see cref="Use"/>, for a path given by a person: one that cannot be the data folder (a file, a folder that
    /// cannot be made, or one that cannot be written) gives null and says why in <paramref name="problem"/>.
    /// </summary>
    public static string? TryUse(string path, out string problem)
    {
        if (Writable(path, ownerOnly: true, out problem) is not { } full) return null;
        Path = full;
        return full;
    }

    /// <summary>
    /// Makes the folder <paramref name="path"/> (readable by its owner only, with <paramref name="ownerOnly"/>) and
    /// checks that a file can be written in it; gives its full path, or null with the reason in <paramref name="problem"/>.
    /// </summary>
    public static string? Writable(string path, bool ownerOnly, out string problem)
    {
        if (FullPath(path, out problem) is not { } full) return null;
        if (System.IO.File.Exists(full))
        {
            problem = $"'{full}' is a file, not a folder";
            return null;
        }
        try
        {
            if (ownerOnly) CreateOwnerOnly(full);
            else Directory.CreateDirectory(full);
            // What is kept there is written later, so a folder that takes no file is refused now rather than then.
            using (new FileStream(System.IO.Path.Combine(full, ".write-check"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"'{full}' cannot be used: {e.Message.TrimEnd('.')}";
            return null;
        }
        return full;
    }

    /// <summary>The full path of <paramref name="path"/> given by a person, or null with the reason in <paramref name="problem"/>.</summary>
    public static string? FullPath(string path, out string problem)
    {
        problem = "";
        // An empty path would name the folder the program was started from, which nobody means by it.
        if (string.IsNullOrWhiteSpace(path))
        {
            problem = $"'{path}' is not a path";
            return null;
        }
        try { return System.IO.Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"'{path}' is not a path: {e.Message}";
            return null;
        }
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
