/*
 * Checks how the remote config models are stored under their QM_RemoteConfig_ keys, read back,
 * replaced by defaults when the text is unusable, and queried for prizes, mediations and shop
 * catalogues. Stored text is put straight into Prefs, and the PlayerPrefs classes are then read
 * inside FreshGame.Run, where a second run stands for a restart: cached objects are gone and only
 * Prefs remains. The lambdas given to it are static and cannot capture locals, so results come out
 * as return values. The constructor empties Prefs, because xUnit builds a new instance for each
 * test case.
 */
using System.Text.Json;
using Engine;
using Engine.Storage;
using Quillmoor.Analytics;
using Quillmoor.Analytics.BuildData.Constants;
using Quillmoor.RemoteConfig;
using Quillmoor.RemoteConfig.Models.CloudSyncConfig;
using Quillmoor.RemoteConfig.Models.EconomyConfig;
using Quillmoor.RemoteConfig.Models.ExchangeRates;
using Quillmoor.RemoteConfig.Models.GridConfig;
using Quillmoor.RemoteConfig.Models.LeaderboardCondig;
using Quillmoor.RemoteConfig.Models.MediationConfig;
using Quillmoor.RemoteConfig.Models.NotificationConfig;
using Quillmoor.RemoteConfig.Models.ShareUrlsConfig;
using Quillmoor.RemoteConfig.Models.ShopConfig;

namespace Glintrow.Tests.Game.Player;

[Collection(PreferencesCollection.Name)]
public sealed class RemoteConfigStoreTests
{
    const string GridKey = "QM_RemoteConfig_grid_config";

