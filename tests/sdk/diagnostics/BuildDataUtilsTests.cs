/*
 * Checks how build settings are read, how a stored store overrides them, and how the shuffle
 * behaves. Tests swap the static BuildDataUtils.Loader and then call Reload to make the new
 * settings count. Dispose puts back a loader that gives null and removes the stored store, since
 * both would outlive the test.
 */
using Engine.Storage;
using Quillmoor.Analytics;
using Quillmoor.Analytics.BuildData;
using Quillmoor.Analytics.BuildData.Constants;

namespace Glintrow.Tests.Sdk.Diagnostics;

[Collection(SharedStateCollection.Name)]
public sealed class BuildDataUtilsTests : IDisposable
{
    public void Dispose()
    {
        BuildDataUtils.Loader = () => null;
        BuildDataUtils.Reload();
        Prefs.DeleteKey(AnalyticsPlayerPrefs.StoreKey);
    }

    static void Build(string json)
    {
        BuildDataUtils.Loader = () => BuildDataUtils.Parse(json);
        BuildDataUtils.Reload();
    }

    [Theory]
    [InlineData("2024/03/05-14:07:09", 2024, 3, 5, 14, 7, 9)]
    [InlineData("2024-03-05 14:07:09", 1, 1, 1, 0, 0, 0)]
    [InlineData("", 1, 1, 1, 0, 0, 0)]
    public void The_build_time_is_read_in_its_one_form(string text, int y, int mo, int d, int h, int mi, int s)
    {
        // Only slashes with a dash before the time are accepted. The other two texts give 1
        // January of year 1 at midnight, which is DateTime.MinValue, instead of an exception.
        Build($$"""{"LastBuildTime":"{{text}}"}""");
        Assert.Equal(new DateTime(y, mo, d, h, mi, s), BuildDataUtils.GetBuildDate());
    }

    [Fact]
    public void Missing_settings_give_unknown_values_and_say_the_store_is_not_set()
    {
        BuildDataUtils.Loader = () => null;
        BuildDataUtils.Reload();
        // The capture begins after the reload, so the message about the store has to come from one
        // of the getters below.
        using var console = new ConsoleCapture();

        Assert.Equal("Unknown", BuildDataUtils.GetUserBuildNumber());
        Assert.Equal("Unknown", BuildDataUtils.GetScriptingBackend());
        Assert.Equal(DateTime.MinValue, BuildDataUtils.GetBuildDate());
        Assert.Equal(Store.Unknown, BuildDataUtils.GetBuildStore());
        Assert.Contains("Store name is not set in BuildData", console.Texts);
    }

    [Fact]
    public void The_stored_store_overrides_the_build_s_own()
    {
        Build("""{"StoreName":"Myket","BuildNumber":"412"}""");
        Assert.Equal((Store.Myket, "412"), (Utils.GetStore(), BuildDataUtils.GetUserBuildNumber()));

        // The choice is kept in the preferences under StoreKey, which is why it wins over Myket
        // from the build settings and why Dispose deletes that key.
        AnalyticsManager.SetStore(Store.CafeBazaar);
        Assert.Equal(Store.CafeBazaar, Utils.GetStore());
    }

    [Fact]
    public void A_seeded_shuffle_repeats_and_short_lists_stay_put()
    {
        // The spread makes b a separate list, so equal results come from the seed and not from
        // shuffling one list twice.
        List<int> a = [1, 2, 3, 4, 5, 6, 7, 8], b = [.. a];
        Utils.Shuffle(a, 42);
        Utils.Shuffle(b, 42);
        Assert.Equal(a, b);
        List<int> one = [9];
        Utils.Shuffle(one);
        Assert.Equal([9], one);
    }
}
