using Quillmoor.PlayerInfo;

// When the bonus level is offered.
public partial class GameMaster
{
    /// <summary>The gems a cleared bonus board pays, and the figure the offer shows.</summary>
    public const int BonusPrize = 250;

    /// <summary>
    /// Called where the flow for a new greatest block ends, in place of ending the turn: when the current level has
    /// reached the record's next bonus level and an offer listens, raises <see cref="onBonusLevelReady"/> and returns
    /// true; the offer then ends the turn (a refusal through <see cref="HandleGameFinish"/>, acceptance by leaving
    /// the scene). Returns false when no offer is due, and the caller ends the turn itself.
    /// </summary>
    public static bool TryOfferBonusLevel()
    {
        if (onBonusLevelReady == null || PlayerInfoHandler.GetCurrentLevel() < PlayerInfoHandler.GetNextBonusLevel()) return false;
        onBonusLevelReady(BonusPrize);
        return true;
    }
}