    public RemoteConfigStoreTests() => Prefs.DeleteAll();

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("null", false)]
    [InlineData("{\"width\": 6, \"height\": ", true)]
    [InlineData("[5, 7]", true)]
    [InlineData("{\"width\": \"wide\"}", true)]
    public void A_missing_null_or_unreadable_stored_model_gives_the_defaults(string? stored, bool logsError)
    {
        // A null case leaves the key absent, which is a different state from the empty string in
        // the next case.
        if (stored != null) Prefs.SetString(GridKey, stored);

        var errors = FreshGame.Run(static () =>
        {
            using var seen = new Observed();
            var grid = GridConfigPlayerPrefs.CurrentInstance;
            Assert.Equal((5, 7), (grid.width, grid.height));
            // The defaults are cached after the first read, so an unreadable text is reported once
            // and not again by this second read.
            Assert.Same(grid, GridConfigPlayerPrefs.CurrentInstance);
            return seen.Lines.Where(l => l.StartsWith("Error ", StringComparison.Ordinal) && l.Contains("GridConfig", StringComparison.Ordinal)).Count();
        });

        Assert.Equal(logsError ? 1 : 0, errors);
        // Falling back to the defaults must not write them: the stored text stays as it was, and a
        // missing key stays missing.
        Assert.Equal(stored, Prefs.Raw(GridKey));
    }

    [Fact]
    public void A_saved_model_is_served_as_that_object_and_read_back_after_a_restart()
    {
        FreshGame.Run(static () =>
        {
            var grid = new GridConfig { width = 6, height = 8 };
            GridConfigPlayerPrefs.Save(grid);
            // Changed after saving, so the object and the text now differ: the cache hands out
            // this same object with height 9, while Prefs still holds 8, and 8 is what the next
            // run reads.
            grid.height = 9;
            Assert.Same(grid, GridConfigPlayerPrefs.CurrentInstance);
        });

        Assert.Equal("{\"width\":6,\"height\":8}", Prefs.GetString(GridKey));
        Assert.Equal(8, FreshGame.Run(static () => GridConfigPlayerPrefs.CurrentInstance.height));
    }

    [Fact]
    public void Stored_lists_and_nested_records_replace_the_defaults_as_a_whole()
    {
        // Each text names only some members. Those left out at the top level keep the model's
        // defaults, but a list or nested record that is present replaces the default one entirely
        // and is not merged with it.
        Prefs.SetString("QM_RemoteConfig_cloud_sync_config", "{\"syncWithLevelChange\": [\"score\"]}");
        Prefs.SetString("QM_RemoteConfig_share_urls_config", "{\"stores\": [{\"name\": \"b\", \"order\": 2}, {\"name\": \"a\", \"order\": 1}]}");
        Prefs.SetString("QM_RemoteConfig_leaderboard_config", "{\"weeklySettings\": {\"isEnabled\": true}}");
        Prefs.SetString("QM_RemoteConfig_economy", "{\"freeGemCount\": 10, \"abilitiesCosts\": [{\"name\": 0, \"cost\": 7}]}");

        FreshGame.Run(static () =>
        {
            Assert.Equal(["score"], CloudSyncConfigPlayerPrefs.CurrentInstance.syncWithLevelChange);
            Assert.Equal(13, CloudSyncConfigPlayerPrefs.CurrentInstance.coeffToSyncProfile);
            Assert.Equal(["a", "b"], ShareUrlsConfigPlayerPrefs.CurrentInstance.GetSortedStores().Select(s => s.name));
            var weekly = LeaderboardConfigPlayerPrefs.CurrentInstance.weeklySettings;
            // Only isEnabled was stored, so rewardTiers is null here, although a default
            // LeaderboardConfig has three tiers; 100 and 5 are there without being in the text.
            Assert.Equal((true, false, null, 100, 5), (weekly.isEnabled, weekly.showGlobal, weekly.rewardTiers, weekly.maxRankingsToShow, weekly.maxRankToReward));
            var economy = EconomyPlayerPrefs.CurrentInstance;
            // The six default abilities give way to the single stored one, while
            // doubleBlockBaseCost, absent from the text, stays at 100.
            Assert.Equal((10, 7, 1, 100), (economy.freeGemCount, economy.abilitiesCosts[0].cost, economy.abilitiesCosts.Length, economy.doubleBlockBaseCost));
        });
    }

    [Fact]
    public void Every_store_writes_its_defaults_under_its_key_and_reads_them_back()
    {
        FreshGame.Run(static () =>
        {
            LeaderboardConfigPlayerPrefs.Save(new LeaderboardConfig());
            // Saving null stores the defaults: the text checked below holds stores with an order,
            // and the second run reads two of them.
            ShareUrlsConfigPlayerPrefs.Save(null);
            // An ability's picture is the game's own: it is never stored.
            var economy = new Economy();
            using var picture = SkiaSharp.SKImage.Create(new SkiaSharp.SKImageInfo(1, 1));
            economy.abilitiesCosts[0].icon = picture;
            EconomyPlayerPrefs.Save(economy);
            NotificationPlayerPrefs.Save(new NotificationConfig());
            ExchangeRatesPlayerPrefs.Save(new ExchangeRates());
        });

        // Parsed as plain JSON rather than through the model, so that a written icon member would
        // show up.
        using (var economy = JsonDocument.Parse(Prefs.GetString("QM_RemoteConfig_economy")))
        {
            var abilities = economy.RootElement.GetProperty("abilitiesCosts").EnumerateArray().ToList();
            Assert.Equal([100, 250, 250, 500, 500, 100], abilities.Select(a => a.GetProperty("cost").GetInt32()));
            Assert.All(abilities, a => Assert.False(a.TryGetProperty("icon", out _)));
        }
        Assert.Contains("\"order\":0}", Prefs.GetString("QM_RemoteConfig_share_urls_config"), StringComparison.Ordinal);
        // The exchange rates are kept per currency, so the key ends in the currency code.
        Assert.Contains("\"code\":\"IRR\"", Prefs.GetString("QM_RemoteConfig_exchange_rates_IRR"), StringComparison.Ordinal);

        FreshGame.Run(static () =>
        {
            var leaderboard = LeaderboardConfigPlayerPrefs.CurrentInstance;
            Assert.Equal(3, leaderboard.weeklySettings.rewardTiers!.Count);
            Assert.Equal(1000, leaderboard.GetGemRewardAmountForRank(1));
            Assert.Equal(2, ShareUrlsConfigPlayerPrefs.CurrentInstance.stores.Count);
            Assert.Equal(9, NotificationPlayerPrefs.Notifications.notificationsData.Length);
            // Compared without a tolerance: the rate must survive the trip through text to the
            // last digit.
            Assert.Equal(1.5971889474524837e-6, ExchangeRatesPlayerPrefs.IRRExchangeRate.rate);
        });
    }

    [Fact]
    public void Every_key_is_bound_to_the_store_that_keeps_it()
    {
        var keys = FreshGame.Run(static () =>
        {
            // BindAll offers its keys to this binder, which saves at once, so Prefs is already
            // filled when the run ends. The loop below then finds out whether a key was paired
            // with a store that writes under some other name.
            var binder = new SavingBinder();
            RemoteConfigStores.BindAll(binder);
            return binder.Keys.ToArray();
        });

        Assert.Equal(19, keys.Distinct().Count());
        Assert.DoesNotContain("difficulty_config", keys);
        // exchange_rates is the one key whose stored name differs, since it gets the currency
        // suffix. The key is also passed as the assertion's message, so a failure names it.
        foreach (var key in keys)
            Assert.True(Prefs.HasKey("QM_RemoteConfig_" + (key == "exchange_rates" ? "exchange_rates_IRR" : key)), key);
    }

    sealed class SavingBinder : IRemoteModelBinder
    {
        public List<string> Keys { get; } = [];

        public void Bind<T>(string key, Func<T> defaults, Action<T> save) where T : class
        {
            Keys.Add(key);
            // The defaults go through JSON first, so save receives a newly parsed object, as it
            // would for a model that came as text, and a type that cannot be read back fails here.
            save(JsonGeneral.FromJson<T>(JsonGeneral.ToJson(defaults()))!);
        }
    }

    [Fact]
    public void The_uncached_stores_read_anew_and_start_empty()
    {
        Prefs.SetString("QM_RemoteConfig_notification", "{broken");

        var errors = FreshGame.Run(static () =>
        {
            using var seen = new Observed();
            var rate = ExchangeRatesPlayerPrefs.IRRExchangeRate;
            // With nothing stored the rate is an empty record, 0 and null, and not the default
            // rate that saving a new ExchangeRates writes.
            Assert.Equal((0.0, null), (rate.rate, rate.currency));
            Assert.Equal(9, NotificationPlayerPrefs.Notifications.notificationsData.Length);
            Prefs.SetString("QM_RemoteConfig_notification", "{\"notificationsData\": []}");
            // The same run sees the text just replaced, which a cached model would hide. An
            // explicit empty list counts as a value, so it does not bring back the nine defaults.
            Assert.Empty(NotificationPlayerPrefs.Notifications.notificationsData);
            return seen.Lines.Where(l => l.StartsWith("Error ", StringComparison.Ordinal) && l.Contains("NotificationConfig", StringComparison.Ordinal)).Count();
        });

        Assert.Equal(1, errors);
    }

    [Theory]
    [InlineData(Store.Myket, "Default", false, 11, "com.quillmoor.glintrow.b20.product_gem_1", "IRR")]
    [InlineData(Store.CafeBazaar, "Default", false, 11, "com.quillmoor.glintrow.b20.product_no_ads", "IRR")]
    [InlineData(Store.GooglePlay, "Default", false, 10, "com.quillmoor.glintrow.product_noads", "USD")]
    [InlineData(Store.AppStore, "Default", false, 10, "com.quillmoor.glintrow.v2.special_starter_kit", "USD")]
    [InlineData(Store.Github, "Kelp", true, 11, "com.quillmoor.glintrow.b20.product_gem_7", "IRR")]
    public void Each_store_has_its_offline_catalogue(Store store, string sdk, bool overridePrices, int products, string sku, string currency)
    {
        var config = new ShopConfig();
        // Populate writes the catalogue text into an existing config instead of creating one.
        JsonGeneral.Populate(ShopConfig.GetOfflineShopConfig(store), config);

        Assert.Equal((sdk, overridePrices, true, false, true), (config.sdk, config.overridePricesAndCurrencies, config.enable, config.hasConfirmation, config.trackRevenueWithAnalytics));
        Assert.Equal(products, config.catalog!.items!.Count);
        // Single fails when the sku is missing and also when it occurs twice.
        var item = config.catalog.items.Single(i => i.sku == sku);
        Assert.Equal(currency, item.price_model!.currency);
        // Sorting and then reversing makes the check independent of the order in the catalogue:
        // en, fa becomes fa, en, so each item needs exactly these two languages.
        Assert.All(config.catalog.items, i => Assert.Equal(["fa", "en"], i.localizations!.Select(l => l.language).Order(StringComparer.Ordinal).Reverse()));
    }

    [Fact]
    public void The_starter_kit_grants_gems_no_ads_and_an_hour_of_unlimited_gems()
    {
        var config = new ShopConfig();
        JsonGeneral.Populate(ShopConfig.GetOfflineShopConfig(Store.CafeBazaar), config);

        var kit = config.catalog!.items!.Single(i => i.sku!.EndsWith("special_starter_kit", StringComparison.Ordinal));
        Assert.Equal(600000m, kit.price_model!.amount);
        Assert.Equal(3000, kit.virtual_currencies!.Single(c => c.Identifier == "gem").Quantity);
        Assert.Equal([("NoAds", "NoAds", 1), ("InifiniteGem1Hr", "UnLimitGem", 1)], kit.inventory_items!.Select(i => (i.Identifier, i.Name, i.Quantity)));
        // Reads the first localization by position, so here, unlike in the check of languages
        // above, the order within the catalogue matters.
        Assert.Equal("تخفیف", config.catalog.items!.Single(i => i.sku!.EndsWith("gem_7", StringComparison.Ordinal)).localizations![0].tagline);
    }

    [Fact]
    public void With_nothing_stored_the_shop_store_serves_the_build_stores_catalogue() => FreshGame.Run(static () =>
    {
        // The offline catalogue depends on the store, so the store is set before the shop is first
        // read.
        AnalyticsManager.SetStore(Store.Myket);
        var shop = ShopConfigPlayerPrefs.CurrentInstance;
        Assert.Equal(("Default", 11), (shop.sdk, shop.catalog!.items!.Count));
        Assert.All(shop.catalog.items, i => Assert.Contains(".b20.", i.sku, StringComparison.Ordinal));
    });

    /// <summary>
    /// Ranks 3 and 5 earn the same prize; 6 and 0 lie one step outside the rewarded ranks on either
    /// side and earn nothing rather than failing.
    /// </summary>
    [Theory]
    [InlineData(1, 1000)]
    [InlineData(2, 500)]
    [InlineData(3, 300)]
    [InlineData(5, 300)]
    [InlineData(6, 0)]
    [InlineData(0, 0)]
    public void Weekly_prizes_follow_the_default_tiers(int rank, int gems) =>
        Assert.Equal(gems, new LeaderboardConfig().GetGemRewardAmountForRank(rank));

    [Fact]
    public void Overlapping_tiers_add_up_and_negative_or_out_of_reach_prizes_give_nothing()
    {
        var config = new LeaderboardConfig();
        // Rank 2 falls in all three tiers: 100 + 50 = 150, and the -70 is skipped rather than
        // subtracted, which would give 80.
        config.weeklySettings.rewardTiers = [new() { rankFrom = 1, rankTo = 3, gemAmount = 100 }, new() { rankFrom = 2, rankTo = 2, gemAmount = 50 }, new() { rankFrom = 2, rankTo = 4, gemAmount = -70 }];
        Assert.Equal(150, config.GetGemRewardAmountForRank(2));
        // Rank 3 still lies in the first tier and would earn 100, but the limit of 2 overrides the
        // tiers.
        config.weeklySettings.maxRankToReward = 2;
        Assert.Equal(0, config.GetGemRewardAmountForRank(3));
    }

    [Fact]
    public void Preferred_mediations_come_by_rank_and_keep_their_order_within_one()
    {
        var config = new MediationConfig
        {
            preferredMediations = [new() { name = "b", order = 2 }, new() { name = "a", order = 1 }, new() { name = "c", order = 1 }],
        };
        // a and c share order 1 and must come out as listed, so the sort has to be stable; b has
        // order 2 and moves from first to last.
        Assert.Equal(["a", "c", "b"], config.GetSortedPreferredMediations());
        Assert.Empty(new MediationConfig().GetSortedPreferredMediations());
    }
}
