using System.Net;
using Glintrow.Server.Auth;
using Glintrow.Server.CloudSave;
using Glintrow.Server.Economy;
using Glintrow.Server.Friends;
using Glintrow.Server.HouseAds;
using Glintrow.Server.Http;
using Glintrow.Server.Leaderboards;
using Glintrow.Server.Players;
using Glintrow.Server.RemoteConfig;
using Glintrow.Server.Samples;
using Glintrow.Server.Storage;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.DataProtection.XmlEncryption;
using Microsoft.AspNetCore.HostFiltering;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Glintrow.Server;

/// <summary>
/// The local game service, hosted in the caller's process on the loopback interface. Its data folder (the game gives its
/// own data folder's <see cref="FolderName"/> folder) holds the database, the data-protection key ring and the editable
/// "remote-config.json".
/// </summary>
public sealed class KelpServer : IAsyncDisposable
{
    /// <summary>The port to ask for from run to run, so that the address stays the same while it is free.</summary>
    public const int DefaultPort = 5710;

    /// <summary>The folder of a game's data folder that the service the game starts for itself keeps its data in.</summary>
    public const string FolderName = "server";

    /// <summary>
    /// The data folder of a service that is not given one: the folder "server" of the game's own default data folder
    /// (the user's application-data folder, "Glintrow"), where the service a game starts for itself keeps its data,
    /// so that both find the same players. It is only named here; a start makes it.
    /// </summary>
    public static string DefaultDataFolder => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Glintrow", FolderName);

    /// <summary>The file of the data folder that one running service at a time holds open.</summary>
    public const string LockFileName = "service.lock";

    private readonly WebApplication _app;
    private readonly FileStream _folderLock;
    private int _disposed;

    private KelpServer(WebApplication app, Uri address, FileStream folderLock)
    {
        _app = app;
        Address = address;
        _folderLock = folderLock;
    }

    /// <summary>The bound address, such as http://127.0.0.1:5710/.</summary>
    public Uri Address { get; }

    /// <summary>The base address of the API; the game appends its service paths ("/users/register/" ...).</summary>
    public Uri ApiBase => new(Address, "api");

    /// <summary>Every route the service answers, as its method and pattern ("POST /api/users/social/link/").</summary>
    internal IEnumerable<string> Routes =>
        _app.Services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>()
            .SelectMany(e => (e.Metadata.GetMetadata<IHttpMethodMetadata>()?.HttpMethods ?? ["*"]).Select(m => m + " " + e.RoutePattern.RawText));

    /// <summary>
    /// Where a service serves the profile picture of the test account <paramref name="email"/> of its sign-in: a path
    /// from its root, the one its browser sign-in hands out, so that a phone's sign-in on this machine can give the same.
    /// </summary>
    public static string AccountPicturePath(string email) =>
        Auth.AccountPictures.PathFor(Auth.SignInProvider.Google.AccountIdOf(email.Trim().ToLowerInvariant()));

    /// <summary>
    /// Opens (or creates) the data folder and starts listening on 127.0.0.1:<paramref name="port"/>; port 0 takes a free one,
    /// as does a taken port when <see cref="KelpServerOptions.FallBackToFreePort"/> is set. A folder that another
    /// service (of this process or another) is using is refused with <see cref="DataFolderInUseException"/>: two
    /// services over one database would each hand out tokens and records that the other does not know.
    /// </summary>
    public static async Task<KelpServer> StartAsync(string dataDirectory, int port = 0, KelpServerOptions? options = null,
        CancellationToken cancellation = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        options ??= new KelpServerOptions();
        if (string.IsNullOrWhiteSpace(options.AppId))
            throw new ArgumentException("The app id is empty.", nameof(options));
        // HS256 keys shorter than 256 bits are refused by the token library, so no registration could ever succeed.
        if (System.Text.Encoding.UTF8.GetByteCount(options.SdkToken ?? "") < 32)
            throw new ArgumentException("The SDK token must be at least 32 bytes long.", nameof(options));
        var folder = PrepareDataFolder(dataDirectory);
        var folderLock = LockFolder(folder);
        try
        {
            try
            {
                return await StartOnAsync(folder, port, options, folderLock, cancellation);
            }
            catch (IOException) when (port != 0 && options.FallBackToFreePort)
            {
                return await StartOnAsync(folder, 0, options, folderLock, cancellation);
            }
        }
        catch
        {
            await folderLock.DisposeAsync();
            throw;
        }
    }

