/*
 * Guards the public profile's JSON form, the rule for which profiles are fit to publish, and its
 * equality. Profiles are built from a PlayerInfo with GenerateFromPlayerInfo, then written, read
 * back or compared.
 */
using Newtonsoft.Json.Linq;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities;

namespace Glintrow.Tests.Game.Social.Profiles;

/// <summary>The public profile's stored form, as other players' games and the sample players read and write it.</summary>
public sealed class PublicProfileTests
{
    [Fact]
    public void A_profile_is_stored_under_its_member_names_and_counts_it_lacks_read_as_minus_one()
    {
        var profile = Profile.GenerateFromPlayerInfo(new PlayerInfo { Name = "Ada", Rank = 4, TopScore = new HugeNumber(1.5, 30), TopLevel = 9, blocksMergeCount = 12, LongestStreak = 3 });
        var stored = JObject.Parse(profile.ToJson());
        // The sequences are compared in order, so renaming, adding or moving a member fails here.
        // The email is written as null and not left out.
        Assert.Equal(["name", "email", "rank", "photoUrl", "TopScore", "PlayerMoveCount", "blocksMergeCount", "MergeCountWeeklyData", "TopLevel", "_longestStreak"],
            stored.Properties().Select(p => p.Name));
        Assert.Equal(["Mantissa", "Exponent"], ((JObject)stored["TopScore"]!).Properties().Select(p => p.Name));
        Assert.Equal(JTokenType.Null, stored["email"]!.Type);

        // The score's members are in lower case here though they are written with capitals, so
        // reading must ignore case: 2.5 with exponent 3 gives 2500. Null counts come back as -1,
        // which keeps unknown apart from a real zero.
        var read = Engine.Storage.JsonGeneral.FromJson<Profile>(
            """{"name":"Bo","rank":2,"TopScore":{"mantissa":2.5,"exponent":3},"blocksMergeCount":null,"_longestStreak":null,"TopLevel":5}""")!;
        Assert.Equal((-1, -1, 2500.0, 5L), (read.GetBlocksMergeCount(), read.GetLongestStreak(), read.TopScore.ToDouble(), read.TopLevel));
        Assert.Equal(profile, Engine.Storage.JsonGeneral.FromJson<Profile>(profile.ToJson()));
    }

    /// <summary>
    /// The first row is valid and each other row spoils one value of it: the name, the rank, the
    /// level or the score.
    /// </summary>
    [Theory]
    [InlineData("Ada", 3, 1, 10, false)]
    [InlineData("", 3, 1, 10, true)]
    [InlineData(null, 3, 1, 10, true)]
    [InlineData("Ada", 0, 1, 10, true)]
    [InlineData("Ada", 3, 0, 10, true)]
    [InlineData("Ada", 3, 1, -1, true)]
    public void Only_a_named_ranked_profile_with_a_level_and_no_negative_score_is_published(string? name, int rank, long level, double score, bool invalid)
    {
        var profile = Profile.GenerateFromPlayerInfo(new PlayerInfo { Name = name, Rank = rank, TopLevel = level, TopScore = new HugeNumber(score) });
        Assert.Equal(invalid, Profile.IsInitialOrInvalidProfile(profile));
    }

    [Fact]
    public void Profiles_that_differ_only_in_the_weeks_reset_are_not_equal()
    {
        var a = Profile.GenerateFromPlayerInfo(new PlayerInfo { Name = "Ada", MergeCountWeeklyData = new MergeCountWeeklyData { mergeCount = 4, nextReset = 10 } });
        var b = Profile.GenerateFromPlayerInfo(new PlayerInfo { Name = "Ada", MergeCountWeeklyData = new MergeCountWeeklyData { mergeCount = 4, nextReset = 11 } });
        Assert.NotEqual(a, b);
        // Setting the nested reset to the same value makes the two equal, so equality looks into
        // the weekly data and not at its reference.
        b.MergeCountWeeklyData!.nextReset = 10;
        Assert.Equal(a, b);
    }
}
