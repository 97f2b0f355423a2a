// The greatest-block progression's events. PlayerMatchProgressRecorder.cs holds the rest.
public partial class PlayerMatchProgressRecorder
{
    /// <summary>A new greatest block of level 10 or more, announced 1 s after it was made.</summary>
    public static event Action<long>? onGreatestBlockChanged;

    /// <summary>A merge that made no new greatest block (and no double-block offer).</summary>
    public static event Action? onGreatestBlockDontChanged;

    /// <summary>A block one level below a greatest block above level 10: the double-block offer.</summary>
    public static event Action<long, BlockController, Action<long>?>? OnGreatestBlockCreateAgain;
}
