namespace Glintrow.Server;

/// <summary>Settings of the local service. Every value has a default that matches the game's built-in demo settings.</summary>
public sealed class KelpServerOptions
{
    /// <summary>The application id that the game's demo settings carry.</summary>
    public const string DemoAppId = "de2b4cc6-687e-438b-82ee-a51360fb0a75";

    /// <summary>The SDK token (the HS256 key of self-signed registration tokens) that the game's demo settings carry.</summary>
    public const string DemoSdkToken = "11a6ab8ea06c8f56c1aa11338eb681b5a938beee8ac82aff598f6d1547d3f220";

    /// <summary>The game's application id; the issuer of every registration token.</summary>
    public string AppId { get; set; } = DemoAppId;

    /// <summary>The secret shared with the game; registration tokens are signed with its UTF-8 bytes (32 at least).</summary>
    public string SdkToken { get; set; } = DemoSdkToken;

    public TimeSpan AccessTokenLifetime { get; set; } = TimeSpan.FromHours(1);

    /// <summary>A client whose refresh token lapses can never sign in again, so refresh tokens outlive any install.</summary>
    public TimeSpan RefreshTokenLifetime { get; set; } = TimeSpan.FromDays(365 * 30);

    /// <summary>How far the device clock that stamped a registration token may be from the server's.</summary>
    public TimeSpan RegistrationClockTolerance { get; set; } = TimeSpan.FromDays(1);

    /// <summary>When the requested port is taken, listen on a free one instead of failing.</summary>
    public bool FallBackToFreePort { get; set; } = true;

    /// <summary>Write request and start-up logs to the console (the stand-alone server does; the game keeps quiet).</summary>
    public bool LogToConsole { get; set; }

    /// <summary>Adds log providers of the host (the game sends the service's warnings and errors to its own log).</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    /// <summary>
    /// Running inside another program (the game): the service then leaves the process's signals and console to its
    /// host, which stops it when it closes.
    /// </summary>
    public bool Embedded { get; set; }

    /// <summary>Create the sample players on the first start of an empty data folder.</summary>
    public bool SeedSamplePlayers { get; set; } = true;

    /// <summary>"WeeklyGem" the server adds once per leaderboard week to every player who was registered before it began.</summary>
    public int WeeklyGemGrant { get; set; } = 100;

    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>The client id of the game's browser sign-in on a computer (its sign-in settings carry the same).</summary>
    public string SignInClientId { get; set; } = "glintrow-desktop";

    /// <summary>The secret of that client; the game's sign-in settings carry the same value.</summary>
    public string SignInClientSecret { get; set; } = "local-sign-in-8c1f2b7e";

    /// <summary>The client id the game's Google sign-in on a phone names (its sign-in settings carry the same).</summary>
    public string AndroidSignInClientId { get; set; } = "glintrow-android";

    /// <summary>The app id Apple's sign-in names the game by (the game's application identifier).</summary>
    public string AppleClientId { get; set; } = "com.quillmoor.glintrow";
}
