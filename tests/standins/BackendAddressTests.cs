/*
 * Checks that LocalHost.BackendRoot reduces a backend address to its root by dropping a final
 * slash or api segment, keeps other path parts such as games, and gives null for a missing scheme,
 * an ftp address or a query.
 */
using Glintrow.Standins;

namespace Glintrow.Tests.Standins;

public class BackendAddressTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080")]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080")]
    // What the service prints as its API's address names the same backend.
    [InlineData("http://127.0.0.1:5080/api", "http://127.0.0.1:5080")]
    [InlineData("https://kelp.example/games/api/", "https://kelp.example/games")]
    [InlineData("ftp://x", null)]
    [InlineData("127.0.0.1:5080", null)]
    [InlineData("http://127.0.0.1:5080/?debug=1", null)]
    public void A_backend_is_named_by_its_root_or_its_api_address(string given, string? root) =>
        Assert.Equal(root, LocalHost.BackendRoot(given));
}
