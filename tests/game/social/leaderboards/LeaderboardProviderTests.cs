/*
 * Checks how the leaderboard provider combines stored preferences, a freshness rule and a backend.
 * Reads go to the stored board or to a request that waits in the scripted backend until the test
 * answers or fails it, and the reply then updates the stored ranks. Score reports compare the new
 * score with the stored own row before sending. The fixture's manual clock decides how old a
 * stored board is, so a test sets the update time first and advances the clock afterwards. The
 * last tests cover the text forms of scores and names.
 */
using Engine.Storage;
using Quillmoor.Leaderboard;
using Quillmoor.Utilities;

namespace Glintrow.Tests.Game.Social.Leaderboards;

[Collection(Player.PreferencesCollection.Name)]
public sealed class LeaderboardProviderTests : SocialFixture
{
    [Fact]
    public void A_first_run_reads_empty_state_with_the_backend_players_name()
    {
        // With nothing stored, name and avatar come from the backend player, while the rank stays
        // 0 and the id null.
        var own = LeaderboardPlayerPrefs.CurrentPlayer;
        Assert.Equal(("Ada", "fox", 0, null), (own.name, own.avatarUrl, own.rank, own.playerId));
        Assert.Empty(LeaderboardPlayerPrefs.CachedLeaderboard(false));
        Assert.Equal(DateTime.MinValue, LeaderboardPlayerPrefs.LastRelativeLeaderboardUpdate);
        Assert.Equal(0, LeaderboardPlayerPrefs.CachedPlayerRank);
        Assert.False(LeaderboardPlayerPrefs.ChangeNameIsShown);
    }

    [Fact]
    public void The_own_row_always_carries_the_backend_name_and_a_bad_rank_text_reads_as_zero()
    {
        LeaderboardPlayerPrefs.CurrentPlayer = new PlayerModel { playerId = "me", rank = 4, name = "Someone else" };
        // Looks at the raw stored text, which proves that the name is replaced on writing and not
        // merely on reading.
        Assert.Contains("\"Ada\"", Prefs.GetString("QM_Leaderboard_Player"));
        Assert.Equal(("Ada", 4), (LeaderboardPlayerPrefs.CurrentPlayer.name, LeaderboardPlayerPrefs.CurrentPlayer.rank));
        Prefs.SetString("QM_Leaderboard_CachedPlayerRank", "many");
        Assert.Equal(0, LeaderboardPlayerPrefs.CachedPlayerRank);
        LeaderboardPlayerPrefs.SetCachedLeaderboard(Board(3), false);
        // Emptying the returned list must not reach the stored board, so the next read still gives
        // three rows.
        LeaderboardPlayerPrefs.CachedLeaderboard(false).Clear();
        Assert.Equal(3, LeaderboardPlayerPrefs.CachedLeaderboard(false).Count);
        // A board stored anew is what the next read gives, not the rows read before.
        LeaderboardPlayerPrefs.SetCachedLeaderboard(Board(5), false);
        Assert.Equal(5, LeaderboardPlayerPrefs.CachedLeaderboard(false).Count);
    }

