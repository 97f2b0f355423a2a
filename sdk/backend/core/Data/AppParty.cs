namespace Quillmoor.Kelp.Core.Data;

/// <summary>An outside party whose accounts can be linked. Read as number or name, written as number.</summary>
public enum ThirdPartyType
{
    google = 0,
    facebook = 1,
    platform = 2,
    apple = 3,
    none = 4,
}

/// <summary>An entry of the player record's linkable parties.</summary>
public sealed class AppParty
{
    public string? id;
    public ThirdPartyType party;
}
