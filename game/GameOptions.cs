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
}