    [Fact]
    public void Calls_in_flight_share_one_request_and_each_caller_hears_in_order()
    {
        var heard = new List<string>();
        LeaderboardServiceProvider.GetLeaderboard("Global", r => heard.Add("a" + r.Count), _ => heard.Add("a failed"));
        // A different board id still joins the request in flight: one fetch is waiting, and its
        // ten rows go to both callers in the order they asked.
        LeaderboardServiceProvider.GetLeaderboard("Other", r => heard.Add("b" + r.Count), _ => heard.Add("b failed"));
        Assert.Single(Global.Fetches);
        Global.Answer(Board(10, ownRank: 7));
        Assert.Equal(["a10", "b10"], heard);
        // The rank is taken from the row whose id is "me", and it goes both to the cached rank and
        // to the own row.
        Assert.Equal(7, LeaderboardPlayerPrefs.CachedPlayerRank);
        Assert.Equal(7, LeaderboardPlayerPrefs.CurrentPlayer.rank);

        heard.Clear();
        // Six minutes make the stored board stale, so the next calls reach the backend. Without a
        // waiting fetch, Fail would have nothing to take.
        Time.Advance(TimeSpan.FromMinutes(6));
        LeaderboardServiceProvider.GetLeaderboard("Global", r => heard.Add("a"), c => heard.Add("a " + c));
        LeaderboardServiceProvider.GetLeaderboard("Global", r => heard.Add("b"), c => heard.Add("b " + c));
        Global.Fail(LeaderboardException.Unknown);
        Assert.Equal(["a Unknown", "b Unknown"], heard);
        // After the failure the provider offers no rows, although ten had arrived earlier.
        Assert.Empty(LeaderboardServiceProvider.CachedLeaderboard);
    }

    /// <summary>
    /// At rank 50 a board aged four minutes answers at once and is refreshed behind the caller, but
    /// at exactly five minutes it no longer answers. At rank 250 it still answers after 29 minutes,
    /// without a refresh. The last case has the same age, but the own rank has moved from 250 to
    /// 240, so the stored board is passed over.
    /// </summary>
    [Theory]
    [InlineData(50, 50, 4 * 60, true, true)]
    [InlineData(50, 50, 5 * 60, false, false)]
    [InlineData(0, 0, 4 * 60, true, false)]
    [InlineData(250, 250, 29 * 60, true, false)]
    [InlineData(250, 240, 29 * 60, false, false)]
    public void A_cached_board_answers_while_fresh(int cachedRank, int ownRank, int ageSeconds, bool fromCache, bool refreshes)
    {
        LeaderboardPlayerPrefs.SetCachedLeaderboard(Board(5), false);
        LeaderboardPlayerPrefs.LastLeaderboardUpdate = Time.GetLocalNow().DateTime;
        LeaderboardPlayerPrefs.CachedPlayerRank = cachedRank;
        LeaderboardPlayerPrefs.CurrentPlayer = new PlayerModel { playerId = "me", rank = ownRank, scientificScore = Score(5) };
        Time.Advance(TimeSpan.FromSeconds(ageSeconds));

        var answered = false;
        LeaderboardServiceProvider.GetLeaderboard("Global", _ => answered = true, null);
        Assert.Equal(fromCache, answered);
        // A stored answer causes one fetch if it also refreshes and none otherwise; without a
        // stored answer the request itself is the one fetch.
        Assert.Equal(fromCache ? refreshes ? 1 : 0 : 1, Global.Fetches.Count);
        if (Global.Fetches.Count > 0) Global.Answer(Board(5));
    }

    [Fact]
    public void The_relative_board_needs_an_own_score_and_an_unready_backend_refuses_at_once()
    {
        var codes = new List<LeaderboardException>();
        // No score stored and a stored score of zero are refused alike, before a request is made.
        LeaderboardServiceProvider.GetRelativeLeaderboard("Global", null, codes.Add);
        LeaderboardPlayerPrefs.CurrentPlayer = new PlayerModel { playerId = "me", scientificScore = Score(0) };
        LeaderboardServiceProvider.GetRelativeLeaderboard("Global", null, codes.Add);
        Global.Ready = false;
        LeaderboardServiceProvider.GetLeaderboard("Global", null, codes.Add);
        Assert.Equal([LeaderboardException.ZeroScore, LeaderboardException.ZeroScore, LeaderboardException.NotInitialized], codes);
        Assert.Empty(Global.Fetches);
    }

