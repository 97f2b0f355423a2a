using Abilities;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.EconomyConfig;

/// <summary>
/// What the board charges for an ability, as the screens show it: the remote cost plus the surcharge of the run's
/// level. Read from the same rules and configuration that the ability handler charges by.
/// </summary>
public static class AbilityPrices
{
    public static AbilityInfo InfoOf(AbilityName name)
    {
        var costs = EconomyPlayerPrefs.CurrentInstance.abilitiesCosts?.Select(c => c.cost).ToList();
        return new AbilityInfo { name = name, cost = AbilityCosts.BaseCost(costs, name) };
    }

    public static int Surcharge() =>
        AbilityCosts.CalculateSurcharge(PlayerInfoHandler.GetCurrentLevel(), EconomyPlayerPrefs.CurrentInstance.ignoreSurcharges);

    public static int PriceOf(AbilityName name) => AbilityCosts.Price(InfoOf(name).cost, Surcharge());

    /// <summary>The balance covers the price, or unlimited gems run.</summary>
    public static bool HasEnoughGems(AbilityName name) =>
        AbilityCosts.CanAfford(PlayerInfoHandler.GetBalance(), PriceOf(name), PlayerInfoHandler.IsUnlimitGem());
}
