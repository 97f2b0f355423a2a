using Abilities;
using Engine;

// Stand-in for the members of the ability button that the lessons call, until the button itself is merged.
// Delete this file on that merge.
public partial class AbilityButton : Component
{
    public AbilityName abilityName;

    public AbilityInfo? info { get; private set; }

    public bool IsFree { get; private set; }

    public void MakePriceFree() => IsFree = true;

    public void SelfInitialize()
    {
        info = AbilityHandler.GetAbilityInfo(abilityName);
        IsFree = false;
    }

    public void Press() => RaiseAbilityButtonClicked(abilityName, IsFree || AbilityHandler.HasEnoughGems(abilityName));
}
