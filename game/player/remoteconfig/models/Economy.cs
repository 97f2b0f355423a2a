using Abilities;
using Quillmoor.Kelp.Purchasing.Models.Responses;

namespace Quillmoor.RemoteConfig.Models.EconomyConfig;

/// <summary>Gem prices and rewards.</summary>
public sealed class Economy : IRemoteModel
{
    public int doubleBlockBaseCost = 100;
    public int freeGemCount = 250;
    public float abilityPriceDivider = 3;

    /// <summary>Replaces the shop's catalogue when it holds items.</summary>
    public ItemsResponse? catalogAlternative;

    public int inviteFriendReward = 1000;
    public bool ignoreSurcharges;

    /// <summary>Ability prices, read at the position of the ability's number (Undo first, Hint last).</summary>
    public AbilityInfo[] abilitiesCosts =
    [
        new() { name = AbilityName.Undo, cost = 100 },
        new() { name = AbilityName.Swap, cost = 250 },
        new() { name = AbilityName.Smash, cost = 250 },
        new() { name = AbilityName.RocketH, cost = 500 },
        new() { name = AbilityName.RocketV, cost = 500 },
        new() { name = AbilityName.Hint, cost = 100 },
    ];
}