    [Fact]
    public void A_score_is_sent_only_when_it_rose_or_when_forced()
    {
        LeaderboardPlayerPrefs.CurrentPlayer = new PlayerModel { playerId = "me", rank = 9, scientificScore = Score(500) };
        Global.ReportAnswer = new PlayerModel { playerId = "me", rank = 3, scientificScore = Score(900) };
        var done = 0;
        // 400 is below the stored 500 and the second 500 merely equals it, so neither is sent, yet
        // both callers hear success. The forced 500 and the higher 12345 are sent, which makes two
        // reports for four callbacks. The backend answers at once with rank 3, which lands in the
        // own row.
        LeaderboardServiceProvider.UpdateScore("Global", new HugeNumber(400), () => done++, null, false);
        LeaderboardServiceProvider.UpdateScore("Global", new HugeNumber(500), () => done++, null, false);
        LeaderboardServiceProvider.UpdateScore("Global", new HugeNumber(500), () => done++, null, true);
        LeaderboardServiceProvider.UpdateScore("Global", new HugeNumber(12345), () => done++, null, false);
        Assert.Equal(["500", "12345"], Global.Reports);
        Assert.Equal(4, done);
        Assert.Equal(3, LeaderboardPlayerPrefs.CurrentPlayer.rank);

        // Zero is more than a score that failed to rise: it clears the rank and score of the own
        // row.
        LeaderboardServiceProvider.UpdateScore("Global", HugeNumber.Zero, () => done++, null, false);
        Assert.Equal((0, 0L), (LeaderboardPlayerPrefs.CurrentPlayer.rank, LeaderboardPlayerPrefs.CurrentPlayer.scientificScore!.mantissa));
    }

    /// <summary>
    /// Rounding noise of a double is dropped: 1.6640000000000001 with exponent 3 gives 1664.
    /// Seventeen real digits survive, as at exponent 20, where zeros fill up the whole number.
    /// Small values are written out as plain decimals, while exponent 25 switches to E notation.
    /// </summary>
    [Theory]
    [InlineData(114, 0, "114")]
    [InlineData(2046, 0, "2046")]
    [InlineData(12345, 0, "12345")]
    [InlineData(1.2345678901234567, 20, "123456789012345670000")]
    [InlineData(0.5, 0, "0.5")]
    [InlineData(1.5, -6, "0.0000015")]
    [InlineData(1.5, 25, "1.5E+25")]
    [InlineData(0, 0, "0")]
    [InlineData(1.6640000000000001, 3, "1664")]
    [InlineData(3.4768000000000003, 4, "34768")]
    [InlineData(1.0000000000000002, 0, "1")]
    [InlineData(1.2345, 0, "1.2345")]
    public void A_score_is_sent_as_the_exact_decimal_of_its_mantissa_and_exponent(double mantissa, long exponent, string sent) =>
        Assert.Equal(sent, LeaderboardServiceProvider.FullText(new HugeNumber(mantissa, exponent)));

    [Fact]
    public void A_score_added_up_from_block_values_is_sent_as_the_whole_number_it_is()
    {
        var score = HugeNumber.Zero;
        // The values add up to 1664. Adding step by step on a scaled mantissa can leave a rounding
        // error in the last digits, which must not show in the text.
        foreach (var value in new[] { 1024, 512, 64, 32, 16, 8, 4, 4 }) score += new HugeNumber(value);
        Assert.Equal("1664", LeaderboardServiceProvider.FullText(score));
    }

    /// <summary>
    /// Dots, underscores, hyphens, exclamation marks and the Arabic stretching character U+0640 go;
    /// spaces, Persian letters and Persian digits stay. The 25 letters of the second case are cut
    /// to 20.
    /// </summary>
    [Theory]
    [InlineData("A.b_c-d\u0640!", "Abcd")]
    [InlineData("abcdefghijklmnopqrstuvwxy", "abcdefghijklmnopqrst")]
    [InlineData("Sara Lee", "Sara Lee")]
    [InlineData("سارا_۱", "سارا۱")]
    [InlineData("", "")]
    public void Names_lose_punctuation_and_stop_at_twenty_units(string name, string shown) =>
        Assert.Equal(shown, LeaderboardService.NormalizeName(name));
}
