/*
 * Checks that a player's rise on the leaderboard, from rank 11 to rank 8, marks the leaderboard
 * tab when the menu's tab bar comes up. The test first lets the rank-up handler settle on the old
 * rank, then writes the new rank into the cached state, and only then builds the bar. That order
 * matters, because the bar has to find the climb already recorded.
 */
using System.Numerics;
using DefaultNamespace;
using Engine;
using Glintrow.Tests.Game.Social;
using Quillmoor.Leaderboard;
using Quillmoor.PlayerInfo;
using UI.Scripts;

namespace Glintrow.Tests.Game.UI;

[Collection(Player.PreferencesCollection.Name)]
public sealed class HomeDeckClimbTest : SocialFixture, IDisposable
{
    readonly Node root = new("Menu");

    public HomeDeckClimbTest() => root.SetParent(SceneManager.Persistent.Root, keepWorldPosition: false);

    /// <summary>
    /// IDisposable is listed again on this class, so a call through the interface lands here and
    /// base.Dispose() has to be called by hand. The menu nodes go first, with one frame run before
    /// the fixture is torn down.
    /// </summary>
    void IDisposable.Dispose()
    {
        root.Destroy();
        Loop.Tick(1 / 60.0);
        base.Dispose();
    }

    /// <summary>A tab bar of a home and a leaderboard button, as the menu lays it out.</summary>
    HomeDeck TabBar()
    {
        var row = new Node("TabBar", root);
        // Starts disabled so that the highlight and the button list are filled before the deck is
        // switched on at the end.
        var deck = row.Add(new HomeDeck { Enabled = false });
        deck.highlightImage = new Node("Highlight", row) { Size = new Vector2(190) };
        foreach (var type in new[] { DeckType.Leaderboard, DeckType.Home })
        {
            var button = DeckButton.Create(type, Glintrow.UI.Icons.Home, "Tab/Home");
            row.AddChild(button.Node);
            deck.deckButtons.Add(new DeckButtonModel { deckType = type, Button = button });
        }

        deck.Enabled = true;
        return deck;
    }

    [Fact]
    public void Opening_the_menu_after_a_climb_marks_the_leaderboard_tab()
    {
        PlayerInfoHandler.SetScore(new Quillmoor.Utilities.HugeNumber(5000));
        Global.ReportAnswer = Row("me", 11, 5000);
        var climbs = root.AddChild(new Node("Rankup")).Add<PlayerRankupHandler>();
        climbs.Init();
        Global.Answer(Board(12, ownRank: 11));
        Global.Answer(Board(12, ownRank: 11));

        // Since then the player passed three others: the own row and the cached board say so.
        LeaderboardPlayerPrefs.SetCachedLeaderboard(Board(12, ownRank: 8), true);
        LeaderboardPlayerPrefs.CurrentPlayer = Row("me", 8, 9000);
        LeaderboardServiceProvider.CachedPlayerRank = 8;
        // Stamps the cached board with the current time; the last assertion then demands that the
        // mark appears without a relative fetch.
        LeaderboardServiceProvider.LastRelativeLeaderboardUpdate = Clock.Now;

        var badge = TabBar().GetProperButton(DeckType.Leaderboard)!.Button.badgeActive!;
        Loop.Tick(1 / 60.0);
        Assert.True(badge.ActiveSelf);
        Assert.DoesNotContain(Global.Fetches, f => f.relative);
    }
}
