/*
 * Hands a binder one triple for each of the nineteen configuration models: the remote key, a
 * factory for the coded defaults and the store's Save method. BindAll does no reading, parsing or
 * saving of models itself; what happens with a triple, and when, is up to the IRemoteModelBinder
 * it is given. Nothing is kept here between calls, so calling BindAll again simply hands the same
 * triples to the binder it receives. The order of the calls is part of the contract, so a new
 * model needs a deliberate place in the list.
 */
using Quillmoor.RemoteConfig.Models.AdsConfig;
using Quillmoor.RemoteConfig.Models.AnalyticsConfig;
using Quillmoor.RemoteConfig.Models.AuthConfig;
using Quillmoor.RemoteConfig.Models.CloudSyncConfig;
using Quillmoor.RemoteConfig.Models.EconomyConfig;
using Quillmoor.RemoteConfig.Models.ExchangeRates;
using Quillmoor.RemoteConfig.Models.GridConfig;
using Quillmoor.RemoteConfig.Models.HapticConfig;
using Quillmoor.RemoteConfig.Models.LeaderboardCondig;
using Quillmoor.RemoteConfig.Models.MediationConfig;
using Quillmoor.RemoteConfig.Models.NewVersionConfig;
using Quillmoor.RemoteConfig.Models.NotificationConfig;
using Quillmoor.RemoteConfig.Models.OnboardingConfig;
using Quillmoor.RemoteConfig.Models.ShareUrlsConfig;
using Quillmoor.RemoteConfig.Models.ShopConfig;
using Quillmoor.RemoteConfig.Models.SoundConfig;
using Quillmoor.RemoteConfig.Models.SpecialOffersConfig;
using Quillmoor.RemoteConfig.Models.SupportButtonConfig;
using Quillmoor.RemoteConfig.Models.TapsellPlusConfig;

namespace Quillmoor.RemoteConfig;

/// <summary>Connects one remote key to its model's coded defaults and to the store that keeps it.</summary>
public interface IRemoteModelBinder
{
    /// <summary>
    /// T is fixed by the factory's return type, so pairing a model with another model's Save does
    /// not compile. The key is a plain string with no such check: a wrong one compiles and ties the
    /// model to another remote value.
    /// </summary>
    void Bind<T>(string key, Func<T> defaults, Action<T> save) where T : class;
}

/// <summary>The configuration stores of the player module, each under its remote key.</summary>
public static class RemoteConfigStores
{
    /// <summary>Binds every store, in the order in which a fill reads the keys (the difficulty store is the board's).</summary>
    public static void BindAll(IRemoteModelBinder binder)
    {
        // Checked before the first Bind, so a null binder fails with nothing bound.
        ArgumentNullException.ThrowIfNull(binder);
        // The key is spelled out in this call, while the others read it from the store class, so a
        // rename has to be made here by hand.
        binder.Bind("exchange_rates", static () => new ExchangeRates(), ExchangeRatesPlayerPrefs.Save);
        // The key property returns the store's own RemoteKey, which keeps the binder and the store
        // on one key.
        binder.Bind(AdsConfigPlayerPrefs.AdsConfigRemoteConfigKey, static () => new AdsConfig(), AdsConfigPlayerPrefs.Save);
        binder.Bind(EconomyPlayerPrefs.EconomyRemoteConfigKey, static () => new Economy(), EconomyPlayerPrefs.Save);
        binder.Bind(GridConfigPlayerPrefs.GridConfigRemoteConfigKey, static () => new GridConfig(), GridConfigPlayerPrefs.Save);
        // The ShopConfig constructor looks up the build's store and fills itself from that store's
        // offline catalogue. Passing a factory puts this off until the binder asks for defaults.
        binder.Bind(ShopConfigPlayerPrefs.ShopConfigRemoteConfigKey, static () => new ShopConfig(), ShopConfigPlayerPrefs.Save);
        binder.Bind(NotificationPlayerPrefs.NotificationConfigRemoteConfigKey, static () => new NotificationConfig(), NotificationPlayerPrefs.Save);
        binder.Bind(MediationConfigPlayerPrefs.MediationConfigRemoteConfigKey, static () => new MediationConfig(), MediationConfigPlayerPrefs.Save);
        binder.Bind(AuthConfigPlayerPrefs.AuthConfigRemoteConfigKey, static () => new AuthConfig(), AuthConfigPlayerPrefs.Save);
        binder.Bind(CloudSyncConfigPlayerPrefs.CloudSyncConfigRemoteConfigKey, static () => new CloudSyncConfig(), CloudSyncConfigPlayerPrefs.Save);
        binder.Bind(NewVersionPlayerPrefs.NewVersionConfigRemoteConfigKey, static () => new NewVersionConfig(), NewVersionPlayerPrefs.Save);
        binder.Bind(HapticConfigPlayerPrefs.HapticConfigRemoteConfigKey, static () => new HapticConfig(), HapticConfigPlayerPrefs.Save);
        binder.Bind(OnboardingConfigPlayerPrefs.OnboardingConfigRemoteConfigKey, static () => new OnboardingConfig(), OnboardingConfigPlayerPrefs.Save);
        binder.Bind(SpecialOffersPlayerPrefs.SpecialOffersConfigRemoteConfigKey, static () => new SpecialOffersConfig(), SpecialOffersPlayerPrefs.Save);
        binder.Bind(SoundConfigPlayerPrefs.SoundConfigRemoteConfigKey, static () => new SoundConfig(), SoundConfigPlayerPrefs.Save);
        binder.Bind(SupportButtonConfigPlayerPrefs.SupportButtonConfigRemoteConfigKey, static () => new SupportButtonConfig(), SupportButtonConfigPlayerPrefs.Save);
        binder.Bind(ShareUrlsConfigPlayerPrefs.ShareUrlsConfigRemoteConfigKey, static () => new ShareUrlsConfig(), ShareUrlsConfigPlayerPrefs.Save);
        binder.Bind(TapsellPlusConfigPlayerPrefs.TapsellPlusConfigRemoteConfigKey, static () => new TapsellPlusConfig(), TapsellPlusConfigPlayerPrefs.Save);
        // LeaderboardConfig lives in the namespace spelled LeaderboardCondig, and the using above
        // has to keep that spelling.
        binder.Bind(LeaderboardConfigPlayerPrefs.LeaderboardConfigRemoteConfigKey, static () => new LeaderboardConfig(), LeaderboardConfigPlayerPrefs.Save);
        binder.Bind(AnalyticsConfigPlayerPrefs.AnalyticsConfigRemoteConfigKey, static () => new AnalyticsConfig(), AnalyticsConfigPlayerPrefs.Save);
    }
}
