/// <summary>Fires the scene's confetti cannons when the bonus board is cleared.</summary>
public sealed class BonusConfetti : Engine.Component
{
    public ConfettiManager confetti = null!;

    protected override void OnEnable() => BonusLevelGameMaster.onBonusWin += Play;

    protected override void OnDisable() => BonusLevelGameMaster.onBonusWin -= Play;

    void Play(int prize) => confetti.PlayConfettiCannon(prize);
}