    private static FileStream LockFolder(string folder)
    {
        try
        {
            return new FileStream(Path.Combine(folder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            throw new DataFolderInUseException(folder, e);
        }
    }

    /// <summary>Stops listening, lets running requests finish and releases the data folder.</summary>
    public async Task StopAsync(CancellationToken cancellation = default)
    {
        if (Volatile.Read(ref _disposed) == 0)
            await _app.StopAsync(cancellation);
        await DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 0)
        {
            try
            {
                await _app.DisposeAsync();
            }
            finally
            {
                await _folderLock.DisposeAsync();
            }
        }
    }

    private static async Task<KelpServer> StartOnAsync(string folder, int port, KelpServerOptions options, FileStream folderLock, CancellationToken cancellation)
    {
        var app = Build(folder, port, options);
        try
        {
            await app.StartAsync(cancellation);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new KelpServer(app, new Uri(bound.EndsWith('/') ? bound : bound + "/"), folderLock);
    }

    private static WebApplication Build(string folder, int port, KelpServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(KelpServer).Assembly.GetName().Name,
            ContentRootPath = folder,
            EnvironmentName = Environments.Production,
        });
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // Plain http is only acceptable because nothing but this machine can reach the socket.
            kestrel.Listen(IPAddress.Loopback, port);
            kestrel.Limits.MaxRequestBodySize = 1024 * 1024;
            kestrel.AddServerHeader = false;
        });
        builder.Logging.ClearProviders();
        if (options.LogToConsole)
            builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        options.ConfigureLogging?.Invoke(builder.Logging);

        var services = builder.Services;
        if (options.Embedded) services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        services.Configure<HostFilteringOptions>(filtering => filtering.AllowedHosts = ["127.0.0.1", "localhost", "[::1]"]);
        services.ConfigureHttpJsonOptions(json =>
        {
            json.SerializerOptions.PropertyNamingPolicy = null;
            json.SerializerOptions.Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping;
        });
        var protection = services.AddDataProtection()
            .PersistKeysToFileSystem(new DirectoryInfo(Path.Combine(folder, "keys")))
            .SetApplicationName("Glintrow.Server");
        if (OperatingSystem.IsWindows())
            protection.ProtectKeysWithDpapi();
        else
        {
            // Elsewhere no secret of the user's can seal the ring: it is guarded by the owner-only data folder instead.
            // Saying so explicitly spares each new key the warning that no way to seal it was chosen.
            services.Configure<KeyManagementOptions>(keys => keys.XmlEncryptor = new NullXmlEncryptor());
        }
        services.AddSingleton(options);
        services.AddSingleton(options.TimeProvider);
        services.AddSingleton(_ => new Database(Path.Combine(folder, "kelp.db")));
        services.AddSingleton(_ => new RemoteConfigFile(Path.Combine(folder, RemoteConfigFile.FileName)));
        services.AddSingleton(_ => new HouseAdCampaignFile(Path.Combine(folder, HouseAdCampaignFile.FileName)));
        services.AddSingleton(provider => new HouseAdMedia(Path.Combine(folder, HouseAdMedia.FolderName), provider.GetRequiredService<ILogger<HouseAdMedia>>()));
        services.AddSingleton<SecretSealer>();
        services.AddSingleton<TokenService>();
        services.AddSingleton<RegistrationVerifier>();
        services.AddSingleton<PlayerStore>();
        services.AddSingleton<LeaderboardStore>();
        services.AddSingleton<WeeklyClock>();
        services.AddSingleton<PlayerAuthentication>();
        services.AddSingleton<SamplePlayers>();
        services.AddSingleton<SocialLinkStore>();
        services.AddSingleton<BrowserSignIn.Grants>();
        services.AddSingleton<ProviderAccounts>();
        services.AddSingleton<IdentityTokens>();

        var app = builder.Build();
        Initialise(app.Services, options);
        app.UseHostFiltering();
        app.UseJsonErrors();

        var api = app.MapGroup("/api");
        var players = api.MapGroup("").AddEndpointFilter<PlayerAuthentication>();
        PlayerEndpoints.Map(api, players);
        RemoteConfigEndpoints.Map(players);
        LeaderboardEndpoints.Map(players);
        FriendEndpoints.Map(players);
        CloudSaveEndpoints.Map(players);
        EconomyEndpoints.Map(players);
        Payments.PaymentEndpoints.Map(api, players);
        SocialEndpoints.Map(players);
        BrowserSignIn.Map(app);
        SignInEndpoints.Map(app);
        HouseAdEndpoints.Map(app, players);
        app.MapFallback(() => Results.Json(new { detail = "Not found." }, statusCode: StatusCodes.Status404NotFound));
        return app;
    }

    private static void Initialise(IServiceProvider services, KelpServerOptions options)
    {
        var database = services.GetRequiredService<Database>();
        database.Migrate();
        services.GetRequiredService<RemoteConfigFile>().EnsureExists();
        services.GetRequiredService<HouseAdCampaignFile>().EnsureExists();
        // Made now, so that a key ring that cannot open the stored signing key stops the start rather than a request.
        services.GetRequiredService<TokenService>();
        services.GetRequiredService<IdentityTokens>();
        if (options.SeedSamplePlayers)
            services.GetRequiredService<SamplePlayers>().SeedOnce();
    }

    private static string PrepareDataFolder(string dataDirectory)
    {
        var folder = Path.GetFullPath(dataDirectory);
        Directory.CreateDirectory(folder);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return folder;
    }
}

/// <summary>Another service is using the data folder; it is left to that one.</summary>
public sealed class DataFolderInUseException(string folder, Exception inner)
    : IOException($"another game service is using the data folder {folder}", inner)
{
    public string Folder { get; } = folder;
}

/// <summary>The lifetime of a service hosted inside another program: it neither waits for nor reacts to process signals.</summary>
sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
