using System.Text.Json.Nodes;
using Glintrow.Tests.Rig;

namespace Glintrow.Tests.Journeys;

/// <summary>The player's consent, given on the first start and changed later in the settings.</summary>
public class ConsentJourneyTest : GameTest
{
    [Fact]
    public void Consent_withdrawn_in_the_privacy_options_reaches_analytics_at_once() => Play(new GameSetup { Desktop = true }, static game =>
    {
        Assert.True(game.AnswerConsent(), "The consent form never came up.");
        Assert.True(game.WaitUntil(() => LastFirebaseConsent(game) == "granted", 10), "Analytics never heard the first answer.");

        game.Click(game.Scene.Root.Descendants().First(n => n.Name == "Settings"));
        game.ClickTerm("Button/Privacy", 2);
        game.Wait(0.5);
        game.ClickText("Do not consent");
        game.Wait(0.5);

        Assert.Equal("denied", LastFirebaseConsent(game));
        Assert.Contains("\"service\":\"firebase\",\"call\":\"SetAnalyticsCollectionEnabled\",\"enabled\":false", game.JournalText().Split('\n').Last(l => l.Contains("SetAnalyticsCollectionEnabled", StringComparison.Ordinal)));
    });

    /// <summary>The analytics storage that Firebase was last told, or null before it was told anything.</summary>
    static string? LastFirebaseConsent(GameDriver game)
    {
        var line = game.JournalText().Split('\n').LastOrDefault(l => l.Contains("\"service\":\"firebase\",\"call\":\"SetConsent\"", StringComparison.Ordinal));
        return line == null ? null : (string?)JsonNode.Parse(line)!["consent"]!["AnalyticsStorage"];
    }
}
