using System.Text.Json.Nodes;
using Glintrow.Server;
using Glintrow.Tests.Rig;

namespace Glintrow.Tests.Journeys;

/// <summary>A fresh local service for one journey: no sample players, its own data folder, stopped at the end.</summary>
static class LocalService
{
    /// <summary>Runs the journey with the service's address; <paramref name="remoteConfigs"/> edits what its configuration hands out.</summary>
    public static async Task RunAsync(Func<string, Task> journey, bool firstAdNetworkOnly = false, Action<JsonNode>? remoteConfigs = null)
    {
        var data = Path.Combine(Path.GetTempPath(), "glintrow-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var server = await KelpServer.StartAsync(data, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        if (firstAdNetworkOnly) StartFirstAdNetworkOnly(data);
        if (remoteConfigs != null) EditRemoteConfigs(data, remoteConfigs);
        try { await journey(server.Address.ToString()); }
        finally { await server.StopAsync(); }
    }

    /// <summary>
    /// A fresh local service behind the test proxy, which can hold back and reorder its answers: the journey gets the
    /// proxy, whose <see cref="FlakyBackend.Root"/> is the address to give the game.
    /// </summary>
    public static async Task RunBehindProxyAsync(Func<FlakyBackend, Task> journey, bool samplePlayers = false)
    {
        var data = Path.Combine(Path.GetTempPath(), "glintrow-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var server = await KelpServer.StartAsync(data, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = samplePlayers });
        try
        {
            using var proxy = new FlakyBackend(server.Address);
            await journey(proxy);
        }
        finally { await server.StopAsync(); }
    }

    /// <summary>
    /// The service's configuration starts every ad network, and the house ads sign in to the service on their own
    /// while it is unreachable or the player is being replaced. A journey that watches the sign-in itself starts only
    /// the first network, so that nothing else reaches the service.
    /// </summary>
    public static void StartFirstAdNetworkOnly(string serverData) =>
        EditRemoteConfigs(serverData, static configs => configs["mediation_config"]!["parallelMediation"] = 0);

    /// <summary>Edits the "remote_configs" section of the service's editable configuration; the next fetch hands it out.</summary>
    public static void EditRemoteConfigs(string serverData, Action<JsonNode> edit)
    {
        var path = Path.Combine(serverData, "remote-config.json");
        var config = JsonNode.Parse(File.ReadAllText(path))!;
        edit(config["remote_configs"]!);
        File.WriteAllText(path, config.ToJsonString());
    }
}
