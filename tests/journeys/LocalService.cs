using Glintrow.Server;

namespace Glintrow.Tests.Journeys;

/// <summary>A fresh local service for one journey: no sample players, its own data folder, stopped at the end.</summary>
static class LocalService
{
    public static async Task RunAsync(Func<string, Task> journey)
    {
        var data = Path.Combine(Path.GetTempPath(), "glintrow-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var server = await KelpServer.StartAsync(data, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        try { await journey(server.Address.ToString()); }
        finally { await server.StopAsync(); }
    }
}
