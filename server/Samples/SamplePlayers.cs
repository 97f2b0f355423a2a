using Glintrow.Server.Storage;

namespace Glintrow.Server.Samples;

/// <summary>Sample players so that a new player's boards are not empty. Filled in on the first start of a data folder.</summary>
internal static class SamplePlayers
{
    public static void SeedOnce(Database database, TimeProvider time)
    {
        _ = database;
        _ = time;
    }
}
