using Engine.Device;

namespace Glintrow;

/// <summary>How this run of the game was asked to start.</summary>
public sealed record GameOptions
{
    public string DataFolder { get; init; } = "";
    public string? Scene { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public int? Seed { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Android;
    public string Store { get; init; } = "GooglePlay";
    public string? Backend { get; init; }
    public string? Link { get; init; }
    public int? Notification { get; init; }

    /// <summary>
    /// Whether this run talks to a backend (the desktop does; headless test games do not). Without one, and with no
    /// <see cref="Backend"/> named, the backend client has no server to reach, on this machine or elsewhere.
    /// </summary>
    public bool UseBackend { get; init; }

    /// <summary>The stores that <see cref="StoreNamed"/> knows, as a sentence's list.</summary>
    public const string StoreChoices = "GooglePlay, AppStore, Myket, CafeBazaar or web";

    /// <summary>
    /// The store of a --store name, in any case: a store's own name, or "web" (also "kelp") for the backend's web
    /// payment, which every store without billing of its own sells through; null for any other name.
    /// </summary>
    public static Quillmoor.Analytics.BuildData.Constants.Store? StoreNamed(string name)
    {
        if (name.Equals("web", StringComparison.OrdinalIgnoreCase) || name.Equals("kelp", StringComparison.OrdinalIgnoreCase))
            return Quillmoor.Analytics.BuildData.Constants.Store.LandingPage;
        return Enum.TryParse<Quillmoor.Analytics.BuildData.Constants.Store>(name, true, out var store) && store != Quillmoor.Analytics.BuildData.Constants.Store.Unknown
            && Enum.IsDefined(store) ? store : null;
    }
}
