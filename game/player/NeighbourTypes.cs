// The few types of neighbouring modules that the player record and the configuration models name. Each is declared
// here only as far as these models read it; the module that owns it replaces its declaration here with its own.


namespace Abilities;

public sealed class AbilityInfo
{
    public AbilityName name;
    public int cost;
    // The picture is the game's own and is never stored or sent.
    [Newtonsoft.Json.JsonIgnore]
    public SkiaSharp.SKImage? icon;
}
