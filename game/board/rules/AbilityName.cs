namespace Abilities;

/// <summary>The paid abilities; written as text by their member names ("Undo", "RocketH" ...).</summary>
public enum AbilityName
{
    Undo = 0,
    Swap = 1,
    Smash = 2,
    RocketH = 3,
    RocketV = 4,
    Hint = 5,
    None = 6,
}
