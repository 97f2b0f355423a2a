/*
 * Starts real server instances on temporary folders to check which address they bind, what happens
 * when the port is taken, and which settings are refused. Port 0 lets the system pick a free port;
 * the later starts ask for that same number, first while it is held and then after it was
 * released.
 */
using Glintrow.Server;

namespace Glintrow.Tests.Server;

public class HostingTests
{
    [Fact]
    public async Task The_service_listens_on_loopback_keeps_a_free_port_and_moves_off_a_taken_one()
    {
        var folder = Path.Combine(Path.GetTempPath(), "glintrow-server-" + Guid.NewGuid().ToString("N"));
        var options = new KelpServerOptions { SeedSamplePlayers = false };
        try
        {
            await using var first = await KelpServer.StartAsync(folder, 0, options);
            var port = first.Address.Port;
            Assert.Equal("127.0.0.1", first.Address.Host);
            Assert.Equal($"http://127.0.0.1:{port}/api", first.ApiBase.ToString());

            await using (var second = await KelpServer.StartAsync(folder + "-b", port, options))
                Assert.NotEqual(port, second.Address.Port);
            // With the fallback off, the taken port has to surface as an IOException or a type
            // derived from it.
            await Assert.ThrowsAnyAsync<IOException>(() =>
                KelpServer.StartAsync(folder + "-c", port, new KelpServerOptions { SeedSamplePlayers = false, FallBackToFreePort = false }));

            // Releases the port and the folder, which the next start both reuses.
            await first.StopAsync();
            await using var again = await KelpServer.StartAsync(folder, port, options);
            Assert.Equal(port, again.Address.Port);
        }
        finally
        {
            // The servers declared in the try block are disposed before this runs, so their files
            // are closed when the folders go.
            foreach (var suffix in new[] { "", "-b", "-c" })
            {
                if (Directory.Exists(folder + suffix))
                    Directory.Delete(folder + suffix, recursive: true);
            }
        }
    }

    /// <summary>
    /// ThrowsAsync wants exactly ArgumentException; a derived type would fail the test.
    /// </summary>
    [Theory]
    [InlineData("", KelpServerOptions.DemoSdkToken)]
    [InlineData(KelpServerOptions.DemoAppId, "too-short-for-hs256")]
    public async Task Settings_that_could_never_register_a_player_stop_the_start(string appId, string sdkToken) =>
        await Assert.ThrowsAsync<ArgumentException>(() =>
            KelpServer.StartAsync(Path.GetTempPath(), 0, new KelpServerOptions { AppId = appId, SdkToken = sdkToken }));
}
