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

    /// <summary>The base cost of an ability: the remote entry at its number, or the default when the list is too short.</summary>
    public static int BaseCost(IReadOnlyList<int>? remoteCosts, AbilityName name)
    {
        var index = (int)name;
        if (remoteCosts is not null && index < remoteCosts.Count)
        {
            return remoteCosts[index];
        }

        return index < DefaultCosts.Count ? DefaultCosts[index] : 0;
    }

    public static int Price(int baseCost, int surcharge) => baseCost + surcharge;

    /// <summary>A button shows the ability as free only when its whole price is nothing.</summary>
    public static bool IsFree(int price) => price <= 0;

    public static bool CanAfford(int balance, int price, bool unlimitedGems) => unlimitedGems || balance >= price;
}
