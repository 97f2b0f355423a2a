namespace Engine.Device;

public enum RuntimePlatform { Android, IPhonePlayer, Desktop }

/// <summary>
/// What the game asks of the device and the operating system. The host installs the real services; tests get
/// the in-memory ones.
/// </summary>
public interface IPlatformServices
{
    string? GetClipboard();
    void SetClipboard(string text);

    /// <summary>Hands a link to the system's browser or handler; never through a shell.</summary>
    void OpenUrl(Uri url);
}

public static class Platform
{
    static readonly string[] openableSchemes = ["http", "https", "mailto", "market", "bazaar", "myket", "itms-apps", "tg"];

    public static IPlatformServices Services { get; set; } = new MemoryPlatform();

    /// <summary>The platform the device layer reports; the game's default is Android.</summary>
    public static RuntimePlatform Current { get; set; } = RuntimePlatform.Android;

    static string? deviceId;

    /// <summary>
    /// The device's unique identifier. A desktop reports none, so unless the host sets one it is made on first use and
    /// kept in the preferences, the same for every run of this installation; empty while no preferences are open.
    /// </summary>
    public static string DeviceId
    {
        get => deviceId ?? InstallationId();
        set => deviceId = value;
    }

    const string DeviceIdKey = "DeviceUniqueId";

    static string InstallationId()
    {
        if (Storage.Prefs.FilePath == null) return "";
        var id = Storage.Prefs.GetString(DeviceIdKey);
        if (id.Length > 0) return id;
        id = Guid.NewGuid().ToString("N");
        Storage.Prefs.SetString(DeviceIdKey, id);
        return id;
    }

    public static string AppVersion { get; set; } = "1.0.0";
    public static bool IsOnline { get; set; } = true;

    public static string ClipboardText
    {
        get => Services.GetClipboard() ?? "";
        set => Services.SetClipboard(value ?? "");
    }

    /// <summary>Opens <paramref name="url"/> when it is absolute and of an expected scheme; false otherwise.</summary>
    public static bool OpenUrl(string url, params string[] extraSchemes)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        var scheme = uri.Scheme.ToLowerInvariant();
        if (!openableSchemes.Contains(scheme) && !extraSchemes.Contains(scheme, StringComparer.OrdinalIgnoreCase)) return false;
        try { Services.OpenUrl(uri); }
        catch (Exception e)
        {
            Log.Warning($"Could not open a {scheme} link: {e.Message}");
            return false;
        }
        return true;
    }
}

/// <summary>Clipboard and links kept in memory: what tests and headless runs use.</summary>
public sealed class MemoryPlatform : IPlatformServices
{
    public string? Clipboard { get; private set; }
    public List<Uri> Opened { get; } = [];

    public string? GetClipboard() => Clipboard;
    public void SetClipboard(string text) => Clipboard = text;
    public void OpenUrl(Uri url) => Opened.Add(url);
}

/// <summary>The desktop's clipboard and browser, through SDL.</summary>
public sealed class SdlPlatform : IPlatformServices
{
    public string? GetClipboard() => SDL.SDL3.SDL_GetClipboardText();
    public void SetClipboard(string text) => SDL.SDL3.SDL_SetClipboardText(text);

    public void OpenUrl(Uri url)
    {
        if (!SDL.SDL3.SDL_OpenURL(url.AbsoluteUri))
            throw new InvalidOperationException("the system opened no browser (" + SDL.SDL3.SDL_GetError() + ")");
    }
}
