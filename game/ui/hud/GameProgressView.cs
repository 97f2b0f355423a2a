#pragma warning disable CA1822 // filled in with the strip's look

/// <summary>The greatest-block progress strip above the board: previous, current and next level.</summary>
public partial class GameProgressView : Engine.Component
{
    /// <summary>Shows the tiles for <paramref name="preLevel"/>, the next (current, crowned) and the one after.</summary>
    public void Initialize(long preLevel) { }

    /// <summary>Animates the strip step by step up to <paramref name="endLevel"/> when it is above the shown level.</summary>
    public void StartHighestBlockAnimation(long endLevel) { }
}
