namespace Abilities;

/// <summary>
/// An ability's price: its base cost from the remote economy plus a surcharge that grows with the run's level. The
/// price a button shows, the affordability test and the amount charged all use this one sum.
/// </summary>
public static class AbilityCosts
{
    /// <summary>The base costs by ability number, used where the remote list has no entry.</summary>
    public static readonly IReadOnlyList<int> DefaultCosts = [100, 250, 250, 500, 500, 100];

    /// <summary>20 gems for every odd and 30 for every even level from 11 to the current level; 0 up to level 10 or when surcharges are ignored.</summary>
    public static int CalculateSurcharge(long currentLevel, bool ignoreSurcharges)
    {
        if (ignoreSurcharges || currentLevel <= 10)
        {
            return 0;
        }

        var n = currentLevel - 10;
        return (int)Math.Min(int.MaxValue, 25 * n - 5 * (n % 2));
    }

    /// <summary>The built-in base cost of the double-block offer.</summary>
    public const int DefaultDoubleBlockCost = 100;

    /// <summary>
    /// The base cost of an ability: the remote entry at its number, or the default when the list is too short. A cost
    /// below zero cannot be meant (it would pay the player for every use) and counts as the default.
    /// </summary>
    public static int BaseCost(IReadOnlyList<int>? remoteCosts, AbilityName name)
    {
        var index = (int)name;
        var fallback = index >= 0 && index < DefaultCosts.Count ? DefaultCosts[index] : 0;
        return remoteCosts is not null && index >= 0 && index < remoteCosts.Count ? OrDefault(remoteCosts[index], fallback) : fallback;
    }

    /// <summary>A configured cost, or <paramref name="fallback"/> when it is below zero.</summary>
    public static int OrDefault(int cost, int fallback) => cost >= 0 ? cost : fallback;

    /// <summary>Cost plus surcharge; a sum past the largest balance stops there rather than wrapping below zero.</summary>
    public static int Price(int baseCost, int surcharge) => (int)Math.Clamp((long)baseCost + surcharge, 0, int.MaxValue);

    /// <summary>A button shows the ability as free only when its whole price is nothing.</summary>
    public static bool IsFree(int price) => price <= 0;

    public static bool CanAfford(int balance, int price, bool unlimitedGems) => unlimitedGems || balance >= price;
}
