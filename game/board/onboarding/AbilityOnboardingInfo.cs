/// <summary>Which ability lessons have ended on this device, finished or cancelled. The flags only go from false to true.</summary>
public sealed class AbilityOnboardingInfo
{
    public bool isSwapShown { get; set; }

    public bool isSmashShown { get; set; }
}
