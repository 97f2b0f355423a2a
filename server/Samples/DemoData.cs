namespace Glintrow.Server.Samples;

/// <summary>What the demo scenes work with: a leaderboard without resets, a currency and an inventory item.</summary>
internal static class DemoData
{
    public const string Board = "demo_dec_manual";

    public static readonly (string Identifier, string Name) Currency = ("DemoCoin", "Demo Coin");

    public static readonly (string Identifier, string Name) Item = ("DemoKey", "Demo Key");
}
