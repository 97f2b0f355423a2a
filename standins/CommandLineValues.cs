using System.CommandLine;
using System.CommandLine.Parsing;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine.Storage;
using Glintrow.Server;
using BuildStore = Quillmoor.Analytics.BuildData.Constants.Store;

namespace Glintrow.Standins;

/// <summary>
/// The values that the game's, the samples' and the tools' command lines share, each checked by one rule: a value
/// that cannot be meant is refused in one line that names its option, and the program ends with exit code 2
/// (<see cref="CommandLineNumbers.BadArguments"/>) before anything starts. Values that only need reading are refused
/// while the line is parsed; folders and files, which are made or opened to be checked, when the command runs.
/// </summary>
public static class CommandLineValues
{
    const int SmallestSide = 200, LargestSide = 8000;

    /// <summary>A window size given as WxH, each side from 200 to 8000.</summary>
    public static Option<(int Width, int Height)?> Size(string description, string name = "--size") =>
        new(name)
        {
            Description = description,
            CustomParser = result => Checked<(int, int)?>(result, word => ParseSize(word) is { } size ? size : null,
                word => $"{name}: '{word}' is not a size like 540x960 (each side {SmallestSide} to {LargestSide})."),
        };

    static (int Width, int Height)? ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= SmallestSide and <= LargestSide && h is >= SmallestSide and <= LargestSide
            ? (w, h) : null;
    }

    /// <summary>
    /// The backend's address, http or https; its value is the backend's root, as <see cref="LocalHost.Start"/> takes it
    /// (the address of its API, ending in "/api", names the same backend).
    /// </summary>
    public static Option<string?> Backend(string description) =>
        new("--backend")
        {
            Description = description,
            CustomParser = result => Checked(result, LocalHost.BackendRoot,
                word => $"--backend: '{word}' is not an http or https address (for example http://127.0.0.1:5080)."),
        };

    /// <summary>A link to deliver as if opened from outside: any absolute address (an invite, a payment's return).</summary>
    public static Option<string?> Link(string description) =>
        new("--link")
        {
            Description = description,
            CustomParser = result => Checked(result, word => Uri.TryCreate(word, UriKind.Absolute, out _) ? word : null,
                word => $"--link: '{word}' is not an absolute link (for example https://glintrow.quillmoor.com/LvJP/AddFriend?ufriend=PLAYER-ID)."),
        };

    /// <summary>The store to buy through, by any name <see cref="GameOptions.StoreNamed"/> knows; GooglePlay when not given.</summary>
    public static Option<BuildStore> Store(string description) =>
        new("--store")
        {
            Description = description,
            DefaultValueFactory = _ => BuildStore.GooglePlay,
            CustomParser = result => Checked(result, GameOptions.StoreNamed,
                word => $"--store: '{word}' is not a store ({GameOptions.StoreChoices}).") ?? BuildStore.GooglePlay,
        };

    /// <summary>One of <paramref name="names"/>, such as a scene to open; <paramref name="noun"/> says what a name names.</summary>
    public static Option<string?> OneOf(string name, string description, string noun, IReadOnlyList<string> names) =>
        new(name)
        {
            Description = description,
            CustomParser = result => Checked(result, word => names.Contains(word) ? word : null,
                word => $"{name}: there is no {noun} '{word}'. {char.ToUpperInvariant(noun[0])}{noun[1..]}s: {string.Join(", ", names)}."),
        };

    static T? Checked<T>(ArgumentResult result, Func<string, T?> parse, Func<string, string> refusal)
    {
        if (result.Tokens.Count == 0) return default;
        var word = result.Tokens[^1].Value;
        if (parse(word) is { } value) return value;
        result.AddError(refusal(word));
        return default;
    }

    /// <summary>
    /// Makes <paramref name="path"/> the data folder (readable by its owner only), or refuses it on standard error
    /// as the value of <paramref name="name"/>: a file, a folder that cannot be made or one that takes no file.
    /// </summary>
    public static bool UseDataFolder(string name, string path, [NotNullWhen(true)] out string? full)
    {
        full = DataFolder.TryUse(path, out var problem);
        return full != null || Refuse(name, problem);
    }

    /// <summary>
    /// Opens the preferences in the data folder <paramref name="folder"/> (the value of <paramref name="name"/>), or
    /// refuses the start in one line when the file cannot be opened now (a full disk): the file is kept as it is.
    /// </summary>
    public static bool OpenPreferences(string name, string folder)
    {
        try
        {
            Engine.Storage.Prefs.Open(folder);
            return true;
        }
        catch (Engine.Storage.PrefsUnavailableException e)
        {
            return Refuse(name, e.Message);
        }
    }

    /// <summary>As <see cref="UseDataFolder"/> for a folder to write in besides the data folder.</summary>
    public static bool WritableFolder(string name, string path, bool ownerOnly, [NotNullWhen(true)] out string? full)
    {
        full = DataFolder.Writable(path, ownerOnly, out var problem);
        return full != null || Refuse(name, problem);
    }

    /// <summary>A file that exists and can be read, or refused on standard error as the value of <paramref name="name"/>.</summary>
    public static bool ReadableFile(string name, string path, [NotNullWhen(true)] out string? full)
    {
        full = DataFolder.FullPath(path, out var problem);
        if (full == null) return Refuse(name, problem);
        if (Directory.Exists(full)) return Refuse(name, $"'{full}' is a folder, not a file", ref full);
        if (!File.Exists(full)) return Refuse(name, $"'{full}' does not exist", ref full);
        try
        {
            using (File.OpenRead(full)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(name, $"'{full}' cannot be read: {e.Message.TrimEnd('.')}", ref full);
        }
        return true;
    }

    /// <summary>Writes the refusal of <paramref name="name"/>'s value; false, for the caller to return.</summary>
    public static bool Refuse(string name, string problem)
    {
        Console.Error.WriteLine($"{name}: {problem}.");
        return false;
    }

    static bool Refuse(string name, string problem, ref string? full)
    {
        full = null;
        return Refuse(name, problem);
    }
}
